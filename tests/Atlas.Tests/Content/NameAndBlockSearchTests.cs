// The name search, the hierarchy browser and the older header-block search over a few parts of the
// content test scene (whose table marks a translated text with "~").
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Content;

/// <summary>
/// The boundary rule the cases pin down is a change between word and non-word characters, not
/// simply a space before the text. So "(5" is found in "LU(5)", where the U stands before the
/// bracket, but not after a space or at the very start of the name.
/// </summary>
public class WordStartTests
{
    [Theory]
    [InlineData("ST 36 Zusanli", "zu", "ST 36 <b>Zu</b>sanli")]
    [InlineData("Zusanli", "san", null)]
    [InlineData("Zu zu-Zu", "ZU", "<b>Zu</b> <b>zu</b>-<b>Zu</b>")]
    [InlineData("x a.b* y", "a.b*", "x <b>a.b*</b> y")]
    [InlineData("LU(5)", "(5", "LU<b>(5</b>)")]
    [InlineData("LU (5)", "(5", null)]
    [InlineData("(5) LU", "(5", null)]
    [InlineData("ab", "[a", null)]
    public void The_typed_text_is_found_literally_at_a_word_start_and_marked_in_the_names_own_case(string name, string typed, string? expected)
    {
        // Null stands for "no hit", which differs from getting the name back unmarked. The typed
        // text is taken literally, so "a.b*" matches only those characters and the unclosed "[a"
        // gives null instead of a pattern error.
        Assert.Equal(expected, SearchKeywords.MarkWordStarts(name, typed));
    }
}

