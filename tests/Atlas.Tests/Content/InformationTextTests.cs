/*
 * Tests how a part's information text is found, shown and saved, through LocalTextFile_Pointer,
 * LocalTextFile_Read and LocalTextFile_Write. Load must come first, as it creates the scene and
 * ships one text for ST_36. Reader and Writer then add a component under test, a part is selected,
 * and scene.host.Step runs the frames in which reading and saving finish. Results are judged by
 * the shown text, the placeholder, the popup, the files on disk and the order of names in events.
 * xUnit makes a new instance for each test case, so scene and events start fresh.
 */
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Content;

/// <summary>Reading and editing a part's information text: pointers, the reader's results and the user's copy.</summary>
public class InformationTextTests : IDisposable
{
    const string ShippedText = "[NAMING]\n\n  ST 36 Zusanli  \n\nLeg Three Miles\n\n[INTRODUCTION]\n<b>Location:</b> below the knee\n[COMBINATIONS]\nST 36, P 6\n";

    /// <summary>
    /// Stays null until Load runs, which is why Dispose checks for null.
    /// </summary>
    ContentScene scene = null!;
    readonly List<string> events = new();

    public void Dispose() => scene?.Dispose();

    void Load(Languages language = Languages.english)
    {
        scene = new ContentScene(language);
        scene.WriteShipped("stomach", "ST_36", ShippedText, language);
    }

    /// <summary>
    /// Builds a reader that reads on each new selection and logs its three events. All readers of a
    /// test write to the same events list, so a test that compares events should use one reader or
    /// clear the list.
    /// </summary>
    LocalTextFile_Read Reader(string pointerName, bool onlyOnce = false)
    {
        var go = scene.rightPanel.AddRect("Reader").gameObject;
        // Its subscription is decided when it is enabled, so the settings come first.
        go.SetActive(false);
        var reader = go.AddComponent<LocalTextFile_Read>();
        reader.readOnEachNewSelection = true;
        reader.onlyReadOnceIfSameSelObj = onlyOnce;
        reader.pointerNameToUse = pointerName;
        reader.placeResultOnText = scene.rightPanel.AddLabel("Shown", "");
        reader.placeResultOnInput = scene.rightPanel.AddInputField("Edited", "", lineType: InputField.LineType.MultiLineNewline);
        reader.OnReadSucces.AddListener(() => events.Add("succes"));
        reader.OnReadFailed.AddListener(() => events.Add("failed"));
        reader.OnAnyResult.AddListener(() => events.Add("any"));
        go.SetActive(true);
        return reader;
    }

    /// <summary>
    /// Loading and error messages go to the input field's placeholder, not its text, so tests look
    /// for them here.
    /// </summary>
    static string Placeholder(LocalTextFile_Read reader) => ((Text)reader.placeResultOnInput!.placeholder!).text;

    /// <summary>
    /// The writer takes its text from the source field, so a test may fill the field after creating
    /// the writer but must do so before calling Write.
    /// </summary>
    LocalTextFile_Write Writer(string pointerName, InputField source)
    {
        var writer = scene.rightPanel.AddRect("Writer").gameObject.AddComponent<LocalTextFile_Write>();
        writer.pointerNameToUse = pointerName;
        writer.replaceWithInput = source;
        return writer;
    }

    // ---- pointers ------------------------------------------------------------------------------

