/*
 * Checks, with the full point tables loaded, that a typed search leads to the right part and its
 * text, and that an edit in the information panel reaches the user's copy and later searches. Each
 * test starts with Load, which fills the model with parts before building the two panels over it
 * and runs one frame. From there the tests act through scene.host, so every delay is a count of
 * stepped frames, and clicks land on the Centre of a control. The content fixture is shared by the
 * tests, while the scene belongs to one test and ends with Dispose.
 */
using System.IO;
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Content;

/// <summary>The search field, result list and information panel as the working scene builds them, over every
/// shipped point text, driven through real pointer and keyboard input.</summary>
public class SearchSceneTests : IDisposable
{
    static readonly ContentFixture content = new();
    ContentScene scene = null!;
    SearchPanel search = null!;
    InformationPanel information = null!;

    public void Dispose() => scene?.Dispose();

    /// <summary>
    /// Builds one parent per meridian and under it one part for a midline point, or two parts of
    /// the same name at mirrored X for the others. A point missing from the app's table goes by its
    /// code. The parts must stand before the search panel is built over scene.model.
    /// </summary>
    void Load(Languages language)
    {
        scene = new ContentScene(language, content.ContentFolder);
        foreach (var group in content.Points.GroupBy(p => p.Meridian))
        {
            var meridian = new GameObject(group.Key);
            meridian.transform.SetParent(scene.model.transform, false);
            foreach (var point in group)
                foreach (float side in point.Side == "midline" ? new[] { 0f } : new[] { 1f, -1f })
                {
                    string name = content.App.ByKey.TryGetValue(point.Code, out var cells) ? cells[1] : point.Code;
                    var part = scene.AddPart(name, PartTextPointers.FolderOf(point.Meridian), point.Code,
                        new Vector3(side * (10 + point.Number % 7), 40 + point.Number, -5));
                    part.transform.SetParent(meridian.transform, true);
                }
        }
        search = SearchPanelBuilder.Build(scene.topBar, scene.leftPanel,
            new GetChildrenOptions { parents = new() { scene.model }, includeChildren = true });
        information = InformationPanelBuilder.Build(scene.rightPanel);
        scene.host.Step();
    }

