// The tutorial movies' offer at start, their chain of popups and their rows. Each "start" is a fresh engine
// over the same persistent folder, as the app started again; the movie player is the recording one, so a
// test decides when a movie ends.
using System.IO;
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using Jingluo.Atlas.Tests.Interface;

namespace Jingluo.Atlas.Tests.Content;

/// <summary>
/// Runs MovieListManager inside a headless engine and checks what it offers, what it writes to disk
/// and which movie it plays. Start builds the engine, popup panel, manager and row template. Press
/// clicks a popup button by its label, Shown turns the current popup into one comparable string,
/// and Record reads the saved XML back. Start replaces the host, popups and movies fields and sets
/// closed to zero, so a reference taken before a second Start belongs to an ended engine. What
/// carries over between starts is the folder under root, and that is how a test imitates a restart.
/// </summary>
public sealed class IntroMoviesTests : IDisposable
{
    /// <summary>
    /// Start translates each of these keys to "~" plus the key. A "~" in a popup therefore proves
    /// that the text went through Localization, and a text without it was shown raw. A key that a
    /// new test expects with "~" has to be added here.
    /// </summary>
    static readonly string[] Keys =
    {
        "Ok", "Yes", "No", MovieListManager.QuestionKey, MovieListManager.NeverAskAgainKey, MovieListManager.PlayMovieKey,
        MovieListManager.NextMovieKey, MovieListManager.CancelKey, MovieListManager.DoneKey, MoviePlaying.NotPlayedKey,
        "titleA", "messageA", "titleB", "messageB", "titleC", "messageC",
    };

    /// <summary>
    /// xUnit creates a new instance of the class per test case, so the fresh Guid keeps the record
    /// of one case out of the next.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "jingluo-movies-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Has to agree with the persistentDataPath set in Start, since the tests read, replace and
    /// look for the manager's record through this path.
    /// </summary>
    string RecordFile => Path.Combine(root, "persistent", "introTutorialsSequenceData.xml");
    HeadlessHost? host;
    PopupPanel popups = null!;
    MovieListManager movies = null!;
    /// <summary>
    /// Counts OnOfferClosed since the latest Start, so an expected 1 also proves that the offer did
    /// not close twice.
    /// </summary>
    int closed;