    [Theory]
    [InlineData(Languages.dutch, "texts/[CurrLanguage]/stomach/ST_36.txt", "texts\\dutch\\stomach\\ST_36.txt")]
    [InlineData(Languages.spanish, "[CurrLanguage]/a/[CurrLanguage].txt", "spanish\\a\\spanish.txt")]
    [InlineData(Languages.dutch, "texts/lung/LU_1.txt", "texts\\lung\\LU_1.txt")]
    [InlineData(Languages.dutch, "", "")]
    public void Paths_get_the_language_folder_and_backslashes_once(Languages language, string path, string cleaned)
    {
        Load(language);
        var go = new GameObject("part");
        var pointers = go.AddComponent<LocalTextFile_Pointer>();
        pointers.localTextFilePointers.Add(new SaveLoadTextPointers
        {
            ID = "Info", loadPathPointer = new(BasePath.Resources, path), savePathPointer = new(BasePath.PersistantDataPath, path),
        });
        // No clean-up is asked for first: the look-up ignores case and hands back the list's own
        // entry, its paths already cleaned.
        var entry = pointers.GetSaveLoadPointerForID("INFO");
        Assert.Same(pointers.localTextFilePointers[0], entry);
        Assert.Equal(cleaned, entry!.loadPathPointer.relativePath);
        Assert.Equal(cleaned, entry.savePathPointer.relativePath);
        // Cleaning a second time must change nothing; an already filled-in language folder or
        // backslash has to survive it.
        pointers.CleanAllPointers();
        Assert.Equal(cleaned, pointers.localTextFilePointers[0].loadPathPointer.relativePath);
        // The copying look-up takes names as they are; the plain one ignores case.
        Assert.Empty(pointers.GetSpecificSaveLoadTextPointers(new List<string> { "INFO" }));
        Assert.NotSame(entry, pointers.GetSpecificSaveLoadTextPointers(new List<string> { "Info" }).Single());
    }

    [Fact]
    public void Read_paths_prefer_an_existing_user_copy_and_list_each_file_once()
    {
        Load();
        var part = scene.AddPart("ST 36", "stomach", "ST_36");
        var pointers = part.GetComponent<LocalTextFile_Pointer>()!;
        // The part has a pointer for each block name, all into one file, so the list of files has
        // a single entry.
        Assert.Single(pointers.GetAllUniqueReadFilePaths(false));
        Assert.Equal(BasePath.Resources, pointers.GetAllUniqueReadFilePaths(false)[0].basePath);
        Assert.Equal(PartTextPointers.BlockNames, pointers.GetAllUniqueTextblockPointers());

        scene.WriteUserCopy("stomach", "ST_36", "[NAMING]\nmine\n");
        Assert.Equal(BasePath.PersistantDataPath, pointers.GetAllUniqueReadFilePaths(false).Single().basePath);
        // Passing true leaves the user's copy out, so the shipped path comes back although a copy
        // now exists.
        Assert.Equal(BasePath.Resources, pointers.GetAllUniqueReadFilePaths(true).Single().basePath);
        Assert.All(pointers.GetAllTextPointers_Read(false), p => Assert.Equal(BasePath.PersistantDataPath, p.filePath.basePath));
    }

    // ---- reading -------------------------------------------------------------------------------

    [Fact]
    public void A_selection_shows_loading_then_the_trimmed_block_without_headers()
    {
        Load();
        var reader = Reader("naming");
        var part = scene.AddPart("ST 36", "stomach", "ST_36");
        scene.Select(part);
        // Selecting only starts the read. Until the next step the placeholder says loading and the
        // text is empty.
        Assert.Equal(ContentScene.Translated("loading"), Placeholder(reader));
        Assert.Equal("", reader.placeResultOnText!.text);

        scene.host.Step();
        // Blank lines at the ends go, the inner one stays; the lines themselves are shown as written.
        Assert.Equal("ST 36 Zusanli  \n\nLeg Three Miles", reader.placeResultOnText.text);
        Assert.Equal(reader.placeResultOnText.text, reader.placeResultOnInput!.text);
        Assert.Equal(new[] { "succes", "any" }, events);
        Assert.Same(part, reader.gottenFor);
        Assert.Null(scene.Popup);
    }

    [Fact]
    public void A_whole_file_read_hides_its_header_lines()
    {
        Load();
        var reader = Reader("everything");
        var go = new GameObject("whole");
        go.transform.SetParent(scene.model.transform);
        var part = PartBuilder.AddTappablePart(go, Vector3.zero, Vector3.forward);
        // Without a textBlockPointer the entry stands for the whole file, not for one block.
        go.AddComponent<LocalTextFile_Pointer>().localTextFilePointers.Add(new SaveLoadTextPointers
        {
            ID = "everything", loadPathPointer = new(BasePath.Resources, "texts/[CurrLanguage]/stomach/ST_36.txt"),
        });
        scene.Select(part);
        scene.host.Step();
        Assert.DoesNotContain("[", reader.placeResultOnText!.text);
        // In the file a [COMBINATIONS] line stands between these two; they become neighbours
        // because header lines are taken out, not blanked.
        Assert.Contains("<b>Location:</b> below the knee\nST 36, P 6", reader.placeResultOnText.text);
        Assert.Equal(new[] { "succes", "any" }, events);
    }

