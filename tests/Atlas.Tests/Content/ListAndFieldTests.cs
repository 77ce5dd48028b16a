// The drill-down list's column reading, the level list and the form fields on their own, over small
// fixtures in a headless engine.
using System.IO;
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Tests.Content;

/// <summary>
/// Calls CSVDisplayList.FillColumn directly, without rows or taps. Each call names a column, the
/// value tapped on the level before and optional keywords. It leaves the result in columnList and
/// returns null or the key of a problem. The list remembers where it is between calls, so the
/// drill-down tests call it column by column from the left and take a new list for a new path.
/// </summary>
public class CsvColumnTests : IDisposable
{
    readonly HeadlessHost host = new(0.02);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Holds the awkward cases in one table: a cell with two values, a blank line, and a last line
    /// with a trailing space after x and no cell for C.
    /// </summary>
    const string Abc = "A;B;C\nx;1;p\ny;2|3;q\nx;4;r\n\nx ;5\n";

    CSVDisplayList List(string? csv, bool removeDoubles = false)
    {
        var list = new GameObject("list").AddComponent<CSVDisplayList>();
        // Keeps the component from filling itself, so columnList holds what the test's own call
        // put there.
        list.ShowBaseListOnStart = false;
        // Null leaves the table unset and "" gives a table without content; the two are reported
        // with different reasons.
        list.CSVList = csv == null ? null : new TextAsset("csv", csv);
        list.removeDoubles = removeDoubles;
        return list;
    }

    /// <summary>
    /// Column A of Abc gives x, y, x, x: the blank line adds nothing and "x " is trimmed. The name
    /// " b " shows that the column name is trimmed too. In the last case "LU 5|LU 7| |LU 5" gives
    /// two values, since the blank part is dropped and the repeat removed.
    /// </summary>
    public static TheoryData<string, string, bool, string[]> StartColumns => new()
    {
        // The column named in any case; blank and missing cells skipped; doubles kept unless asked.
        { Abc, "a", false, new[] { "x", "y", "x", "x" } },
        { Abc, "a", true, new[] { "x", "y" } },
        // A "|" cell is one entry per value.
        { Abc, " b ", false, new[] { "1", "2", "3", "4", "5" } },
        { "A;B\r\nLU;LU_1\r\nLU;LU_2\r\nHE;HE_1\r\n", "b", false, new[] { "LU_1", "LU_2", "HE_1" } },
        { "A;B\r\nLU;LU_1\r\nLU;LU_2\r\nHE;HE_1\r\n", "A", true, new[] { "LU", "HE" } },
        { "A;B\nv;LU 5|LU 7| |LU 5\n", "b", true, new[] { "LU 5", "LU 7" } },
    };

    [Theory]
    [MemberData(nameof(StartColumns))]
    public void A_column_lists_its_values_trimmed_one_per_value(string csv, string column, bool removeDoubles, string[] expected)
    {
        var list = List(csv, removeDoubles);
        // A null result means no problem. The empty string and the null stand for no tapped value
        // and no keywords.
        Assert.Null(list.FillColumn(column, "", null));
        Assert.Equal(expected, list.columnList);
    }

    [Theory]
    [InlineData(null, "a", ListMessages.FileMissingKey)]
    [InlineData("", "a", ListMessages.FileEmptyKey)]
    [InlineData(Abc, "D", ListMessages.ColumnMissingKey)]
    public void A_missing_or_empty_table_or_unknown_column_gives_an_empty_level_and_its_reason(string? csv, string column, string problem)
    {
        var list = List(csv);
        // An entry left from an earlier level must be gone after a failed fill too, or old values
        // would appear beside the error.
        list.columnList.Add("stale");
        Assert.Equal(problem, list.FillColumn(column, "", null));
        Assert.Empty(list.columnList);
    }

