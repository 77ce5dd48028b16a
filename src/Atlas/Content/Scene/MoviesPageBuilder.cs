// The Movies page: a header, a button that starts the tour of the window, and a row per tutorial movie
// (its icon, title, description and a Play button). The same manager offers the movies when the app starts.
using Jingluo.Atlas.Foundation;
using static Jingluo.Atlas.Content.PagePieces;
using static Jingluo.Atlas.Interface.PageTitle;

namespace Jingluo.Atlas.Content;

public sealed class MoviesPage
{
    public required GameObject page;
    public required MovieListManager movies;
    public required Button startTour;
    public required RectTransform rows;
}

public static class MoviesPageBuilder
{
    public const float MovieRowHeight = 96, IconWidth = 112, IconHeight = 56, ButtonHeight = 28;
    public const string TitleKey = "movies", StartTourKey = "startTour";

    /// <param name="parent">the rect the page fills (the left panel)</param>
    /// <param name="services">an object that stays active: the movies' manager offers them from there at start</param>
    /// <param name="movieList">the movies, in order</param>
    public static MoviesPage Build(RectTransform parent, GameObject services, IEnumerable<MovieItem> movieList)
    {
        var root = parent.AddRect("MoviesPage").Stretch();
        Header(root, "Movies", TitleKey, out _, out _);
        float top = HeaderHeight + Margin;
        var tour = root.AddButton("StartTour", "Tour of the window", null, 14);
        PlaceBelowHeader((RectTransform)tour.transform, top, FieldHeight);
        Translate(tour.GetComponentInChildren<Text>(true), StartTourKey);
        top += FieldHeight + Margin;

        var scroll = ColumnScroll(root, "Rows", 6);
        scroll.GetComponent<Image>()!.color = new Color(0, 0, 0, 0);
        ((RectTransform)scroll.transform).Stretch(Margin, Margin, top, Margin);

        var movies = services.AddComponent<MovieListManager>();
        movies.movieList = movieList.ToList();
        movies.movieListItem = BuildRow(root);
        movies.parentTo = scroll.content;
        // The rows are the same for the whole run: built once, when the page first shows.
        movies.onlyInstantiateOnce = true;
        root.gameObject.AddComponent<MovieListOnEnable>().list = movies;
        return new MoviesPage { page = root.gameObject, movies = movies, startTour = tour, rows = scroll.content! };
    }

    /// <summary>The row every movie is copied from; it stays hidden itself.</summary>
    static MovieListItem BuildRow(RectTransform root)
    {
        var panel = root.AddPanel("MovieRow", new Color(1, 1, 1, 0.9f));
        panel.rectTransform.Prefer(height: MovieRowHeight);
        var row = panel.gameObject.AddComponent<MovieListItem>();
        row.translateTexts = true;
        row.icon = panel.rectTransform.AddRect("Icon").gameObject.AddComponent<RawImage>();
        row.icon.rectTransform.Place(new Vector2(0, 1), new Vector2(6, -6), new Vector2(IconWidth, IconHeight), new Vector2(0, 1));
        float left = IconWidth + 14;
        row.title = panel.AddLabel("Title", "", 14, TextAnchor.UpperLeft, DarkText);
        row.title.fontStyle = FontStyle.Bold;
        row.title.rectTransform.Stretch(left, 6, 6, MovieRowHeight - 26);
        row.title.resizeTextForBestFit = true;
        row.title.resizeTextMinSize = 10;
        row.title.resizeTextMaxSize = 14;
        row.description = panel.AddLabel("Description", "", 12, TextAnchor.UpperLeft, DarkText);
        row.description.rectTransform.Stretch(left, 6, 26, 6);
        row.description.horizontalOverflow = HorizontalWrapMode.Wrap;
        row.description.resizeTextForBestFit = true;
        row.description.resizeTextMinSize = 9;
        row.description.resizeTextMaxSize = 12;
        var play = panel.AddButton("Play", "Play", null, 13);
        ((RectTransform)play.transform).Place(new Vector2(0, 0), new Vector2(6, 6), new Vector2(IconWidth, ButtonHeight - 4), new Vector2(0, 0));
        Translate(play.GetComponentInChildren<Text>(true), MovieListManager.PlayMovieKey);
        play.onClick.AddPersistentListener(row, nameof(MovieListItem.PlayMovie));
        panel.gameObject.SetActive(false);
        return row;
    }

    /// <summary>A movie's icon: a play sign in a tinted frame, in the movie's own colour.</summary>
    public static Texture2D PlayIcon(Color tint)
    {
        const int w = 112, h = 56;
        var t = new Texture2D(w, h);
        var pixels = new Color32[w * h];
        Color32 frame = tint, light = Color.Lerp(tint, Color.white, 0.75f), mark = Color.white;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool border = x < 3 || y < 3 || x >= w - 3 || y >= h - 3;
                float dx = x - w / 2f, dy = y - h / 2f;
                // A white triangle pointing right inside a disc of the tint.
                bool triangle = dx > -8 && dx < 12 && Mathf.Abs(dy) < (12 - dx) * 0.58f;
                bool disc = dx * dx + dy * dy < 20 * 20;
                pixels[y * w + x] = border ? frame : triangle ? mark : disc ? frame : light;
            }
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }
}
