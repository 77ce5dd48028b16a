// The window's frame at every size from 480 × 800 up and in every language: the bars show only what fits
// (the rest waits in their More menus), no two controls overlap, no label is cut or broken inside a word,
// and with a point selected a page of the left panel never opens behind the information panel.
using Jingluo.App.Scene;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.App.Tests;

public class WindowReflowTests
{
    public static TheoryData<int, int, Languages> Windows()
    {
        var data = new TheoryData<int, int, Languages>();
        foreach (var (w, h) in new[] { (480, 800), (480, 900), (1024, 768), (1440, 900), (1920, 1080) })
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
        if (label.horizontalOverflow == HorizontalWrapMode.Overflow)
        {
            if (label.preferredWidth > width + 0.5f) problems.Add($"{where}: \"{label.text}\" is cut ({label.preferredWidth:F0} > {width:F0})");
            return;
        }
        foreach (var word in label.text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (label.GetPreferredWidth(word) > width + 0.5f) problems.Add($"{where}: \"{word}\" of \"{label.text}\" breaks inside the word");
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
        foreach (var page in new[] { WorkingScene.BrowsePage, WorkingScene.VisibilityPage, WorkingScene.SettingsPage })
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