    [Fact]
    public void The_users_copy_wins_over_a_longer_shipped_text()
    {
        Load();
        // The copy holds one short block and still wins: the choice does not depend on which text
        // is longer.
        scene.WriteUserCopy("stomach", "ST_36", "[INTRODUCTION]\nmy note\n");
        var reader = Reader("INTRODUCTION");
        scene.Select(scene.AddPart("ST 36", "stomach", "ST_36"));
        scene.host.Step();
        Assert.Equal("my note", reader.placeResultOnText!.text);
    }

    /// <summary>
    /// Names the piece each case takes away; the test sets up everything else so that just this one
    /// can cause the failure.
    /// </summary>
    public enum Missing { PointerComponent, PointerName, File, Header, ReadableFolder }

    [Theory]
    [InlineData(Missing.PointerComponent, "noFileFoundAtPath")]
    [InlineData(Missing.PointerName, "noFileFoundAtPath")]
    [InlineData(Missing.File, "noFileFoundAtPath")]
    [InlineData(Missing.Header, "informationBlockNotFound")]
    [InlineData(Missing.ReadableFolder, "generalUnknownError")]   // the file is there, but texts are not read from that folder
    public void Each_missing_piece_gives_its_popup_placeholder_and_failure_events(Missing missing, string key)
    {
        Load();
        var reader = Reader(missing == Missing.PointerName ? "ANATOMY" : "INTRODUCTION");
        if (missing == Missing.ReadableFolder)
        {
            // Set by hand because the part's own pointers lead to Resources or the persistent
            // folder, never to StreamingAssets.
            reader.getPointerType = GetPointerType.manuallySetPointer;
            reader.loadFrom_filePath = new LocalFilePathPointer(BasePath.StreamingAssets, ContentScene.TextPath("stomach", "ST_36"));
            reader.textBlockPointer = new List<string> { "INTRODUCTION" };
        }
        SelectionObject part = missing switch
        {
            Missing.PointerComponent => scene.AddPart("bare"),
            Missing.File => scene.AddPart("ST 99", "stomach", "ST_99"),
            _ => scene.AddPart("ST 36", "stomach", "ST_36"),
        };
        // This copy has a header, so it is used in place of the shipped text, and the reader
        // reports the missing block instead of falling back.
        if (missing == Missing.Header) scene.WriteUserCopy("stomach", "ST_36", "[NAMING]\nonly a name\n");
        scene.Select(part);
        scene.host.Step();
        Assert.Equal(ContentScene.Translated("defaultErrorTitle") + "|" + ContentScene.Translated(key), scene.Popup);
        Assert.Equal(ContentScene.Translated(key), Placeholder(reader));
        Assert.Equal(new[] { "failed", "any" }, events);
        Assert.Null(reader.gottenFor);
    }

    [Fact]
    public void Without_the_error_flag_a_missing_file_shows_the_default_text_quietly()
    {
        Load();
        var reader = Reader("INTRODUCTION");
        // The flag silences the popup only: the failed event still fires. With
        // translateDefaultResult on, the placeholder shows the translation and not the key.
        reader.errorIfFileNonExistant = false;
        reader.translateDefaultResult = true;
        scene.Select(scene.AddPart("bare"));
        scene.host.Step();
        Assert.Null(scene.Popup);
        Assert.Equal(ContentScene.Translated("noInformationFound"), Placeholder(reader));
        Assert.Equal(new[] { "failed", "any" }, events);
    }