public class NameSearchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so parts
    /// added by one test are not seen by the next.
    /// </summary>
    readonly ContentScene s = new();
    public void Dispose() => s.Dispose();

    /// <summary>
    /// The two flags cover the two ways a part can drop out of the results: switched off, or
    /// without a renderer. The name may repeat, which the tests use to build a hidden and a shown
    /// part of the same name.
    /// </summary>
    GameObject Part(string name, GameObject parent, bool active = true, bool renderer = true)
    {
        var part = s.AddPart(name).gameObject;
        part.transform.SetParent(parent.transform, false);
        if (renderer) part.AddComponent<MeshRenderer>();
        part.SetActive(active);
        return part;
    }

    GameObject Group(string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(s.model.transform, false);
        return go;
    }

    /// <summary>
    /// Wires the name search by hand: field, list, feedback label and a row template that is
    /// switched off so it does not show as a result. The references are set before the host's first
    /// step, so the manager's first update already finds them.
    /// </summary>
    SearchGameObjects_Manager Search(out InputField field, out RecyclingList list, out Text feedback)
    {
        field = s.canvas.AddInputField("field");
        list = s.leftPanel.AddScrollList("list");
        ((RectTransform)list.transform).Stretch();
        feedback = s.leftPanel.AddLabel("feedback", "");
        var row = s.leftPanel.AddRowTemplate("row", 30, 0);
        var cell = row.gameObject.AddComponent<SearchGameObjects_ResultElement>();
        cell.searchItemName = row.AddLabel("name", "");
        cell.selectOnClick = cell.autoLocateOnClick = true;
        row.gameObject.SetActive(false);
        var manager = new GameObject("names").AddComponent<SearchGameObjects_Manager>();
        manager.inputfield = field;
        manager.scroller = list;
        manager.feedback = feedback;
        manager.elementPrefabToInstantiate = cell;
        manager.gosToSearchThrough = new GetChildrenOptions { parents = new() { s.model }, includeChildren = true };
        s.host.Step();
        return manager;
    }

    [Fact]
    public void Typing_lists_each_name_once_with_the_hit_in_bold_after_the_wait_and_a_tap_flies_and_selects()
    {
        var stomach = Group("Stomach");
        // The hidden twin is added before the shown one on purpose: code that kept the first
        // object of a name would put this one in the row, and the Assert.Same below would fail.
        Part("ST 36 Zusanli", stomach, active: false);
        var shown = Part("ST 36 Zusanli", stomach);
        Part("BL 67 Zhiyin", stomach);
        // This name does start with "zu", so only the missing renderer keeps it out of the list;
        // "Lizu" below is left out because its "zu" stands inside the word.
        Part("Zu without renderer", stomach, renderer: false);
        Part("Lizu", stomach);
        var manager = Search(out var field, out var list, out var feedback);

        // One character is below the minimum of two, and the hint appears after a single step,
        // without the wait that a real search has.
        field.text = "z";
        s.host.Step();
        Assert.Equal("need at least 2 characters to search...", feedback.text);
        field.text = "zu";
        // The two runs bracket the wait: at 0.9 s the list is still hidden, at about 1.1 s it is
        // filled. A changed delay needs both numbers moved.
        s.host.RunSeconds(0.9);
        Assert.False(list.gameObject.activeSelf);
        s.host.RunSeconds(0.2);
        var rows = list.ActiveCells.Cast<SearchGameObjects_ResultElement>().ToList();
        Assert.Equal(new[] { "ST 36 <b>Zu</b>sanli" }, rows.Select(r => r.searchItemName!.text));
        Assert.Same(shown, rows[0].associatedGo);

        rows[0].OnClick();
        // Both twins carry this name, so the check on associatedGo above is the one that tells
        // which of them the row holds.
        Assert.Equal("ST 36 Zusanli", s.selection.manager.getSingleSelection()?.name);

        // Two letters pass the minimum length, so this goes through the full wait and ends in the
        // "no matches" text, not in the hint about length.
        field.text = "qq";
        s.host.RunSeconds(1.1);
        Assert.Equal("no matches found...", feedback.text);
        Assert.False(list.gameObject.activeSelf);

        // A row whose part has gone says so.
        rows[0].associatedGo = null;
        rows[0].OnClick();
        Assert.Equal(ContentScene.Translated("notFoundTitle") + "|" + ContentScene.Translated("associatedSearchNotFound"), s.Popup);
    }

    ManualSearchManager Browser(RectTransform content, GameObject root)
    {
        var row = s.leftPanel.AddButton("row", "");
        var element = row.gameObject.AddComponent<ManualSearch_DisplayElement>();
        element.displayName = row.GetComponentInChildren<Text>();
        element.selectOnClick = true;
        row.gameObject.SetActive(false);
        var browser = new GameObject("browser").AddComponent<ManualSearchManager>();
        // Only direct children without the parent itself: for "Meridians" the base level is "Lung"
        // and "Heart", neither the root nor anything deeper.
        browser.baseLevelGos = new GetChildrenOptions { parents = new() { root }, includeChildren = true, onlyDirectChildren = true, excludeParents = true };
        browser.parentTo = content;
        browser.displayElement = element;
        browser.returnOneLevelUp = s.leftPanel.AddButton("back", "Back");
        s.host.Step();
        return browser;
    }

    /// <summary>
    /// Destroyed rows can still hang under the content until the host has cleared them away, so
    /// they are filtered out to leave the level now shown.
    /// </summary>
    static string[] Rows(RectTransform content) =>
        content.GetComponentsInChildren<ManualSearch_DisplayElement>().Where(r => !r.IsDestroyed).Select(r => r.displayName!.text).ToArray();

    /// <summary>
    /// First throws when no row has the text, so a missing row fails the test here. The steps
    /// afterwards let the list be rebuilt before it is read again.
    /// </summary>
    void Tap(RectTransform content, string row)
    {
        content.GetComponentsInChildren<ManualSearch_DisplayElement>().First(r => r.displayName!.text == row).OnClick();
        s.host.Step(3);
    }

    [Fact]
    public void The_browser_opens_children_climbs_by_the_hierarchy_and_a_hidden_part_is_taken_by_its_shown_namesake()
    {
        var meridians = Group("Meridians");
        var lung = new GameObject("Lung");
        lung.transform.SetParent(meridians.transform, false);
        var arm = new GameObject("Arm");
        arm.transform.SetParent(lung.transform, false);
        // Hidden, yet still listed when "Arm" is opened. Its shown namesake sits under "Heart", so
        // the parent of the selected object reveals which one was taken.
        Part("LU 5 Chize", arm, active: false);
        Part("LU 1 Zhongfu", arm);
        var heart = new GameObject("Heart");
        heart.transform.SetParent(meridians.transform, false);
        Part("LU 5 Chize", heart);
        var content = s.leftPanel.AddRect("content");
        var browser = Browser(content, meridians);

        browser.GetListAtBaseLevel();
        s.host.Step(3);
        Assert.Equal(new[] { "Lung", "Heart" }, Rows(content));
        Assert.False(browser.returnOneLevelUp!.gameObject.activeSelf);
        Tap(content, "Lung");
        Assert.Equal(new[] { "Arm" }, Rows(content));
        Tap(content, "Arm");
        Assert.Equal(new[] { "LU 5 Chize", "LU 1 Zhongfu" }, Rows(content));

        // A tap on a part without children selects and opens no level. Back therefore climbs from
        // "Arm", the last object opened, although the selection now lies under "Heart".
        Tap(content, "LU 5 Chize");
        var selected = s.selection.manager.getSingleSelection();
        Assert.Equal("LU 5 Chize", selected?.name);
        Assert.Same(heart, selected!.transform.parent!.gameObject);

        // From deeper levels Back shows the last opened object and its siblings; from the first it is the base.
        browser.ReturnOneLevelUp();
        s.host.Step(3);
        Assert.Equal(new[] { "Arm" }, Rows(content));
        browser.ReturnOneLevelUp();
        s.host.Step(3);
        Assert.Equal(new[] { "Lung", "Heart" }, Rows(content));
    }
}

public class HeaderBlockSearchTests : IDisposable
{
    readonly ContentScene s = new();
    public void Dispose() => s.Dispose();