    [Fact]
    public void Each_tapped_value_filters_the_next_level_by_whole_values_and_the_last_column_is_final()
    {
        var list = List(Abc);
        list.FillColumn("A", "", null);
        Assert.False(list.IsFinalItem());
        list.FillColumn("B", "X", null);
        // "x " matches x once trimmed; the tapped value is matched case-insensitively.
        Assert.Equal(new[] { "1", "4", "5" }, list.columnList);
        // Of the x lines, the one with 4 in column B has r in column C, so one value is left.
        list.FillColumn("C", "4", null);
        Assert.Equal(new[] { "r" }, list.columnList);
        Assert.True(list.IsFinalItem());

        // A value drilled from a "|" cell finds the lines holding it among their values.
        var split = List(Abc);
        split.FillColumn("A", "", null);
        split.FillColumn("B", "y", null);
        // The line "y;2|3;q" is found by 3 alone, although its whole cell is "2|3".
        split.FillColumn("C", "3", null);
        Assert.Equal(new[] { "q" }, split.columnList);

        var stop = List(Abc);
        // Makes B the final level although C follows it. The column name is matched without regard
        // to case here as well.
        stop.stopAtColumn_optional = "b";
        stop.FillColumn("B", "", null);
        Assert.True(stop.IsFinalItem());
    }

    [Fact]
    public void Keywords_must_all_occur_in_a_value_and_each_hit_is_marked_in_its_own_letter_case()
    {
        // "chough" contains "gh" but not "co", so it drops out. "Cold cough" contains "co" twice,
        // and both places are marked.
        var list = List("T;P\nCough;a\nCold cough;b\nchough;c\n");
        list.FillColumn("T", "", new List<string> { "co", "gh" });
        Assert.Equal(new[]
        {
            "<b><color=red>Co</color></b>u<b><color=red>gh</color></b>",
            "<b><color=red>Co</color></b>ld <b><color=red>co</color></b>u<b><color=red>gh</color></b>",
        }, list.columnList);
    }
}

/// <summary>
/// Builds small trees of GenericListDisplayData and checks how levels are filled, how
/// GenericListManager walks down and back through them, and how a found leaf is written into a
/// form. The manager keeps the current level and a history of earlier ones: ShowList adds to that
/// history and Return takes from it.
/// </summary>
public class GenericListTests : IDisposable
{
    readonly HeadlessHost host = new(0.02);
    readonly string root = Path.Combine(Path.GetTempPath(), "jingluo-generic-" + Guid.NewGuid().ToString("N"));

    public GenericListTests()
    {
        Directory.CreateDirectory(root);
        // List files are looked up under this folder, so the tests put theirs there.
        Application.streamingAssetsPath = root;
    }

    public void Dispose()
    {
        host.Dispose();
        // A temporary folder that can't be removed because of an IOException is left behind and
        // does not fail the test.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The leaf ids are the lower-case titles, so "Aa" gets "aa" and a test can tell the two apart.
    /// A parent nests the level's object but adds no entry leading to it.
    /// </summary>
    static GenericListDisplayData Level(string name, GameObject? parent = null, params string[] leaves)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        var level = go.AddComponent<GenericListDisplayData>();
        foreach (string leaf in leaves) level.genericDataList.Add(new GenericListData { title = leaf, id = leaf.ToLowerInvariant() });
        return level;
    }

    [Fact]
    public void A_list_file_gives_one_leaf_per_line_and_a_count_one_per_number()
    {
        // The file is named without its extension in fillFromFile. Its four filled cases are an
        // id, no id, a blank line that is skipped, and spaces that are trimmed with a third part
        // ignored.
        File.WriteAllText(Path.Combine(root, "list.txt"), "A;1\nB\n\n C ; 3 ; extra\n");
        var level = Level("level");
        level.fillFromFile = "list";
        level.FillDataFromFile();
        Assert.Equal(new[] { ("A", "1"), ("B", (string?)null), ("C", "3") }, level.genericDataList.Select(d => (d.title, d.id)));
        Assert.All(level.genericDataList, d => Assert.True(d.IsLeaf));

        level.fillFromFile = "missing";
        level.FillDataFromFile();
        // The three entries of the first fill are gone as well, so a failed fill does not leave
        // old data on screen.
        Assert.Empty(level.genericDataList);
        Assert.Equal(ListMessages.FileMissingKey, level.fillProblem);

        level.countFrom = 1;
        // The upper bound is not included: 1 to 4 gives 1, 2, 3, and 4 to 4 gives an empty list.
        level.countTo = 4;
        level.FillDataFromCount();
        Assert.Equal(new[] { "1", "2", "3" }, level.genericDataList.Select(d => d.title));
        level.countFrom = 4;
        level.FillDataFromCount();
        Assert.Empty(level.genericDataList);
    }

