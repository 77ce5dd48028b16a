// The window's frame at every size from 480 × 800 up and in every language: the bars show only what fits
// (the rest waits in their More menus), no two controls overlap, no label is cut or broken inside a word,
// and with a point selected a page of the left panel never opens behind the information panel. The pages
// with grids (favourites, saved views, quiz results, other apps, settings) and the More menus keep their
// cells inside their view, side by side without overlap, and their labels whole.
using Jingluo.App.Scene;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Model;

namespace Jingluo.App.Tests;

public class WindowReflowTests
{
    public static TheoryData<int, int, Languages> Windows() => InEveryLanguage((480, 800), (480, 900), (1024, 768), (1440, 900), (1920, 1080));

    public static TheoryData<int, int, Languages> PageWindows() => InEveryLanguage((1440, 900), (1024, 768), (480, 900));

    static TheoryData<int, int, Languages> InEveryLanguage(params (int w, int h)[] sizes)
    {
        var data = new TheoryData<int, int, Languages>();
        foreach (var (w, h) in sizes)
            foreach (var language in new[] { Languages.english, Languages.dutch, Languages.spanish })
                data.Add(w, h, language);
        return data;
    }

    static Rect WorldRect(RectTransform rect)
    {
        var c = new Vector3[4];
        rect.GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].x, c[0].y, c[2].x, c[2].y);
    }

    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;

    static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.yMax <= outer.yMax + 0.5f;

    /// <summary>The label shows its whole text: one line that fits, or lines broken only at spaces.</summary>
    static void Whole(Text label, List<string> problems, string where)
    {
        float width = label.rectTransform.rect.width;
        // A label that shrinks its text to fit is measured at the size it shrank to.
        float shrunk = label.resizeTextForBestFit ? label.layout.fontSizeUsed / label.fontSize : 1;
        if (label.horizontalOverflow == HorizontalWrapMode.Overflow)
        {
            float needed = label.preferredWidth * shrunk;
            if (needed > width + 0.5f) problems.Add($"{where}: \"{label.text}\" is cut ({needed:F0} > {width:F0})");
            return;
        }
        foreach (var word in label.text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (label.GetPreferredWidth(word) * shrunk > width + 0.5f) problems.Add($"{where}: \"{word}\" of \"{label.text}\" breaks inside the word");
        if (label.layout.contentHeight > label.rectTransform.rect.height + 0.5f && label.verticalOverflow == VerticalWrapMode.Truncate)
            problems.Add($"{where}: \"{label.text}\" loses lines");
    }

    static void CheckBar(ToolbarOverflow bar, List<string> problems, string where)
    {
        var barRect = WorldRect(bar.row);
        var shown = bar.row.Cast<Transform>().Where(t => t.gameObject.activeSelf && t.GetComponentInChildren<Button>() != null)
            .Select(t => (RectTransform)t).ToList();
        for (int i = 0; i < shown.Count; i++)
        {
            var r = WorldRect(shown[i]);
            if (!Inside(r, barRect)) problems.Add($"{where}: {shown[i].name} leaves its bar");
            for (int j = i + 1; j < shown.Count; j++)
                if (Overlap(r, WorldRect(shown[j]))) problems.Add($"{where}: {shown[i].name} overlaps {shown[j].name}");
            foreach (var label in shown[i].GetComponentsInChildren<Text>()) Whole(label, problems, where);
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Bars_panels_and_pages_reflow_without_overlap_or_cut_labels(int width, int height, Languages language)
    {
        using var w = new HeadlessWorkingScene(language, width, height);
        w.Step(3);
        var problems = new List<string>();
        var window = w.scene.Window;
        CheckBar(window.Tools, problems, "toolbar");
        CheckBar(window.Pages, problems, "page row");

        // The top bar: title, search, pages and the selection label side by side or in two rows, never on each other.
        var top = new List<RectTransform> { window.SearchSlot, window.PageBar, window.SelectionLabel.rectTransform };
        var title = window.TopBar.Find("Title");
        if (title != null && title.gameObject.activeSelf) top.Add((RectTransform)title);
        for (int i = 0; i < top.Count; i++)
        {
            if (!Inside(WorldRect(top[i]), WorldRect(window.TopBar))) problems.Add($"top bar: {top[i].name} leaves the bar");
            for (int j = i + 1; j < top.Count; j++)
                if (Overlap(WorldRect(top[i]), WorldRect(top[j]))) problems.Add($"top bar: {top[i].name} overlaps {top[j].name}");
        }

        // Every bar button is reachable: shown, or listed by its bar's More menu.
        foreach (var bar in new[] { window.Tools, window.Pages })
            foreach (var b in bar.Buttons.Where(b => b.gameObject.activeSelf))
                if (!b.gameObject.activeInHierarchy && !bar.Hidden.Contains(b)) problems.Add($"{b.name} is neither shown nor in More");

        // A point selected, then each page of the left panel: the page is in front, never under the information.
        var st36 = w.scene.Model!.Points.First(p => p.data.Code == "ST_36").part.GetComponent<SelectionObject>()!;
        w.scene.Selection.manager.select(st36);
        w.host.RunSeconds(1.5);
        if (w.PopupTitle != null) w.ClickText(Localization.Localize("Ok"));
        w.Step(30);
        Assert.True(w.scene.Panels!.right!.alpha > 0.99f);
        foreach (var page in new[] { WorkingScene.BrowsePage, WorkingScene.VisibilityPage, WorkingScene.SettingsPage,
                     WorkingScene.TextSearchPage, WorkingScene.QuizPage })
        {
            w.scene.Panels.ToggleLeft(page);
            w.Step(30);
            var left = w.scene.Panels.left!;
            var right = w.scene.Panels.right!;
            Assert.True(left.alpha > 0.99f, page + " did not open");
            if (right.alpha > 0.01f && Overlap(WorldRect(window.LeftPanel), WorldRect(window.RightPanel)))
                problems.Add($"{page}: the left panel lies on the information panel");
            if (Overlap(WorldRect(window.LeftPanel), WorldRect(window.TopBar)) || Overlap(WorldRect(window.LeftPanel), WorldRect(window.Toolbar)))
                problems.Add($"{page}: the left panel runs under a bar");
            // Controls outside a scroll view stay in the panel: one below it could not be reached.
            foreach (var control in w.scene.Panels.leftPages[page].GetComponentsInChildren<Selectable>().Where(c => c.GetComponentInParent<ScrollRect>() == null))
                if (!Inside(WorldRect((RectTransform)control.transform), WorldRect(window.LeftPanel))) problems.Add($"{page}: {control.name} leaves the panel");
            if (page != WorkingScene.BrowsePage)
                foreach (var label in w.scene.Panels.leftPages[page].GetComponentsInChildren<Text>())
                    Whole(label, problems, page);
            w.scene.Panels.ToggleLeft(page);
            w.Step(30);
        }
        Assert.True(w.scene.Panels.right.alpha > 0.99f, "the information did not come back");

        // Search results open like a page: in front of the information, never under it.
        w.scene.Search!.field.text = "zusanli";
        w.host.RunSeconds(1.5);
        Assert.True(w.scene.Panels.left!.alpha > 0.99f, "the search results did not open");
        if (w.scene.Panels.right.alpha > 0.01f && Overlap(WorldRect(window.LeftPanel), WorldRect(window.RightPanel)))
            problems.Add("search: the results lie on the information panel");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    const string Feed = """
        {"appItems":[
          {"id":"a","appInformation":{"title":"Muscle Atlas","shortDescription":"Every muscle of the body in 3D, with its origin, insertion and action"},"links":{"website":"https://example.org/a"},"pricing":{"price":"4.99"}},
          {"id":"b","appInformation":{"title":"Bone and Joint Atlas of the Human Body","shortDescription":"The skeleton"},"links":{"website":"https://example.org/b"},"pricing":{"price":"free"}},
          {"id":"c","appInformation":{"title":"Nerves","shortDescription":"The nerves and where they run"},"links":{"website":"https://example.org/c"}}]}
        """;

    /// <summary>Cells of a grid (a layout grid or a recycling list's shown cells) stand inside the width of
    /// their view, none on another, and every label of a cell lies in it and shows whole. Returns the number of
    /// columns of the first row.</summary>
    static int CheckGrid(RectTransform content, List<string> problems, string where)
    {
        var view = content.GetComponentInParent<ScrollRect>() is { } scroll ? WorldRect(scroll.viewRect) : WorldRect((RectTransform)content.parent!);
        var cells = content.Cast<Transform>().Where(t => t.gameObject.activeSelf).Select(t => (RectTransform)t).ToList();
        for (int i = 0; i < cells.Count; i++)
        {
            var r = WorldRect(cells[i]);
            if (r.xMin < view.xMin - 0.5f || r.xMax > view.xMax + 0.5f) problems.Add($"{where}: {cells[i].name} leaves the width of its view");
            for (int j = i + 1; j < cells.Count; j++)
                if (Overlap(r, WorldRect(cells[j]))) problems.Add($"{where}: {cells[i].name} lies on {cells[j].name}");
            foreach (var label in cells[i].GetComponentsInChildren<Text>().Where(t => t.text.Length > 0))
            {
                if (!Inside(WorldRect(label.rectTransform), r)) problems.Add($"{where}: \"{label.text}\" leaves its cell {cells[i].name}");
                Whole(label, problems, where);
            }
        }
        if (cells.Count == 0) return 0;
        float top = cells.Max(c => WorldRect(c).yMax);
        return cells.Count(c => Math.Abs(WorldRect(c).yMax - top) < 0.5f);
    }

    [Theory]
    [MemberData(nameof(PageWindows))]
    public void Pages_with_grids_and_the_More_menus_fit_their_window(int width, int height, Languages language)
    {
        using var w = new HeadlessWorkingScene(language, width, height);
        w.Step(3);
        var problems = new List<string>();
        var window = w.scene.Window;
        var panels = w.scene.Panels!;
        var screen = WorldRect((RectTransform)window.LeftPanel.GetComponentInParent<Canvas>()!.rootCanvas.transform);
        bool sheet = width < ResponsiveLayout.NarrowWidth;

        // Something on every page: a dozen favourites, three saved views, three quiz answers and the catalogue.
        var favourites = Object.FindObjectOfType<SelectionFavorites_Manager>()!;
        favourites.favoriteSelections.AddRange(w.scene.Model!.Points.Take(12).Select(p => p.part.GetComponent<SelectionObject>()!));
        favourites.SaveCurrentFavoriteSelectionsToXml();
        foreach (var name in new[] { "Stomach channel from the front", "Lung", "Hand points" })
            Assert.True(w.scene.SavedViews!.save.SaveNow(name, new[] { "a view saved for the window check" }));
        foreach (var (nr, correct) in new[] { (1, true), (2, false), (3, true) })
        {
            string folder = $"{Quiz_Gos.DefaultResultsFolder}/{(correct ? Quiz_Gos.CorrectFolder : Quiz_Gos.WrongFolder)}/{nr}";
            Directory.CreateDirectory(Path.Combine(Application.persistentDataPath, folder));
            File.WriteAllText(Path.Combine(Application.persistentDataPath, folder, Quiz_Gos.DataFile), xmlExtensions.SerializeXml(new QuestionData
            {
                question = "Which point is selected?", userAnswer = correct ? "ST 36" : "LI 4", correctAnswer = "ST 36", questionNr = nr, correctlyAnswered = correct,
            }));
        }

        foreach (var page in new[] { WorkingScene.FavouritesPage, WorkingScene.SavedViewsPage, WorkingScene.QuizPage, WorkingScene.OtherAppsPage, WorkingScene.SettingsPage })
        {
            panels.ToggleLeft(page);
            w.Step(3);
            if (page == WorkingScene.QuizPage) w.scene.Quiz!.panel.ShowResults();
            if (page == WorkingScene.OtherAppsPage) w.scene.OtherApps!.manager.ShowOtherAppsList(Feed);
            w.Step(30);
            var root = panels.leftPages[page];
            var panel = WorldRect(window.LeftPanel);
            if (!Inside(panel, screen)) problems.Add($"{page}: the panel leaves the window");
            foreach (var control in root.GetComponentsInChildren<Selectable>().Where(c => c.GetComponentInParent<ScrollRect>() == null))
                if (!Inside(WorldRect((RectTransform)control.transform), panel)) problems.Add($"{page}: {control.name} leaves the panel");
            foreach (var label in root.GetComponentsInChildren<Text>().Where(t => t.text.Length > 0)) Whole(label, problems, page);
            var grids = root.GetComponentsInChildren<GridLayoutGroup>().Select(g => (RectTransform)g.transform)
                .Concat(root.GetComponentsInChildren<RecyclingList>().Select(l => l.container!)).ToList();
            Assert.NotEmpty(grids);
            foreach (var grid in grids)
            {
                int columns = CheckGrid(grid, problems, page);
                if (page == WorkingScene.SettingsPage) continue;
                Assert.True(columns > 0, page + " shows nothing");
                if (!sheet && columns != 1) problems.Add($"{page}: {columns} columns in the side panel");
                if (sheet && page is WorkingScene.FavouritesPage or WorkingScene.OtherAppsPage && columns < 2) problems.Add($"{page}: one column in the wide sheet");
            }
            panels.ToggleLeft(page);
            w.Step(30);
        }

        // The More menus: entries inside the window, none on another, labels whole.
        foreach (var bar in new[] { window.Tools, window.Pages }.Where(b => b.Hidden.Any()))
        {
            bar.OpenMenu();
            w.Step(3);
            var menu = WorldRect(bar.menu);
            if (!Inside(menu, screen)) problems.Add($"{bar.name}: its More menu leaves the window");
            CheckGrid(bar.menu, problems, bar.name + " More");
            bar.CloseMenu();
            w.Step();
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Fact]
    public void A_narrow_toolbar_lists_what_does_not_fit_in_More_and_a_menu_entry_runs_its_button()
    {
        using var w = new HeadlessWorkingScene(Languages.english, 480, 800);
        w.Step(3);
        var tools = w.scene.Window.Tools;
        var hidden = tools.Hidden.ToList();
        Assert.NotEmpty(hidden);
        Assert.True(tools.more.gameObject.activeInHierarchy);

        // Entries keep the buttons' order and labels; choosing one closes the menu and does what the button does.
        tools.OpenMenu();
        w.Step();
        var entries = tools.menu.GetComponentsInChildren<Button>().ToList();
        Assert.Equal(hidden.Select(b => b.GetComponentInChildren<Text>(true)!.text), entries.Select(e => e.GetComponentInChildren<Text>()!.text));
        int clicks = 0;
        hidden[0].onClick.AddListener(() => clicks++);
        entries[0].onClick.Invoke();
        Assert.Equal(1, clicks);
        Assert.False(tools.menu.gameObject.activeSelf);

        // The back key closes an open menu before anything else.
        tools.OpenMenu();
        w.Step();
        w.PressKey(KeyCode.Escape);
        Assert.False(tools.menu.gameObject.activeSelf);
        Assert.Null(w.PopupTitle);

        // A button other code switches off takes no room; when it comes back it is shown or listed again.
        var undo = tools.Buttons.First(b => b.name == "UndoLast");
        Assert.False(undo.gameObject.activeSelf);
        Assert.DoesNotContain(undo, tools.Hidden);

        // A wide window needs no More.
        w.host.Service<ScreenState>().width = 1920;
        w.Step(3);
        Assert.Empty(tools.Hidden);
        Assert.False(tools.more.gameObject.activeInHierarchy);
    }
}
