// One row of the movie list: the movie's title, description and icon, and a button that plays it.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public class MovieListItem : Behaviour
{
    public Text? title;
    public Text? description;
    public RawImage? icon;
    public string moviePath = "";
    /// <summary>The movie's title and message are localisation keys: the row shows their translations.</summary>
    public bool translateTexts;

    public void Setup(MovieItem movieItem)
    {
        if (movieItem == null) return;
        if (title != null) title.text = Shown(movieItem.title);
        if (description != null) description.text = Shown(movieItem.message);
        if (icon != null && movieItem.icon != null) icon.texture = movieItem.icon;
        moviePath = movieItem.relativePath_strmAssets ?? "";
    }

    string Shown(string? text) => (translateTexts ? Localization.LocalizeKey(text) : text) ?? "";

    /// <summary>The row's button: plays the movie; a row without a movie plays nothing.</summary>
    public void PlayMovie()
    {
        if (Debug.isDebugBuild) Debug.Log("play movie from list, at relative path: " + moviePath);
        if (string.IsNullOrEmpty(moviePath)) return;
        StartCoroutine(MoviePlaying.PlayToEnd(moviePath));
    }
}