    [Fact]
    public void Two_levels_deep_and_return_twice_arrive_at_the_top_with_no_way_back()
    {
        var top = Level("top");
        var middle = Level("middle", top.gameObject, "M1");
        // Titles chosen for the search at the end: "Aa" has two neighbouring hits that share one
        // pair of tags, "Ba" has one hit, and "x(y" contains a character with a special meaning in
        // regular expressions.
        var bottom = Level("bottom", middle.gameObject, "Aa", "Ba", "x(y");
        top.genericDataList.Add(new GenericListData { title = "to middle", nextData = middle });
        var manager = new GameObject("manager").AddComponent<GenericListManager>();
        manager.dataToDisplay = top;
        manager.returnButton = new GameObject("return").AddComponent<Button>();
        var raised = new List<string>();
        manager.OnReturnPossible.AddListener(() => raised.Add("return"));
        manager.OnNoReturnPossible.AddListener(() => raised.Add("none"));

        manager.ShowList();
        manager.ShowList(middle);
        manager.ShowList(bottom);
        Assert.True(manager.returnButton.gameObject.activeSelf);
        manager.Return();
        Assert.Same(middle, manager.currentLevelDataToDisplay);
        Assert.True(manager.returnButton.gameObject.activeSelf);
        // Drops the events raised on the way down and by the first Return, so the last entry
        // checked below comes from the return to the top.
        raised.Clear();
        manager.Return();
        Assert.Same(top, manager.currentLevelDataToDisplay);
        // The history is used up on arrival at the top, and that goes together with the hidden
        // button.
        Assert.Empty(manager.previousLevelsDataToDisplay);
        Assert.False(manager.returnButton.gameObject.activeSelf);
        Assert.Equal("none", raised[^1]);

        // The search covers the leaves of every level below the top, marks every hit in the title's own case,
        // and takes "(" as a character.
        Assert.Equal(new[] { "<b>Aa</b>", "B<b>a</b>" }, manager.FindLeaves("a").Select(d => d.title));
        Assert.Equal(new[] { "x<b>(</b>y" }, manager.FindLeaves("(").Select(d => d.title));
        Assert.All(manager.FindLeaves("a"), d => Assert.True(d.IsLeaf));
    }

    [Fact]
    public void A_picked_leaf_writes_its_plain_title_and_id_and_closes_the_list()
    {
        var level = Level("level", null, "Aa");
        var manager = new GameObject("manager").AddComponent<GenericListManager>();
        manager.dataToDisplay = level;
        manager.showHideScroller = new GameObject("scroller");
        var title = new GameObject("title").AddComponent<Field>();
        title.fieldType = FieldType.custom;
        title.maintext = new GameObject("text", typeof(RectTransform)).AddComponent<Text>();
        var cell = new GameObject("cell", typeof(RectTransform)).AddComponent<GenericListElement>();
        cell.setTitle_Field = title;
        cell.setID = new GameObject("id", typeof(RectTransform)).AddComponent<Text>();
        // The list is opened first so that the manager has a current level to search and something
        // to close.
        manager.ShowList();

        // The found leaf has the title "<b>Aa</b>". The click has to write "Aa", so the marking
        // must not reach the form.
        cell.Setup(manager.FindLeaves("a")[0], manager);
        cell.Onclick();
        Assert.Equal("Aa", title.GetString());
        Assert.Equal("aa", cell.setID.text);
        Assert.False(manager.showHideScroller.activeSelf);
    }
}

/// <summary>
/// Checks Field alone and together with CheckFilledInFields and ResetFields: how a value gets in,
/// when a field counts as filled, and what a failed check and a reset do to its looks.
/// </summary>
public class FieldTests : IDisposable
{
    readonly HeadlessHost host = new(0.02);