    [Theory]
    [InlineData("[NAMING]\n \n\t\n[INTRODUCTION]\nx\n", "NAMING", "succes")]   // a block of blanks
    public void Blank_text_shows_the_default_text(string copy, string pointer, string outcome)
    {
        Load();
        scene.WriteUserCopy("stomach", "ST_36", copy);
        var reader = Reader(pointer);
        // Leftover text from an earlier part must be cleared when the new one has nothing to show.
        reader.placeResultOnText!.text = "stale";
        scene.Select(scene.AddPart("ST 36", "stomach", "ST_36"));
        scene.host.Step();
        // translateDefaultResult is not set here, so the key itself appears. The event is still
        // succes, because the block was found and is merely blank.
        Assert.Equal("noInformationFound", Placeholder(reader));
        Assert.Equal("", reader.placeResultOnText.text);
        Assert.Equal(new[] { outcome, "any" }, events);
    }

    // A save cut short (or another program) can leave the copy empty or without headers: it must not hide the
    // shipped text, and the next save writes a whole copy (keeping a non-empty one aside).
    [Theory]
    [InlineData("")]
    [InlineData("  \n\n")]
    [InlineData("a note without any header\n")]
    public void An_empty_or_headerless_copy_shows_the_shipped_text_and_the_next_save_writes_a_whole_one(string copy)
    {
        Load();
        scene.WriteUserCopy("stomach", "ST_36", copy);
        var reader = Reader("naming");
        var part = scene.AddPart("ST 36", "stomach", "ST_36");
        scene.Select(part);
        scene.host.Step();
        Assert.Equal("ST 36 Zusanli  \n\nLeg Three Miles", reader.placeResultOnText!.text);
        Assert.Equal(new[] { "succes", "any" }, events);

        var field = scene.rightPanel.AddInputField("typed", "", lineType: InputField.LineType.MultiLineNewline);
        var writer = Writer("introduction", field);
        field.text = "mine";
        writer.Write();
        // Saving runs over several frames; four steps are enough for the file to be written and
        // the popup to appear.
        scene.host.Step(4);
        Assert.Equal(ContentScene.Translated("generalSuccesTitle") + "|" + ContentScene.Translated("informationEditSucces"), scene.Popup);
        var saved = scene.ReadUserCopy("stomach", "ST_36")!.SplitLines();
        // These lines match the shipped text, which shows that the save started from it and not
        // from the unusable copy.
        Assert.Equal(ShippedText.SplitLines().Take(7), saved.Take(7));
        Assert.Equal(new[] { "mine", "[COMBINATIONS]" }, saved.Skip(7).Take(2));

        var folder = Path.GetDirectoryName(Path.Combine(scene.PersistentRoot, ContentScene.TextPath("stomach", "ST_36")))!;
        // The old copy is set aside under a name ending in .damaged- and a suffix. A file of zero
        // length leaves nothing behind, but one with only blanks does.
        var kept = Directory.GetFiles(folder, "ST_36.txt.damaged-*");
        if (copy.Length == 0) Assert.Empty(kept);
        else Assert.Equal(copy, File.ReadAllText(Assert.Single(kept)));
    }