    public IntroMoviesTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "content", "movies"));
        // The files need to exist because a missing one takes the "not played" path. Their content
        // is not checked by these tests.
        foreach (var name in new[] { "a.mp4", "b.mp4", "c.mp4" })
            File.WriteAllBytes(Path.Combine(root, "content", "movies", name), new byte[] { 0, 0, 0, 24 });
    }

    public void Dispose()
    {
        host?.Dispose();
        // The static references outlive the engine and would otherwise lead the next test to its
        // dead objects.
        InterfaceStatics.Reset();
        AppVersionDataManager.script = null;
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    /// <summary>
    /// Movie("b") gives titleB, messageB and movies/b.mp4, a path relative to the streaming assets
    /// folder.
    /// </summary>
    static MovieItem Movie(string letter) => new()
    {
        title = "title" + letter.ToUpperInvariant(), message = "message" + letter.ToUpperInvariant(),
        relativePath_strmAssets = "movies/" + letter + ".mp4",
    };

    /// <summary>One start of the app with the movies' manager; the previous start's engine is ended first.</summary>
    void Start(string version, bool onlyOnce, int movieCount = 3, bool runOnStart = true, Action? beforeStart = null)
    {
        host?.Dispose();
        InterfaceStatics.Reset();
        AppVersionDataManager.script = null;
        closed = 0;
        host = new HeadlessHost(0.02);
        // Paths and version are set before the scene loads, because the manager compares the
        // record with the version while it starts.
        Application.persistentDataPath = Path.Combine(root, "persistent");
        Application.streamingAssetsPath = Path.Combine(root, "content");
        Application.version = version;
        Directory.CreateDirectory(Application.persistentDataPath);
        // Runs once the persistent folder exists and before the manager does, so a test can plant
        // a record or a preference for the manager to find.
        beforeStart?.Invoke();
        host.LoadScene("movies", _ =>
        {
            var localization = new GameObject("Localization").AddComponent<Localization>();
            // Builds a two-column table with lines such as "Yes;~Yes".
            localization.defaultCsv = new TextAsset("general", "KEY;ENGLISH\n" + string.Join("\n", Keys.Select(k => k + ";~" + k)));
            var canvas = UIBuild.CreateCanvas("Interface");
            popups = PopupPanelBuilder.Build(canvas);
            var go = new GameObject("Movies");
            // The object stays inactive until its settings, row template and listener are in
            // place. Activated earlier, the manager could start with defaults, and an offer closed
            // during start would not be counted.
            go.SetActive(false);
            movies = go.AddComponent<MovieListManager>();
            movies.RunOnStart = runOnStart;
            movies.onlyRunOnceEachVersion = onlyOnce;
            movies.movieList = new[] { "a", "b", "c" }.Take(movieCount).Select(Movie).ToList();
            movies.OnOfferClosed.AddListener(() => closed++);
            var rows = canvas.AddRect("Rows");
            var template = rows.AddPanel("MovieRow", Color.white);
            var row = template.gameObject.AddComponent<MovieListItem>();
            row.title = template.AddLabel("Title", "", 14);
            row.description = template.AddLabel("Description", "", 12);
            row.icon = template.rectTransform.AddRect("Icon").gameObject.AddComponent<RawImage>();
            // GetComponentsInChildren skips inactive objects, so the hidden template is not
            // counted among the built rows.
            template.gameObject.SetActive(false);
            movies.movieListItem = row;
            movies.parentTo = rows;
            go.SetActive(true);
        });
        host.Step(3);
    }

    PopupManager Manager => popups.popupManager;

    /// <summary>The popup shown once the queue has had its frames: "message: button, button, ..."; null for none.</summary>
    string? Shown
    {
        get
        {
            // Reading this property moves the engine on: it waits for the tween to stop, then
            // gives two more frames. Without the wait, a popup halfway through closing would still
            // be read as shown.
            host!.RunUntil(() => !popups.tween.IsTweening, 120);
            host.Step(2);
            if (!popups.popupObject.activeSelf) return null;
            // Hidden buttons are left out and the rest keep their order from 1 to 3. The title
            // comes before a "|", so the last movie reads "~titleC|~messageC: ~PlayMovie, ~Done".
            var labels = new[] { (Manager.button1, Manager.button1Text), (Manager.button2, Manager.button2Text), (Manager.button3, Manager.button3Text) }
                .Where(b => b.Item1!.gameObject.activeSelf).Select(b => b.Item2!.text);
            return Manager.title!.text + "|" + Manager.message!.text + ": " + string.Join(", ", labels);
        }
    }

    /// <summary>
    /// Takes the label without its "~". Reading Shown first lets a pending popup settle, and First
    /// throws when no visible button has the label, so a wrong step fails here and not in a later
    /// assertion.
    /// </summary>
    void Press(string label)
    {
        Assert.NotNull(Shown);
        var button = new[] { (Manager.button1, Manager.button1Text), (Manager.button2, Manager.button2Text), (Manager.button3, Manager.button3Text) }
            .First(b => b.Item1!.gameObject.activeSelf && b.Item2!.text == "~" + label).Item1!;
        button.onClick.Invoke();
        host!.RunUntil(() => !popups.tween.IsTweening, 120);
        host.Step(2);
    }

    /// <summary>
    /// Starts with "|" because the question has an empty title.
    /// </summary>
    const string Question = "|~viewIntroductionaryVideos: ~Yes, ~No, ~NeverAskAgain";

    MovieListManager.tutorialSequenceData? Record() =>
        xmlExtensions.DeserializeXml<MovieListManager.tutorialSequenceData>(File.ReadAllText(RecordFile));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_movies_are_offered_once_per_version_or_at_every_start_until_never_again(bool onlyOnce)
    {
        Start("1.0", onlyOnce);
        Assert.Equal(Question, Shown);
        // The record is already written while the question is still open. With onlyOnce it holds
        // showOnStart false, otherwise true.
        Assert.Equal(("1.0", !onlyOnce), (Record()!.version, Record()!.showOnStart));
        Assert.Contains("<tutorialSequenceData", File.ReadAllText(RecordFile));
        Press("No");
        Assert.Null(Shown);
        Assert.Equal(1, closed);

        Start("1.0", onlyOnce);
        if (onlyOnce)
        {
            Assert.Null(Shown);
            // Start set the counter back to zero, so this 1 comes from the second start: an offer
            // that is skipped still reports itself closed.
            Assert.Equal(1, closed);
        }
        else
        {
            Assert.Equal(Question, Shown);
            Press("NeverAskAgain");
            // The button changes showOnStart from true to false and leaves the version alone,
            // which silences the next start of 1.0.
            Assert.Equal(("1.0", false), (Record()!.version, Record()!.showOnStart));
            Start("1.0", onlyOnce);
            Assert.Null(Shown);
        }

        // An update asks again once, and the record follows the setting again.
        Start("1.1", onlyOnce);
        Assert.Equal(Question, Shown);
        Assert.Equal(("1.1", !onlyOnce), (Record()!.version, Record()!.showOnStart));
        Press("NeverAskAgain");
        Start("1.1", onlyOnce);
        Assert.Null(Shown);
    }

    /// <summary>
    /// Null means no file at all. The others are an empty file, text that is not XML, a wrong root
    /// element and a value that is not a boolean. The last two name version 1.0, the one being
    /// started, so the question can't be explained by a version change.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("<<< not xml")]
    [InlineData("<?xml version=\"1.0\"?><versionData><version>1.0</version></versionData>")]
    [InlineData("<?xml version=\"1.0\"?><tutorialSequenceData><version>1.0</version><showOnStart>maybe</showOnStart></tutorialSequenceData>")]
    public void A_missing_or_unreadable_record_is_written_again_and_the_question_asked(string? content)
    {
        Start("1.0", onlyOnce: true, beforeStart: () =>
        {
            if (content != null) File.WriteAllText(RecordFile, content);
        });
        Assert.Equal(Question, Shown);
        Assert.Equal(("1.0", false), (Record()!.version, Record()!.showOnStart));
    }

    [Fact]
    public void Nothing_is_offered_without_run_on_start_and_the_offer_counts_as_closed()
    {
        Start("1.0", onlyOnce: true, runOnStart: false);
        Assert.Null(Shown);
        // No record is written either, so a later start with RunOnStart on would still ask.
        Assert.False(File.Exists(RecordFile));
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_chain_of_three_movies_goes_on_with_next_and_ends_with_done()
    {
        Start("1.0", onlyOnce: true);
        Press("Yes");
        // A movie with a successor offers NextMovie and Cancel; the last one offers Done in their
        // place.
        Assert.Equal("~titleA|~messageA: ~PlayMovie, ~NextMovie, ~Cancel", Shown);
        Press("NextMovie");
        Assert.Equal("~titleB|~messageB: ~PlayMovie, ~NextMovie, ~Cancel", Shown);
        Press("NextMovie");
        Assert.Equal("~titleC|~messageC: ~PlayMovie, ~Done", Shown);
        // Moving along the chain does not close the offer; Done does.
        Assert.Equal(0, closed);
        Press("Done");
        Assert.Null(Shown);
        Assert.Equal(1, closed);
        // The index stays on the last movie (0, 1, 2) and is not set back, which the second round
        // below relies on.
        Assert.Equal(2, movies.currentMovieIndex);

        // A second "Yes" goes on where the chain stopped.
        movies.DisplayFirstPopup();
        Press("Yes");
        Assert.Equal("~titleC|~messageC: ~PlayMovie, ~Done", Shown);
    }

    [Fact]
    public void Cancel_ends_the_chain_and_an_empty_list_or_the_never_preference_shows_nothing()
    {
        Start("1.0", onlyOnce: true);
        Press("Yes");
        Press("Cancel");
        Assert.Null(Shown);
        Assert.Equal(1, closed);

        // Each start here uses a new version, because the record of the earlier one would suppress
        // the question. With no movies, "Yes" closes the offer directly.
        Start("2.0", onlyOnce: true, movieCount: 0);
        Press("Yes");
        Assert.Null(Shown);
        Assert.Equal(1, closed);

        // The preference does not hold back the question. It takes effect after "Yes", where the
        // offer closes without a movie popup.
        Start("3.0", onlyOnce: true, beforeStart: () => PlayerPrefs.SetString(MovieListManager.NeverShowPref, "true"));
        Press("Yes");
        Assert.Null(Shown);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void After_a_movie_has_ended_its_own_popup_comes_back()
    {
        Start("1.0", onlyOnce: true);
        var player = (RecordingMoviePlayer)OsServices.Current.moviePlayer;
        Press("Yes");
        Press("NextMovie");
        Press("PlayMovie");
        // Single fails on zero or several plays, and hands over the playback that the test ends
        // itself further down.
        var (path, playback) = Assert.Single(player.played);
        Assert.Equal(Path.Combine(root, "content", "movies", "b.mp4"), path);
        Assert.Contains(host!.Log, e => e.message == "play movie");
        // Nothing comes back while the movie plays...
        host.Step(60);
        // An open playback holds its popup back for as long as it runs, here for 60 frames and
        // those that Shown adds.
        Assert.Null(Shown);
        // ...and once it has ended, the same movie is offered again.
        playback.Finish(true);
        Assert.Equal("~titleB|~messageB: ~PlayMovie, ~NextMovie, ~Cancel", Shown);
        Assert.Equal(1, movies.currentMovieIndex);
        Assert.Equal(0, closed);
    }

    [Fact]
    public void A_movie_that_cannot_be_played_ends_at_once_with_a_notice_and_its_popup_comes_back()
    {
        Start("1.0", onlyOnce: true);
        // Deleted after the start, so the missing file has to be noticed when the movie is played.
        File.Delete(Path.Combine(root, "content", "movies", "a.mp4"));
        Press("Yes");
        Press("PlayMovie");
        Assert.Equal("|~movieNotPlayed: ~Ok", Shown);
        Assert.Contains(host!.Log, e => e.type == LogType.Error && e.message.Contains("movies/a.mp4"));
        Press("Ok");
        Assert.Equal("~titleA|~messageA: ~PlayMovie, ~NextMovie, ~Cancel", Shown);

        // A path that leaves the content folder fails the same way, and no player is started for it.
        movies.movieList[0].relativePath_strmAssets = "../persistent/introTutorialsSequenceData.xml";
        // The path climbs out of the content folder to the record that Start has just caused to be
        // written. That file exists, so the refusal comes from the location and not from a missing
        // file.
        Press("PlayMovie");
        Assert.Equal("|~movieNotPlayed: ~Ok", Shown);
        // Covers both attempts, the deleted file and the path outside the folder.
        Assert.Empty(((RecordingMoviePlayer)OsServices.Current.moviePlayer).played);
    }

    [Fact]
    public void Rows_are_built_in_order_once_per_display_and_play_their_movie()
    {
        Start("1.0", onlyOnce: true);
        Press("No");
        movies.DisplayMovieList();
        // The second call has to replace the first three rows. Destroyed objects go at the end of
        // the frame, so without the step below the old rows could still be counted.
        movies.DisplayMovieList();
        host!.Step();
        var rows = movies.parentTo!.GetComponentsInChildren<MovieListItem>().ToList();
        // Rows carry the raw keys without "~", unlike the popups.
        Assert.Equal(new[] { "titleA", "titleB", "titleC" }, rows.Select(r => r.title!.text));
        Assert.Equal(new[] { "messageA", "messageB", "messageC" }, rows.Select(r => r.description!.text));
        Assert.Equal(3, movies.movieItemsInstantiated.Count);

        movies.onlyInstantiateOnce = true;
        var first = movies.movieItemsInstantiated[0];
        movies.DisplayMovieList();
        // With onlyInstantiateOnce set, another display keeps the existing row objects, so the
        // rows list taken above stays usable.
        Assert.Same(first, movies.movieItemsInstantiated[0]);

        var player = (RecordingMoviePlayer)OsServices.Current.moviePlayer;
        rows[2].PlayMovie();
        Assert.Equal(Path.Combine(root, "content", "movies", "c.mp4"), Assert.Single(player.played).path);
        rows[1].moviePath = "";
        rows[1].PlayMovie();
        // Still the one play from rows[2]: an empty path starts nothing.
        Assert.Single(player.played);

        movies.DeleteMovieList();
        host.Step();
        Assert.Empty(movies.movieItemsInstantiated);
        Assert.Empty(movies.parentTo.GetComponentsInChildren<MovieListItem>());
        // onlyInstantiateOnce is still set, yet the rows are built again because the deletion
        // emptied the list.
        movies.DisplayMovieList();
        Assert.Equal(3, movies.movieItemsInstantiated.Count);
    }
}
