// The movie question and the tour in the working scene, headless: the tour's own notice waits until the movie
// popups are done, each step frames its control (the information panel shown for its step and given back to
// the selection after it), the tour ends with its notice, and Escape leaves a tour started again from the
// Movies page.
using Jingluo.App.Scene;
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Foundation;

namespace Jingluo.App.Tests;

public sealed class IntroductionsSceneTests
{
    static string? Message(HeadlessWorkingScene w) => w.PopupTitle != null ? w.scene.Popups.popupManager.message!.text : null;

    static Rect OnScreen(RectTransform r)
    {
        var c = new Vector3[4];
        r.GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].x, c[0].y, c[2].x, c[2].y);
    }

    [Fact]
    public void The_tour_follows_the_movie_popups_frames_each_control_and_escape_leaves_it()
    {
        using var w = new HeadlessWorkingScene(introductions: true);
        var tour = w.scene.Introductions!.tour;
        w.Step(30);
        Assert.Equal("Would you like to watch three short movies about using this app?", Message(w));
        w.ClickText("Yes");
        w.Step(30);
        Assert.Equal("Orbit and zoom", w.PopupTitle);
        Assert.False(tour.overlay.activeSelf);
        w.ClickText("Cancel");
        w.Step(30);
        Assert.Equal("Here is a short tour of the main controls of the window.", Message(w));
        w.ClickText("Ok");
        w.Step(30);

        var panels = w.scene.Panels!;
        var targets = new[] { w.scene.Window.SearchSlot, w.scene.Window.Toolbar, null, w.scene.Window.RightPanel, null };
        for (int step = 0; step < 5; step++)
        {
            Assert.True(tour.overlay.activeSelf);
            Assert.Equal($"{step + 1} / 5", tour.counter.text);
            var frame = tour.frames.Single(f => f.gameObject.activeSelf);
            Assert.Same(tour.frames[step], frame);
            Assert.True(tour.texts[step].gameObject.activeSelf);
            Assert.Equal(1f, tour.overlay.GetComponent<CanvasGroup>()!.alpha);
            // The information step shows the panel although nothing is selected; the others leave it to the selection.
            Assert.Equal(step == 3, panels.right!.blocksRaycasts);
            var around = OnScreen(frame);
            var target = targets[step] ?? (RectTransform)w.scene.Window.Pages.Buttons.First(b => b.name == (step == 2 ? "Visibility" : "Favourites")).transform;
            var inside = OnScreen(target);
            Assert.True(around.xMin <= Mathf.Max(inside.xMin, 2) && around.yMin <= Mathf.Max(inside.yMin, 2)
                && around.xMax >= Mathf.Min(inside.xMax, 1438) && around.yMax >= Mathf.Min(inside.yMax, 898), $"step {step + 1}: {around} does not frame {inside}");
            // The card stands inside the window and off the control it explains.
            var card = OnScreen(tour.card);
            Assert.True(card.xMin >= 0 && card.yMin >= 0 && card.xMax <= 1440 && card.yMax <= 900, $"step {step + 1}: card {card} leaves the window");
            Assert.False(card.Overlaps(inside), $"step {step + 1}: the card {card} covers its control {inside}");
            w.Click(tour.next.GetComponentInChildren<Text>()!);
            w.Step(30);
        }
        Assert.Equal("That was the tour. The Movies page shows it again, and the movies too.", Message(w));
        Assert.False(tour.overlay.activeSelf);
        Assert.False(panels.right!.blocksRaycasts);
        w.ClickText("Ok");
        w.Step(30);

        // Started again from the Movies page; Escape skips it, with its notice.
        w.ClickText("Movies");
        w.Step(30);
        w.Click(w.scene.Introductions.page.startTour.GetComponentInChildren<Text>()!);
        w.Step(30);
        Assert.Equal("1 / 5", tour.counter.text);
        Assert.Null(panels.ShownPage);
        w.PressKey(KeyCode.Escape);
        w.Step(30);
        Assert.Equal("Tour skipped. The Movies page starts it again.", Message(w));
        w.ClickText("Ok");
        w.Step(30);
        Assert.False(tour.overlay.activeSelf);
        Assert.Null(w.PopupTitle);
    }

    [Fact]
    public void Without_the_introductions_nothing_is_asked_and_the_movies_page_lists_the_three_movies()
    {
        using var w = new HeadlessWorkingScene(Languages.dutch);
        w.Step(30);
        Assert.Null(w.PopupTitle);
        w.ClickText("Films");
        w.Step(5);
        var rows = w.scene.Introductions!.page.rows.GetComponentsInChildren<MovieListItem>();
        Assert.Equal(new[] { "Draaien en zoomen", "Tikken, lezen en bewerken", "Zoeken" }, rows.Select(r => r.title!.text));
        Assert.Equal(IntroductionsBuilder.Movies.Select(m => "movies/" + m.file), rows.Select(r => r.moviePath));
        Assert.All(rows, r => Assert.True(File.Exists(Path.Combine(Application.streamingAssetsPath, r.moviePath)), r.moviePath));
        w.Click(rows[1].GetComponentsInChildren<Text>().First(t => t.text == "Afspelen"));
        w.Step();
        var player = (RecordingMoviePlayer)OsServices.Current.moviePlayer;
        Assert.EndsWith(Path.Combine("movies", "tap-read-edit.mp4"), Assert.Single(player.played).path);
    }
}