    [Fact]
    public void A_copy_saved_by_another_editor_in_windows_1252_keeps_its_characters_through_a_save()
    {
        Load();
        var copyPath = Path.Combine(scene.PersistentRoot, ContentScene.TextPath("stomach", "ST_36"));
        Directory.CreateDirectory(Path.GetDirectoryName(copyPath)!);
        File.WriteAllBytes(copyPath, Jingluo.Tests.Fixtures.HostileFixtures.Bytes("latin1-user-copy.txt"));
        scene.Select(scene.AddPart("ST 36", "stomach", "ST_36"));
        var field = scene.rightPanel.AddInputField("typed", "");
        var writer = Writer("INTRODUCTION", field);
        field.text = "new note";
        writer.Write();
        scene.host.Step(4);

        // The strict decoder throws on invalid bytes, so this proves the file is now UTF-8. The ú,
        // é, – and € stand in blocks the save did not edit and must come through the change of
        // encoding.
        Assert.Equal(new[] { "[NAMING]", "ST 36 Zúsanli – café", "[INTRODUCTION]", "new note", "[COMBINATIONS]", "ST 36, P 6 €", "" },
            File.ReadAllText(copyPath, new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true)).SplitLines());
    }

    [Fact]
    public void Reselecting_the_part_shown_with_read_once_shows_the_kept_lines_without_reading()
    {
        Load();
        var reader = Reader("INTRODUCTION", onlyOnce: true);
        var part = scene.AddPart("ST 36", "stomach", "ST_36");
        scene.Select(part);
        scene.host.Step();
        // The file changes behind the reader's back, so the shown text tells whether it was read
        // again.
        scene.WriteUserCopy("stomach", "ST_36", "[INTRODUCTION]\nchanged\n");
        events.Clear();

        // Reading again for the same part shows the kept lines at once, with no step needed, and
        // fires only the any event, since nothing was read that could succeed or fail.
        reader.Read();
        Assert.Equal("<b>Location:</b> below the knee", reader.placeResultOnText!.text);
        Assert.Equal(new[] { "any" }, events);

        reader.onlyReadOnceIfSameSelObj = false;
        reader.Read();
        scene.host.Step();
        Assert.Equal("changed", reader.placeResultOnText.text);
    }

    [Fact]
    public void Two_selections_in_one_frame_show_the_last_parts_text()
    {
        Load();
        scene.WriteShipped("stomach", "ST_35", "[INTRODUCTION]\nthe knee eye\n");
        var reader = Reader("INTRODUCTION");
        var first = scene.AddPart("ST 36", "stomach", "ST_36");
        var second = scene.AddPart("ST 35", "stomach", "ST_35");
        scene.Select(first);
        // The second selection comes before any step, so the first read is still under way. It
        // must be given up without a word: the events hold one result, not two.
        scene.Select(second);
        scene.host.Step(2);
        Assert.Equal("the knee eye", reader.placeResultOnText!.text);
        Assert.Same(second, reader.gottenFor);
        Assert.Equal(new[] { "succes", "any" }, events);
    }

    // ---- writing -------------------------------------------------------------------------------

    [Fact]
    public void The_first_save_of_a_block_creates_the_copy_from_the_shipped_text()
    {
        Load();
        var part = scene.AddPart("ST 36", "stomach", "ST_36");
        var field = scene.rightPanel.AddInputField("typed", "", lineType: InputField.LineType.MultiLineNewline);
        var writer = Writer("introduction", field);
        scene.Select(part);
        // The brackets are dropped on saving, giving "my own note", so typed text cannot turn into
        // a header and split the block.
        field.text = "my [own] note\nsecond line";
        writer.Write();
        Assert.True(scene.popups.loadingScreen.activeSelf);
        scene.host.Step(4);

        Assert.Equal(ContentScene.Translated("generalSuccesTitle") + "|" + ContentScene.Translated("informationEditSucces"), scene.Popup);
        var copy = scene.ReadUserCopy("stomach", "ST_36")!.SplitLines();
        Assert.Equal("[INTRODUCTION]", copy[6]);
        Assert.Equal(new[] { "my own note", "second line", "[COMBINATIONS]", "ST 36, P 6" }, copy.Skip(7).Take(4));
        Assert.Equal(ShippedText.SplitLines().Take(7), copy.Take(7));
        Assert.False(scene.popups.loadingScreen.activeSelf);

        var reader = Reader("INTRODUCTION");
        // The part was selected before this reader existed, so no selection triggers it and the
        // read is called directly.
        reader.Read();
        scene.host.Step();
        Assert.Equal("my own note\nsecond line", reader.placeResultOnText!.text);
    }

    [Fact]
    public void A_save_without_a_header_path_replaces_the_whole_copy()
    {
        Load();
        scene.WriteUserCopy("notes", "mine", "old\nlines\n");
        var field = scene.rightPanel.AddInputField("typed", "");
        // The empty name gives the writer no header path, and with a target set by hand the
        // field's text replaces the whole file. The empty last element below is the closing line
        // break.
        var writer = Writer("", field);
        writer.getPointerType = GetPointerType.manuallySetPointer;
        writer.saveTo_filePath = new LocalFilePathPointer(BasePath.PersistantDataPath, "texts\\english\\notes\\mine.txt");
        field.text = "all new";
        writer.Write();
        scene.host.Step(4);
        Assert.Equal(new[] { "all new", "" }, scene.ReadUserCopy("notes", "mine")!.SplitLines());
    }

    [Theory]
    [InlineData("USER", "[INTRODUCTION]|[USER] |second|[COMBINATIONS]")]
    [InlineData("INTRODUCTION", "[INTRODUCTION]|second|[COMBINATIONS]")]
    public void A_header_on_top_is_written_once_however_often_the_block_is_saved(string onTop, string expected)
    {
        Load();
        var field = scene.rightPanel.AddInputField("typed", "");
        var writer = Writer("INTRODUCTION", field);
        // An extra header goes directly under the block's own, written as "[USER] " with a
        // trailing space. If it has the block's own name, as in the second case, it is not written
        // again.
        writer.AddTextblockpointerOnTop = onTop;
        scene.Select(scene.AddPart("ST 36", "stomach", "ST_36"));
        // Saving twice shows that the second text replaces the first and that the extra header
        // does not pile up.
        foreach (string text in new[] { "first", "second" })
        {
            field.text = text;
            writer.Write();
            scene.host.Step(4);
        }
        var copy = scene.ReadUserCopy("stomach", "ST_36")!.SplitLines();
        int at = copy.IndexOf("[INTRODUCTION]");
        // Compares as many lines as the case expects: four with the extra header, three without.
        Assert.Equal(expected, string.Join("|", copy.Skip(at).Take(expected.Split('|').Length)));
        Assert.DoesNotContain("first", copy);
    }

    [Fact]
    public void A_copy_without_the_block_is_left_as_it_is_and_the_overlay_goes()
    {
        Load();
        // The copy has a header, so it counts as the user's own and is not replaced by the shipped
        // text. As the wanted block is missing, the save stops with the file unchanged.
        scene.WriteUserCopy("stomach", "ST_36", "[NAMING]\nonly a name\n");
        var field = scene.rightPanel.AddInputField("typed", "");
        var writer = Writer("INTRODUCTION", field);
        scene.Select(scene.AddPart("ST 36", "stomach", "ST_36"));
        field.text = "lost?";
        writer.Write();
        scene.host.Step(4);
        Assert.Equal(ContentScene.Translated("defaultErrorTitle") + "|" + ContentScene.Translated("informationBlockNotFound"), scene.Popup);
        Assert.Equal("[NAMING]\nonly a name\n", scene.ReadUserCopy("stomach", "ST_36"));
        Assert.True(scene.Logged("text block header not found..."));
        Assert.False(scene.popups.loadingScreen.activeSelf);
    }

    [Fact]
    public void Saves_that_cannot_be_made_write_nothing()
    {
        Load();
        var field = scene.rightPanel.AddInputField("typed", "");
        field.text = "text";
        var writer = Writer("INTRODUCTION", field);

        // With no part selected there is no path to save to, and the popup comes at once, without
        // a step.
        writer.Write();                                       // nothing selected
        Assert.Equal(ContentScene.Translated("defaultErrorTitle") + "|" + ContentScene.Translated("noFileFoundAtPath"), scene.Popup);

        scene.Select(scene.AddPart("ST 36", "stomach", "ST_36"));
        // No copy exists yet and the writer may not create one, so reading the copy gives null.
        writer.createFileIfNotExistsYet = false;
        writer.Write();
        scene.host.Step(4);
        Assert.Null(scene.ReadUserCopy("stomach", "ST_36"));

        writer.getPointerType = GetPointerType.manuallySetPointer;
        // Aims at the shipped text itself. The log line shows that the folder is the ground for
        // refusal, and the last assert that the file kept its content.
        writer.saveTo_filePath = new LocalFilePathPointer(BasePath.Resources, ContentScene.TextPath("stomach", "ST_36"));
        writer.Write();
        scene.host.Step(4);
        Assert.True(scene.Logged("can only save to persistant datapath!.."));
        Assert.Equal(ShippedText, System.IO.File.ReadAllText(System.IO.Path.Combine(scene.ContentRoot, ContentScene.TextPath("stomach", "ST_36"))));
    }
}
