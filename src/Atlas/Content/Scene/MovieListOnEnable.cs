// Builds the movie rows when their page is first shown (the rows translate their texts, which needs the
// tables loaded).
namespace Jingluo.Atlas.Content;

public class MovieListOnEnable : Behaviour
{
    public MovieListManager? list;

    protected override void OnEnable()
    {
        if (list != null && !list.IsDestroyed) list.DisplayMovieList();
    }
}