    /// <summary>
    /// Corners 0 and 2 are opposite each other, bottom left and top right, so their mean is the
    /// middle whatever the pivot.
    /// </summary>
    static Vector2 Centre(Component c)
    {
        var corners = new Vector3[4];
        ((RectTransform)c.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].x + corners[2].x) / 2, (corners[0].y + corners[2].y) / 2);
    }

    /// <summary>
    /// Looks through the cells the recycling list has active now, so null can also mean that the
    /// row is scrolled out of view.
    /// </summary>
    SearchSelectionObjects_Element? Row(string partName) =>
        search.list.ActiveCells.Cast<SearchSelectionObjects_Element>().FirstOrDefault(r => r.searchItemName!.text == partName);

    [Theory]
    [InlineData(Languages.english, "zusanli", "Leg Three Miles")]
    [InlineData(Languages.dutch, "mijlen been", "Drie Mijlen van het Been")]
    [InlineData(Languages.spanish, "millas pierna", "Tres Millas de la Pierna")]
    public void Typing_a_name_lists_the_point_and_tapping_it_flies_there_and_shows_its_text(Languages language, string typed, string shownName)
    {
        Load(language);
        scene.host.Click(Centre(search.field));
        scene.host.Input.Type(typed);
        scene.host.Step();
        Assert.Equal(typed, search.field.text);

        // The wait is 1 s of 0.02 s frames: the list is there one frame after it ends, not before.
        scene.host.Step(49);
        // One frame above plus these 49 make 50 frames, exactly 1 s.
        Assert.Null(Row("ST 36 Zusanli"));
        scene.host.Step(2);
        var row = Row("ST 36 Zusanli");
        Assert.NotNull(row);
        // A point can fill several rows, one for each text it was found in. Every one needs a
        // mark, but only the naming row has to show the translated name.
        var rows = search.list.ActiveCells.Cast<SearchSelectionObjects_Element>().Where(r => r.searchItemName!.text == "ST 36 Zusanli").ToList();
        Assert.All(rows, r => Assert.Contains("<b><color=red>", r.searchFoundContent!.text));
        Assert.Contains(rows, r => r.searchFoundContent!.text.Contains("<b>Found in: NAMING</b>\n", StringComparison.Ordinal)
            && RichText.Strip(r.searchFoundContent.text).Contains(shownName, StringComparison.Ordinal));

        scene.host.Click(Centre(row!));
        var selected = scene.selection.manager.getSingleSelection();
        Assert.Equal("ST 36 Zusanli", selected?.name);
        scene.host.Step(2);
        Assert.Equal("ST 36 Zusanli", information.title!.text);
        // The expected text is the first line under the header in the shipped file of this
        // language; a file without that header fails here.
        string introduction = File.ReadAllText(Path.Combine(content.ContentFolder, "texts", language.ToString(), "stomach", "ST_36.txt"))
            .SplitLines().SkipWhile(l => l != "[INTRODUCTION]").Skip(1).First();
        Assert.StartsWith(introduction, information.body!.text);

        // Gives the camera flight time to end before its pivot is compared with the part's own
        // target.
        scene.host.RunSeconds(6);
        var goal = selected!.GetComponent<Jingluo.Atlas.Model.AutoLocate>()!.Position;
        Assert.True(Vector3.Distance(scene.rig.pivot.position, goal) < 0.5f);
    }

    [Fact]
    public void Editing_in_the_panel_saves_the_users_copy_and_the_search_finds_it()
    {
        Load(Languages.english);
        // Left and right parts share the name, so First takes either one; both point to the same
        // text.
        var part = scene.model.GetComponentsInChildren<Jingluo.Atlas.Model.SelectionObject>().First(p => p.name == "ST 36 Zusanli");
        scene.Select(part);
        scene.host.Step(2);
        Assert.False(information.editing);

        scene.host.Click(Centre(information.editButton!));
        Assert.True(information.editing);
        Assert.StartsWith("<b>Location:</b>", information.editor!.text);
        string shown = information.body!.text;

        // A second press leaves the edit: the panel and the next edit start from the shown text again.
        information.editor.text = "draft";
        scene.host.Click(Centre(information.editButton!));
        Assert.False(information.editing);
        scene.host.Click(Centre(information.editButton!));
        Assert.Equal(shown, information.editor.text);
        Assert.Equal(shown, information.body.text);

        // Square brackets mark block headers in the text files, and the saved text comes back
        // without them.
        information.editor.text = "Press firmly [twice] a day.";
        scene.host.Click(Centre(information.saveButton!));
        scene.host.Step(4);

        Assert.False(information.editing);
        Assert.Equal("Press firmly twice a day.", information.body!.text);
        Assert.Equal(ContentScene.Translated("generalSuccesTitle") + "|" + ContentScene.Translated("informationEditSucces"), scene.Popup);
        var copy = scene.ReadUserCopy("stomach", "ST_36")!;
        // The next header must follow directly, which shows that the block was replaced as a whole
        // and the rest of the file kept its place.
        Assert.Contains("[INTRODUCTION]\nPress firmly twice a day.\n[COMBINATIONS]", copy.ReplaceLineEndings("\n"));
        Assert.Contains("[NAMING]\nST 36 Zusanli", copy.ReplaceLineEndings("\n"));

        // FindResults runs the search directly, without the field and its wait.
        Assert.Contains(search.manager.FindResults("firmly"), r => r.associatedGo!.name == "ST 36 Zusanli");
    }

    [Fact]
    public void Edit_puts_the_caret_in_the_field_which_grows_with_its_text_inside_its_scroll_view()
    {
        Load(Languages.english);
        var part = scene.model.GetComponentsInChildren<Jingluo.Atlas.Model.SelectionObject>().First(p => p.name == "ST 36 Zusanli");
        scene.Select(part);
        scene.host.Step(2);
        scene.host.Click(Centre(information.editButton!));
        scene.host.Step();
        var editor = information.editor!;
        Assert.True(editor.isFocused);
        // The caret waits at the end: focusing selects nothing, so the first key typed replaces nothing.
        Assert.Equal(editor.text.Length, editor.caretPosition);
        Assert.Equal(editor.caretPosition, editor.selectionAnchorPosition);

        var view = editor.GetComponentInParent<ScrollRect>()!;
        float viewHeight = ((RectTransform)view.transform).rect.height;
        editor.text = "short";
        scene.host.Step();
        // A short text leaves the field as tall as the view, to one decimal, so a click anywhere
        // in the view still lands on the field.
        Assert.Equal(viewHeight, ((RectTransform)editor.transform).rect.height, 1);
        // Eighty lines need far more than the view holds, so the field itself must grow and leave
        // the scrolling to its parent.
        editor.text = string.Join("\n", Enumerable.Repeat("a line of the user's own notes", 80));
        scene.host.Step(2);
        Assert.True(((RectTransform)editor.transform).rect.height > 2 * viewHeight);
    }
}
