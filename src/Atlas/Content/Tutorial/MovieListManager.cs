// The tutorial movies: offered in a chain of popups when the app starts (once per app version, or at every
// start of it until the user declines for good), and listed as rows that play on a tap. Which version last
// offered them, and whether it offers them at every start, is kept in a small record in the persistent folder.
using System.Collections;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Content;

public class MovieListManager : Behaviour
{
    /// <summary>The record of the last offer: the app version that wrote it and whether that version offers
    /// the movies at every start.</summary>
    [Serializable]
    public class tutorialSequenceData
    {
        public string version = "";
        public bool showOnStart;
    }

    /// <summary>"true" suppresses every movie popup.</summary>
    public const string NeverShowPref = "neverShowPopupMoviesAgain";
    public const string QuestionKey = "viewIntroductionaryVideos", NeverAskAgainKey = "NeverAskAgain",
        PlayMovieKey = "PlayMovie", NextMovieKey = "NextMovie", CancelKey = "Cancel", DoneKey = "Done";

    public List<MovieItem> movieList = new();
    public bool RunOnStart;
    public bool onlyRunOnceEachVersion;
    public string xmlFilePathRelative = "introTutorialsSequenceData.xml";
    public int currentMovieIndex;
    public bool onlyInstantiateOnce;
    public MovieListItem? movieListItem;
    public Transform? parentTo;
    public List<GameObject> movieItemsInstantiated = new();

    /// <summary>Raised when the start's offer is over with no popup of it left to come: nothing was asked, the
    /// question was declined, or the chain was closed ("Cancel", "Done"). What should follow the offer waits for it.</summary>
    public EventList OnOfferClosed = new();
    public PopupManager? popupManager;

    PopupManager? Popups => popupManager != null && !popupManager.IsDestroyed ? popupManager : popupManager = PopupManager.Instance();

    protected override void Start()
    {
        if (!RunOnStart || !OfferNow()) OnOfferClosed.Invoke();
    }

    /// <summary>The start's decision, by the record; true when the question was asked.</summary>
    bool OfferNow()
    {
        string running = Application.version;
        var saved = LoadData();
        if (saved != null && string.Equals(saved.version, running, StringComparison.Ordinal))
        {
            if (!saved.showOnStart) return false;
            DisplayFirstPopup();
            return true;
        }
        // A new version, or no record that can be read: the record starts again from this version.
        SaveData(running, !onlyRunOnceEachVersion);
        DisplayFirstPopup();
        return true;
    }

    tutorialSequenceData? LoadData()
    {
        try
        {
            if (!PersistentFolder.FileExists(xmlFilePathRelative)) return null;
            var data = xmlExtensions.DeserializeXmlFromPath<tutorialSequenceData>(xmlFilePathRelative);
            if (data == null) Debug.LogWarning("\"" + xmlFilePathRelative + "\" could not be read; it is written again");
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("\"" + xmlFilePathRelative + "\" could not be read (" + e.Message + "); it is written again");
            return null;
        }
    }

    /// <summary>Writes the record, replacing the file.</summary>
    public void SaveData(string version, bool showEachStart)
    {
        try
        {
            xmlExtensions.SerializeAndSaveXml(new tutorialSequenceData { version = version ?? "", showOnStart = showEachStart },
                xmlFilePathRelative, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError("could not save \"" + xmlFilePathRelative + "\": " + e.Message);
        }
    }

    /// <summary>The question whether to see the movies.</summary>
    public void DisplayFirstPopup()
    {
        var popups = Popups;
        if (popups == null)
        {
            Debug.LogWarning("no popup service: the tutorial movies are not offered");
            OnOfferClosed.Invoke();
            return;
        }
        popups.show(new PopupDetails
        {
            title = "",
            message = QuestionKey,
            translate = true,
            button1 = new PopupButtonDetails { buttonText = PopupManager.YesKey, action = DisplayMoviePopupsNow },
            button2 = new PopupButtonDetails { buttonText = PopupManager.NoKey, action = OnOfferClosed.Invoke },
            button3 = new PopupButtonDetails
            {
                buttonText = NeverAskAgainKey,
                action = () =>
                {
                    // Not again until the app version changes.
                    SaveData(Application.version, false);
                    OnOfferClosed.Invoke();
                },
            },
        });
    }

    /// <summary>The popup of the movie at <see cref="currentMovieIndex"/>: play it, go on to the next, or stop.</summary>
    public void DisplayMoviePopupsNow()
    {
        var popups = Popups;
        if (PlayerPrefs.GetString(NeverShowPref, "false") == "true" || currentMovieIndex >= movieList.Count || popups == null)
        {
            OnOfferClosed.Invoke();
            return;
        }
        if (currentMovieIndex < 0) currentMovieIndex = 0;
        var movie = movieList[currentMovieIndex];
        bool last = currentMovieIndex == movieList.Count - 1;
        var details = new PopupDetails
        {
            title = movie?.title ?? "",
            message = movie?.message ?? "",
            translate = true,
            button1 = new PopupButtonDetails { buttonText = PlayMovieKey, action = () => PlayMovie(movie?.relativePath_strmAssets ?? "") },
            button3 = new PopupButtonDetails { buttonText = last ? DoneKey : CancelKey, action = OnOfferClosed.Invoke },
        };
        if (!last)
            details.button2 = new PopupButtonDetails
            {
                buttonText = NextMovieKey,
                action = () =>
                {
                    currentMovieIndex++;
                    DisplayMoviePopupsNow();
                },
            };
        popups.show(details);
    }

    /// <summary>Plays the movie full screen, then shows the same movie's popup again, so it can be seen again,
    /// left for the next one, or the chain stopped.</summary>
    public void PlayMovie(string relativePath)
    {
        Debug.Log("play movie");
        StartCoroutine(PlayThenAskAgain(relativePath));
    }

    IEnumerator PlayThenAskAgain(string relativePath)
    {
        yield return MoviePlaying.PlayToEnd(relativePath);
        DisplayMoviePopupsNow();
    }

    /// <summary>A row per movie, in order, under <see cref="parentTo"/>.</summary>
    public void DisplayMovieList()
    {
        if (onlyInstantiateOnce && movieItemsInstantiated.Count > 0) return;
        DeleteMovieList();
        Debug.Log("display movie list");
        if (movieListItem == null || movieListItem.IsDestroyed || parentTo == null || parentTo.IsDestroyed)
        {
            Debug.LogWarning("the movie list has no row template or no place for its rows");
            return;
        }
        foreach (var movie in movieList)
        {
            var row = UIExtensions.InstantiateAndParent<MovieListItem>(movieListItem.gameObject, parentTo);
            if (row == null) continue;
            row.gameObject.SetActive(true);
            movieItemsInstantiated.Add(row.gameObject);
            row.Setup(movie);
        }
    }

    /// <summary>Destroys the rows, so the next <see cref="DisplayMovieList"/> builds them again.</summary>
    public void DeleteMovieList() => movieItemsInstantiated.DestroyAndClearList();
}
