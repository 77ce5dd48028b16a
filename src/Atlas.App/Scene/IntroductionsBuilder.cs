// The greetings of a version's first opening: the question whether to watch the tutorial movies (and their
// chain of popups), then the tour of the window's controls; and the Movies page, whose rows play a movie and
// whose button starts the tour again. Check runs leave the start-up offer out unless they ask for it.
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Model;

namespace Jingluo.App.Scene;

public sealed record Introductions(MoviesPage page, StepTour tour);

public static class IntroductionsBuilder
{
    /// <summary>The shipped movies (under content/movies) and the keys of their titles and messages.</summary>
    public static readonly (string file, string key, Color tint)[] Movies =
    {
        ("orbit-and-zoom.mp4", "movieOrbit", new Color(0.22f, 0.47f, 0.78f, 1f)),
        ("tap-read-edit.mp4", "movieTap", new Color(0.24f, 0.60f, 0.42f, 1f)),
        ("search.mp4", "movieSearch", new Color(0.80f, 0.48f, 0.16f, 1f)),
    };

    /// <param name="offerOnStart">ask about the movies, and then give the tour, on a version's first opening</param>
    public static Introductions Build(WorkingScene scene, SidePanels panels, bool offerOnStart)
    {
        var movies = Movies.Select(m => new MovieItem
        {
            title = m.key + "Title", message = m.key + "Message", icon = MoviesPageBuilder.PlayIcon(m.tint),
            relativePath_strmAssets = "movies/" + m.file,
        });
        var page = MoviesPageBuilder.Build(scene.Window.LeftPanel, scene.Services, movies);
        panels.leftPages[WorkingScene.MoviesPage] = page.page;
        scene.Window.AddPageButton("Movies", MoviesPageBuilder.TitleKey, "Movies", () => panels.ToggleLeft(WorkingScene.MoviesPage));
        page.movies.RunOnStart = offerOnStart;
        page.movies.onlyRunOnceEachVersion = true;

        var tour = StepTourBuilder.Build((RectTransform)scene.Window.OverlayCanvas.transform, Steps(scene, panels));
        tour.manager.runOnFirstVersionOpen = offerOnStart;
        // The information step shows the panel even without a selection; every other step, and the tour's end,
        // gives it back to the selection.
        tour.manager.OnHidePopups.AddPersistentListener(() => RightPanelFollowsSelection(panels));
        // The tour waits for the movies' offer: its own start notice comes once the movie popups are done.
        page.movies.OnOfferClosed.AddPersistentListener(() => tour.manager.gameObject.SetActive(true));
        page.startTour.onClick.AddListener(() =>
        {
            if (panels.ShownPage == WorkingScene.MoviesPage) panels.ToggleLeft(WorkingScene.MoviesPage);
            if (!tour.manager.gameObject.activeSelf)
            {
                // Started by hand before the offer is over: no start notice of its own later.
                tour.manager.runOnFirstVersionOpen = false;
                tour.manager.gameObject.SetActive(true);
            }
            tour.manager.ShowPopupTutorialFromStart();
        });
        // Escape leaves the tour first, as it leaves any other thing open.
        scene.Popups.quitApp.closeFirst.Insert(0, () =>
        {
            if (!tour.overlay.activeInHierarchy) return false;
            tour.manager.Skip();
            return true;
        });
        return new Introductions(page, tour);
    }

    static List<TourStep> Steps(WorkingScene scene, SidePanels panels)
    {
        var w = scene.Window;
        void Back() => RightPanelFollowsSelection(panels);
        return new List<TourStep>
        {
            new("search", "tourSearch", () => w.SearchSlot, Back),
            new("toolbar", "tourToolbar", () => w.Toolbar, Back),
            new("visibility", "tourVisibility", () => PageButton(w.Pages, "Visibility"), Back),
            new("information", "tourInformation", () => w.RightPanel, () => panels.ShowRight(true)),
            new("favourites", "tourFavourites", () => PageButton(w.Pages, "Favourites"), Back),
        };
    }

    /// <summary>The page button of that name, or the row's "More" button while the button is folded into it.</summary>
    static RectTransform? PageButton(ToolbarOverflow bar, string name)
    {
        var button = bar.Buttons.FirstOrDefault(b => b.name == name);
        if (button == null) return null;
        return (RectTransform)(bar.Hidden.Contains(button) ? bar.more.transform : button.transform);
    }

    static void RightPanelFollowsSelection(SidePanels panels) =>
        panels.ShowRight(SelectionObject_Manager.Instance()?.gotAnySelection() == true);
}
