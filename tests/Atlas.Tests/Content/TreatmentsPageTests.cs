// The treatments page as the working scene builds it: the drill-down list over a small treatments table,
// its search and back navigation, the level list by meridian and the one-field form, driven through the
// rows' and buttons' own click events.
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Content;

/// <summary>
/// Checks the treatments page by typing into its search fields and invoking row and button clicks
/// in a ListScene, then comparing the listed rows, the point field and the selection with literal
/// values. A test starts from the scene in s, built with the class instance. Lists and searches
/// need host time to catch up, so the tests settle or run the host between an action and its check.
/// The second class builds its own scenes, in which a data file is absent.
/// </summary>
public class TreatmentsPageTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the scrolling test replaces it with a larger scene; Dispose then
    /// releases whichever scene is current.
    /// </summary>
    ListScene s = new();
    public void Dispose() => s.Dispose();

    /// <summary>
    /// The rows of the first level in their listed order, which Assert.Equal compares too.
    /// </summary>
    static readonly string[] Treatments = { "Common cold", "Fever", "Cough", "Asthma (wheezing)" };

    /// <summary>
    /// The single step lets the page see the new text. The search answers only after a wait, so
    /// callers run the host for 1.1 s before they read the rows.
    /// </summary>
    void Type(string text)
    {
        s.page.search.text = text;
        s.host.Step();
    }

    [Fact]
    public void Cough_then_LU_5_fills_the_field_with_the_code_selects_the_shown_copy_and_flies_there()
    {
        Assert.Equal(Treatments, s.Rows);
        Assert.True(s.page.list.showOnStartColumnElseHide[0].activeSelf);
        Assert.False(s.page.back.gameObject.activeSelf);

        s.Tap("Cough");
        // The points column is listed through the table's names, one row per "|" value.
        Assert.Equal(new[] { "LU 7 Lieque", "LU 5 Chize", "BL 13 Feishu" }, s.Rows);
        Assert.True(s.page.back.gameObject.activeSelf);
        Assert.Equal("Cough", s.page.category.text);

        s.Tap("LU 5 Chize");
        // The field stores the code "LU_5", while its label shows the name "LU 5 Chize".
        Assert.Equal("LU_5", s.page.point.GetString());
        Assert.Equal("LU 5 Chize", s.page.point.maintext!.text);
        var selected = s.selection.manager.getSingleSelection();
        Assert.Equal("LU 5 Chize", selected?.name);
        // The scene holds a hidden object of the same name, so the name check alone would not tell
        // which of the two was selected.
        Assert.True(selected!.gameObject.activeInHierarchy, "the hidden copy of the point was picked");
        // Gives the camera time to arrive before its pivot is compared with the point's position,
        // to within 0.5 units.
        s.host.RunSeconds(6);
        Assert.True(Vector3.Distance(s.rig.pivot.position, selected.GetComponent<AutoLocate>()!.Position) < 0.5f, "the camera did not fly to the point");
        // The list stays on the points of the treatment, so Back still climbs.
        Assert.Equal(new[] { "LU 7 Lieque", "LU 5 Chize", "BL 13 Feishu" }, s.Rows);
    }

    [Fact]
    public void Back_returns_to_the_treatments_where_they_were_scrolled_and_taps_during_a_build_are_ignored()
    {
        // Releases the scene built with the instance before s is overwritten, since Dispose will
        // only reach the new one.
        s.Dispose();
        // Enough treatments for the list to scroll.
        s = new ListScene(ListScene.Combinations + string.Concat(Enumerable.Range(1, 30).Select(i => $"Treatment {i};LU_1\n")));
        // Guards the test's premise: in a list too short to scroll, position 40 could not be held
        // and the later check would mean nothing.
        Assert.True(s.page.scroller.ScrollSize > 100, "the fixture list does not scroll");
        s.page.scroller.ScrollPosition = 40;
        s.Settle();

        // The button is kept and clicked directly, with nothing settling in between, so that the
        // second click and the Back press arrive while the level is still building.
        var cough = s.Row("Cough").GetComponent<Button>()!;
        cough.onClick.Invoke();
        // The old rows are still on screen while the level builds: more taps there change nothing.
        Assert.True(s.page.list.IsBuilding);
        cough.onClick.Invoke();
        s.page.back.onClick.Invoke();
        s.Settle();
        // A counted second tap would add another name and a counted Back would remove this one, so
        // a single "Cough" shows that both were ignored.
        Assert.Equal(new[] { "Cough" }, s.page.list.breadcrumpTrailNames);
        Assert.Equal(new[] { "LU 7 Lieque", "LU 5 Chize", "BL 13 Feishu" }, s.Rows);
        // The new level starts at the top instead of taking over the 40 of the level above.
        Assert.Equal(0, s.page.scroller.ScrollPosition);

        s.Back();
        // Compared to three decimals, as the position is a floating-point value.
        Assert.Equal(40, s.page.scroller.ScrollPosition, 3);
        Assert.Contains("Cough", s.Rows);
        Assert.Empty(s.page.list.breadcrumpTrailNames);
        Assert.False(s.page.back.gameObject.activeSelf);
        // The list says so in its log in debug builds only.
        Assert.True(!Application.isDebugBuild || s.Logged("list scrolled back to 40"));
    }

    [Fact]
    public void Searching_co_gh_marks_both_pieces_and_going_back_from_a_result_shows_the_marked_results_again()
    {
        // The pieces are matched separately and without regard to case: "Cough" has both "Co" and
        // "gh", while "Common cold" has only the first and is left out. The marks keep the row's
        // own letters.
        Type("co gh");
        s.host.RunSeconds(1.1);
        const string marked = "<b><color=red>Co</color></b>u<b><color=red>gh</color></b>";
        Assert.Equal(new[] { marked }, s.Rows);

        s.Tap(marked);
        Assert.Equal(new[] { "LU 7 Lieque", "LU 5 Chize", "BL 13 Feishu" }, s.Rows);
        // Back leads to the search results and not to the full list, because the search text is
        // still in the field.
        s.Back();
        Assert.Equal(new[] { marked }, s.Rows);
        Assert.Equal("co gh", s.page.search.text);
    }

    /// <summary>
    /// "c" is one character short of the minimum, while "xyz" is long enough but occurs in no
    /// treatment, so each case gets its own message.
    /// </summary>
    [Theory]
    [InlineData("c", "need at least 2 characters to search...")]
    [InlineData("xyz", "no results found..")]
    public void A_search_that_cannot_list_anything_says_why_and_hides_the_list(string typed, string message)
    {
        Type(typed);
        s.host.RunSeconds(1.1);
        Assert.Empty(s.Rows);
        Assert.True(s.page.feedback.gameObject.activeSelf);
        Assert.Equal(message, s.page.feedback.text);
    }

    [Fact]
    public void A_bracket_is_searched_as_a_character_and_clearing_the_field_during_the_wait_returns_to_the_start()
    {
        // Read as a regular expression, "(whee" would be an unclosed group and fail to parse, so
        // the text has to be matched literally.
        Type("(whee");
        s.host.RunSeconds(1.1);
        Assert.Equal(new[] { "Asthma <b><color=red>(whee</color></b>zing)" }, s.Rows);

        Type("fev");
        // Half a second is shorter than the search wait, so "fev" is still pending when the field
        // is cleared. The 2 s that follow would let a search that was not cancelled replace the
        // full list with "Fever".
        s.host.RunSeconds(0.5);
        Type("");
        s.host.RunSeconds(2);
        Assert.Equal(Treatments, s.Rows);
        Assert.False(s.page.feedback.gameObject.activeSelf);
    }

    [Fact]
    public void Picking_by_meridian_fills_the_field_and_Go_to_flies_to_it_while_an_empty_field_is_marked_instead()
    {
        var hint = s.page.point.placeholder!;
        // Remembered before the empty press recolours the hint, so that Clear can be checked to
        // restore it.
        var hintColour = hint.color;
        int notFilled = 0;
        s.page.check.OnNotAllFieldsFilledIn.AddListener(() => notFilled++);
        s.page.goTo.onClick.Invoke();
        Assert.Equal(1, notFilled);
        Assert.Equal(Field.ErrorColor, hint.color);
        Assert.Null(s.Selected);

        s.page.byMeridian.onClick.Invoke();
        s.Settle();
        Assert.Equal(new[] { "Lung meridian", "Bladder meridian" }, s.LevelRows);
        s.TapLevel("Lung meridian");
        // Here LU 5 comes before LU 7, whereas the "Cough" row lists LU 7 first: that list follows
        // its treatment's own order.
        Assert.Equal(new[] { "LU 1 Zhongfu", "LU 5 Chize", "LU 7 Lieque" }, s.LevelRows);
        Assert.True(s.page.levelBack.gameObject.activeSelf);
        s.TapLevel("LU 7 Lieque");
        Assert.False(s.page.levelPanel.activeSelf);
        Assert.Equal("LU_7", s.page.point.GetString());
        Assert.Equal("LU 7 Lieque", s.page.point.maintext!.text);

        s.page.goTo.onClick.Invoke();
        Assert.Equal("LU 7 Lieque", s.Selected);
        // Still 1 from the empty press, so the filled field passed the check.
        Assert.Equal(1, notFilled);

        s.page.clear.onClick.Invoke();
        Assert.False(s.page.point.IsFieldFilledIn());
        Assert.Equal(hintColour, hint.color);
        Assert.True(hint.gameObject.activeSelf);
    }

    [Fact]
    public void The_level_list_search_lists_matching_points_of_every_meridian_in_bold_and_a_clear_returns_to_the_top()
    {
        s.page.byMeridian.onClick.Invoke();
        s.Settle();
        s.TapLevel("Lung meridian");
        s.page.levelSearch.text = "feI";
        s.Settle();
        Assert.Equal(new[] { "BL 13 <b>Fei</b>shu" }, s.LevelRows);
        s.TapLevel("BL 13 <b>Fei</b>shu");
        Assert.Equal("BL_13", s.page.point.GetString());

        s.page.byMeridian.onClick.Invoke();
        s.Settle();
        s.page.levelSearch.text = "zz";
        s.Settle();
        Assert.Empty(s.LevelRows);
        Assert.True(s.page.levels.noSearchResultsFound!.activeSelf);
        s.page.levelSearch.text = "";
        s.Settle();
        Assert.Equal(new[] { "Lung meridian", "Bladder meridian" }, s.LevelRows);
        // No earlier level is left to go back to, so clearing a search leads to the top and not to
        // a level opened before.
        Assert.Empty(s.page.levels.previousLevelsDataToDisplay);
        Assert.False(s.page.levels.noSearchResultsFound.activeSelf);
    }
}

/// <summary>
/// Each test makes its own scene because the data goes missing at different moments: the table
/// before the page is built, the levels file after.
/// </summary>
public class TreatmentsPageFileTests
{
    [Fact]
    public void Without_a_table_the_list_says_so_instead_of_failing()
    {
        using var s = new ListScene(combinations: null);
        Assert.Empty(s.Rows);
        Assert.Equal("missing file", s.page.feedback.text);
        Assert.True(s.Logged("csv file not supplied.."));
    }

    [Fact]
    public void A_missing_levels_file_shows_its_message_in_the_level_list()
    {
        using var s = new ListScene();
        // Deleted after the scene is built but before the level list opens, so the message appears
        // only if the file is read on opening.
        System.IO.File.Delete(System.IO.Path.Combine(s.root, "lists", "levels.csv"));
        s.page.byMeridian.onClick.Invoke();
        s.Settle();
        Assert.Empty(s.LevelRows);
        Assert.Equal("missing file", s.page.levels.feedbackLabel!.text);
        // The label must be visible through all its parents, so this also requires the level panel
        // to be open.
        Assert.True(s.page.levels.feedbackLabel.gameObject.activeInHierarchy);
    }
}