    public FieldTests()
    {
        // Both are static and may still point at a popup manager from another test's engine, so
        // they are cleared before this one builds its own.
        PopupManager.popupManager = null;
        PopupManager.instance = null;
    }

    // The popup panel brings a loading overlay too: left in its static reference, later tests would run
    // their work behind an overlay of this dead engine, where it never runs.
    public void Dispose()
    {
        host.Dispose();
        ContentScene.Reset();
    }

    [Fact]
    public void Typing_into_an_input_field_sets_it_and_deleting_everything_unsets_it()
    {
        var canvas = UIBuild.CreateCanvas("c");
        var input = canvas.AddInputField("input", "hint");
        var go = new GameObject("field");
        // The field stays inactive until its input is assigned, so that its start-up code finds
        // the input it has to follow.
        go.SetActive(false);
        var field = go.AddComponent<Field>();
        field.fieldType = FieldType.input;
        field.input = input;
        go.SetActive(true);

        // Nothing is called on the field itself: changing the input's text has to reach it through
        // the input's own change event.
        input.text = "LU 5";
        Assert.True(field.IsFieldFilledIn());
        Assert.Equal("LU 5", field.GetString());
        input.text = "";
        Assert.False(field.IsFieldFilledIn());
        Assert.Equal("", field.GetString());
    }

    [Fact]
    public void A_check_marks_the_empty_custom_field_red_shows_the_fixed_notice_and_a_reset_restores_it()
    {
        var canvas = UIBuild.CreateCanvas("c");
        var popups = PopupPanelBuilder.Build(canvas);
        // This grey differs from Field.ErrorColor, so the test can see both the change to red and
        // the way back.
        var hint = canvas.AddLabel("hint", "no point", 14, TextAnchor.MiddleLeft, new Color(0.3f, 0.3f, 0.3f, 1));
        var value = canvas.AddLabel("value", "", 14);
        var shown = new GameObject("shown when set");
        var go = new GameObject("point");
        go.SetActive(false);
        var empty = go.AddComponent<Field>();
        empty.fieldType = FieldType.custom;
        empty.placeholder = hint;
        empty.maintext = value;
        empty.showOnSet.Add(shown);
        go.SetActive(true);
        var filled = new GameObject("filled").AddComponent<Field>();
        filled.fieldType = FieldType.custom;
        filled.SetString("x");

        var check = new GameObject("check").AddComponent<CheckFilledInFields>();
        // The null entry checks that a gap in the list neither stops the check nor counts as an
        // unfilled field.
        check.checkFieldItems = new List<Field> { empty, filled, null! };
        check.showPopUpOnNotAllFieldsFilledIn = true;
        var raised = new List<string>();
        check.OnAllFieldsFilledIn.AddListener(() => raised.Add("all"));
        check.OnNotAllFieldsFilledIn.AddListener(() => raised.Add("not all"));
        check.CheckFields();
        // The notice needs some frames before the popup panel carries its title and message.
        host.Step(3);

        // One event for the whole list, not one per field.
        Assert.Equal(new[] { "not all" }, raised);
        Assert.Equal(Field.ErrorColor, hint.color);
        // The log names the field by its GameObject, here "point".
        Assert.Contains(host.Log, l => l.message == "not filled in: point");
        Assert.Equal(CheckFilledInFields.NoticeTitle, popups.popupManager.title!.text);
        Assert.Equal(CheckFilledInFields.NoticeMessage, popups.popupManager.message!.text);

        empty.SetString("LU_5");
        Assert.True(shown.activeSelf);
        check.CheckFields();
        Assert.Equal("all", raised[^1]);

        var reset = new GameObject("reset").AddComponent<ResetFields>();
        reset.fieldsToReset = new List<Field> { empty };
        // A reset has to undo four things: the stored value, the red hint, the visible text and
        // the object shown for a set field.
        reset.Reset();
        Assert.False(empty.IsFieldFilledIn());
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 1), hint.color);
        Assert.Equal("", value.text);
        Assert.False(shown.activeSelf);
    }
}