    /// <summary>
    /// A line in brackets opens a block that runs to the next such line. For "knee" the list holds
    /// a hit before any header, a header containing the word over a block without hits, a word with
    /// "knee" inside it, and a last block that no further header closes.
    /// </summary>
    static readonly List<string> Text = new()
    {
        "knee before any header",
        "[ST 36 Zusanli]",
        "pain of the knee",
        "[knee block]",
        "no hit here",
        "[LU 5 Chize]",
        "Knee (and) elbow",
        "aknee is not a word start",
        "[SP 9 Yinlingquan]",
        "the knee again",
    };

    [Fact]
    public void Hits_make_one_block_per_header_the_last_included_and_lines_before_any_header_are_NoHeaders()
    {
        var blocks = SearchManager.FindBlocks(Text, "knee");
        Assert.Equal(new[] { "NoHeaders", "ST 36 Zusanli", "LU 5 Chize", "SP 9 Yinlingquan" }, blocks.Select(b => b.header));
        Assert.Equal("", blocks[0].objectReferenceID);
        Assert.Equal(new[] { "<b>Knee</b> (and) elbow" }, blocks[2].foundLines);
        // The word in "[knee block]" is not a hit: header lines are not searched, and a block
        // without found lines is dropped.
        Assert.DoesNotContain(blocks, b => b.foundLines.Any(l => l.Contains("block")));
        // Brackets stand for themselves.
        Assert.Equal("<b>Knee (and</b>) elbow", SearchManager.FindBlocks(Text, "knee (and").Single().foundLines.Single());
        // A space stands before this bracket, so there is no word boundary and no hit; "knee (and"
        // above succeeds because it begins at the k.
        Assert.Empty(SearchManager.FindBlocks(Text, "(and"));
    }

    SearchManager Manager(out InputField field, out RectTransform rows)
    {
        field = s.canvas.AddInputField("field");
        // Set before the manager exists, so that "start" is the text it first meets and later puts
        // back when the source changes.
        field.text = "start";
        rows = s.leftPanel.AddRect("rows");
        var template = s.leftPanel.AddPanel("row");
        var row = template.gameObject.AddComponent<Search_TextResultElement>();
        row.headerName = template.AddLabel("header", "");
        row.foundLines = template.AddLabel("lines", "");
        row.selectOnClick = true;
        template.gameObject.SetActive(false);
        var manager = new GameObject("search").AddComponent<SearchManager>();
        manager.inputfield = field;
        manager.searchOnValueChange = true;
        manager.fileToSearch = new TextAsset("text", string.Join("\n", Text));
        manager.textElementToInstantiate = row;
        manager.parentTo_text = rows;
        manager.findAssociatedGoIn = new GetChildrenOptions { parents = new() { s.model }, includeChildren = true };
        s.host.Step();
        return manager;
    }

    [Fact]
    public void A_block_row_selects_the_part_of_its_name_a_NoHeaders_row_says_it_has_no_part_and_a_source_toggle_resets()
    {
        var part = s.AddPart("ST 36 Zusanli");
        // The id differs from the header "ST 36 Zusanli", so the row below, whose GoID is the
        // header, reaches the part by its name.
        part.gameObject.AddComponent<ObjectID>().id = "ST_36";
        var manager = Manager(out var field, out var rows);

        field.text = "knee";
        // Long enough for the search that the changed text sets off; the four rows are the four
        // blocks "knee" gives in the test above.
        s.host.RunSeconds(0.6);
        var found = rows.GetComponentsInChildren<Search_TextResultElement>();
        Assert.Equal(4, found.Length);
        found.Single(r => r.GoID == "ST 36 Zusanli").OnClick();
        Assert.Same(part, s.selection.manager.getSingleSelection());

        found.Single(r => r.headerName!.text == "NoHeaders").OnClick();
        Assert.Equal(ContentScene.Translated("notFoundTitle") + "|" + ContentScene.Translated("associatedSearchNotFound"), s.Popup);
        Assert.True(s.Logged("no go id gotten to use, something went wrong!"));

        // A source switched on takes over, clears the rows and puts back the field's first text without a search.
        var toggle = s.leftPanel.AddToggle("source", "names", false);
        var settings = toggle.gameObject.AddComponent<SearchSettings>();
        settings.searchType = SearchType.gameObjects;
        // The toggle is still off, so this call must leave the manager on textAsset; only the same
        // call with the toggle on switches the source.
        settings.SetSettings();
        Assert.Equal(SearchType.textAsset, manager.searchType);
        toggle.isOn = true;
        settings.SetSettings();
        s.host.Step(2);
        Assert.Equal(SearchType.gameObjects, manager.searchType);
        Assert.Equal("start", field.text);
        Assert.Empty(rows.GetComponentsInChildren<Search_TextResultElement>());
        // Longer than the 0.6 s after which the first search had its rows, so rows arriving late
        // from the restored text would show up here.
        s.host.RunSeconds(1);
        Assert.Empty(rows.GetComponentsInChildren<Search_TextResultElement>());
    }
}
