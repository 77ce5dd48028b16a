// Editing a part's information text in the window: Edit puts the caret in the text at once, Cancel leaves
// without saving, Save keeps the user's copy, and "Restore original" removes that copy after asking. A copy
// that cannot be written leaves the edit open with what was typed.
using Jingluo.Atlas.Model;

namespace Jingluo.App.Tests;

public class EditTextTests
{
    /// <summary>Selects ST 36 and waits until its text shows, the first selection's notice closed.</summary>
    static Jingluo.Atlas.Content.InformationPanel ShowST36(HeadlessWorkingScene w)
    {
        var st36 = w.scene.Model!.Points.First(p => p.data.Code == "ST_36").part.GetComponent<SelectionObject>()!;
        w.scene.Selection.manager.select(st36);
        w.host.RunSeconds(1.5);
        if (w.PopupTitle != null) w.PressKey(KeyCode.Escape);
        w.Step(30);
        return w.scene.Information!;
    }

    [Fact]
    public void Edit_types_at_once_Cancel_keeps_nothing_Save_keeps_a_copy_and_Restore_original_removes_it()
    {
        using var w = new HeadlessWorkingScene();
        var panel = ShowST36(w);
        string shipped = panel.body!.text;
        Assert.Contains("Location", shipped);
        string copy = Path.Combine(Application.persistentDataPath, "texts", "english", "stomach", "ST_36.txt");

        w.ClickText("Edit");
        Assert.True(panel.editor!.isFocused, "Edit did not put the caret in the text");
        Assert.False(panel.restoreButton!.gameObject.activeInHierarchy, "there is no copy to restore yet");
        w.Input.Type(" my note");
        w.Step(2);
        w.ClickText("Cancel");
        Assert.False(panel.editing);
        Assert.Equal(shipped, panel.body.text);
        Assert.False(File.Exists(copy));

        w.ClickText("Edit");
        w.Input.Type(" my note");
        w.Step(2);
        w.ClickText("Save");
        w.Step(10);
        Assert.True(File.Exists(copy));
        Assert.EndsWith("my note", panel.body.text);
        Assert.Equal("Success", w.PopupTitle);
        w.ClickText("Ok");
        w.Step(30);

        w.ClickText("Edit");
        Assert.True(panel.restoreButton.gameObject.activeInHierarchy);
        w.ClickText("Restore original");
        w.Step(30);
        Assert.Equal("Warning", w.PopupTitle);
        Assert.True(File.Exists(copy), "nothing goes before the answer");
        w.ClickText("Yes");
        w.Step(30);
        Assert.False(File.Exists(copy));
        Assert.False(panel.editing);
        Assert.Equal(shipped, panel.body.text);
    }

    [Fact]
    public void An_edit_that_cannot_be_written_says_so_and_stays_open_with_what_was_typed()
    {
        using var w = new HeadlessWorkingScene();
        var panel = ShowST36(w);
        string shipped = panel.body!.text;
        // A file where the copies' folder should be: the copy cannot be written, whatever the permissions.
        File.WriteAllText(Path.Combine(Application.persistentDataPath, "texts"), "");

        w.ClickText("Edit");
        w.Input.Type(" my note");
        w.Step(2);
        w.ClickText("Save");
        w.Step(10);
        Assert.Equal("Error", w.PopupTitle);
        Assert.Equal(Jingluo.Atlas.Foundation.Localization.Localize(Jingluo.Atlas.Content.LocalTextFile_Write.WriteFailedKey), w.scene.Popups.popupManager.message!.text);
        Assert.True(panel.editing, "the edit closed although nothing was saved");
        Assert.EndsWith("my note", panel.editor!.text);
        Assert.Equal(shipped, panel.body.text);
    }
}
