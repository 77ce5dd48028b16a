// The content-authoring tools: the combinations import into point texts, the source splitter and the
// skeleton files, in a small content scene with its own content and persistent folders.
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Content;

/// <summary>
/// Runs the authoring tools as components in a ContentScene and checks the files they leave on
/// disk. Each test gets its own scene with fresh temporary folders, writes shipped texts where it
/// needs them, runs a tool and reads the result back from the persistent folder or the splitter's
/// output folder. The refusals are checked too, by what is missing on disk and by what the host's
/// log says.
/// </summary>
public sealed class AuthoringToolsTests : IDisposable
{
    readonly ContentScene scene = new();

    public void Dispose() => scene.Dispose();

    const string Intro = "[NAMING]\nST 36 Zusanli\n[INTRODUCTION]\n<b>Indications:</b> dizziness, knee pain.\n";

    /// <summary>
    /// Runs one import to its end. The text has to be set before AddNow, and the work finishes over
    /// later host steps, so the host is run until done is set; an import that is still busy at the
    /// limit of 200 fails here and not in a later comparison.
    /// </summary>
    void Import(string csv)
    {
        var tool = new GameObject("import").AddComponent<tempCombinationsAdd>();
        tool.textToEdit = csv;
        tool.AddNow();
        Assert.True(scene.host.RunUntil(() => tool.done, 200));
    }

    /// <summary>
    /// The user copy as lines, without byte-order mark, carriage returns or closing newlines, so
    /// tests compare content only. A file that was never written gives one empty string, not null
    /// or an empty array.
    /// </summary>
    string[] UserCopy(string folder, string code) =>
        (scene.ReadUserCopy(folder, code) ?? "").TrimStart('\uFEFF').Replace("\r\n", "\n").TrimEnd('\n').Split('\n');

    [Fact]
    public void Treatments_are_appended_under_one_combinations_block_once_per_point_and_a_second_run_adds_nothing()
    {
        foreach (var code in new[] { "ST_36", "ST_37", "ST_38" })
        {
            scene.AddPart(code, "stomach", code);
            scene.WriteShipped("stomach", code, Intro);
        }
        // Replaces the plain ST_36 text of the loop with one that already has a combinations
        // block, so ST_36 shows appending to a block while ST_37 and ST_38 show a block being
        // made.
        scene.WriteShipped("stomach", "ST_36", Intro + "[COMBINATIONS]\n<b>COMBINATIONS</b>\n•knee PAIN: ST_36, GB_34\n");
        // "Dizziness" is named among the indications but not listed: it is added. "Knee pain" is listed
        // (in another letter case): nothing. The header line is known by its column names, so a treatment
        // with "selectionobjects" in its text is a treatment like any other.
        const string csv = "TREATMENT;SELECTIONOBJECTS\nDizziness;ST_36|ST_37|ST_38\nKnee pain;ST_36\nselectionobjects review;ST_37\n\nshort\n";
        Import(csv);

        Assert.Equal(new[] { "[NAMING]", "ST 36 Zusanli", "[INTRODUCTION]", "<b>Indications:</b> dizziness, knee pain.",
            "[COMBINATIONS]", "<b>COMBINATIONS</b>", "•knee PAIN: ST_36, GB_34", "•Dizziness: ST_36, ST_37, ST_38" }, UserCopy("stomach", "ST_36"));
        // A new block is set off from the introduction by an empty line, and the title is written
        // once although two treatments follow.
        Assert.Equal(new[] { "[NAMING]", "ST 36 Zusanli", "[INTRODUCTION]", "<b>Indications:</b> dizziness, knee pain.",
            "", "[COMBINATIONS]", "<b>COMBINATIONS</b>", "•Dizziness: ST_36, ST_37, ST_38", "•selectionobjects review: ST_37" }, UserCopy("stomach", "ST_37"));
        Assert.Equal("•Dizziness: ST_36, ST_37, ST_38", UserCopy("stomach", "ST_38").Last());

        // The raw texts are kept, not the normalised lines, so a second run that only changed line
        // endings or added a newline would fail as well.
        var before = new[] { "ST_36", "ST_37", "ST_38" }.Select(c => scene.ReadUserCopy("stomach", c)).ToArray();
        Import(csv);
        Assert.Equal(before, new[] { "ST_36", "ST_37", "ST_38" }.Select(c => scene.ReadUserCopy("stomach", c)));
    }

    /// <summary>
    /// Two ways to have nothing to import: blank lines only, which is logged, and a header without
    /// the expected column names. The user copy must stay absent even though the second csv names a
    /// real part.
    /// </summary>
    [Fact]
    public void An_empty_csv_or_one_without_the_columns_writes_nothing()
    {
        scene.AddPart("ST_36", "stomach", "ST_36");
        scene.WriteShipped("stomach", "ST_36", Intro);
        Import("\n\n");
        Assert.True(scene.Logged("csv file empty.."));
        Import("NAME;POINTS\nDizziness;ST_36\n");
        Assert.Null(scene.ReadUserCopy("stomach", "ST_36"));
    }

    /// <summary>
    /// One section as the splitter reads it: the separator line, the point's name on the next line,
    /// then the text lines.
    /// </summary>
    static string Section(string point, params string[] lines) =>
        TEMPGETPOINTTOFILE.Separator + "\n" + point + "\n" + string.Join("\n", lines) + "\n";

    /// <summary>
    /// The cases hold markers that overlap. SP_6 also contains P_6 but belongs to the spleen, and
    /// GB_bladder_BL_1 goes to gallbladder although bladder and BL are in it too.
    /// </summary>
    [Theory]
    [InlineData("GB_20", "gallbladder")]
    [InlineData("SP_6", "spleen")]
    [InlineData("P_6", "pericardium")]
    [InlineData("GB_bladder_BL_1", "gallbladder")]
    [InlineData("LIV_3", "liver")]
    [InlineData("Yintang", "extraordinary")]
    public void The_splitter_picks_the_folder_by_the_first_marker_in_order(string point, string folder) =>
        Assert.Equal(folder, TEMPGETPOINTTOFILE.FolderFor(point));

    [Fact]
    public void The_splitter_writes_each_section_the_last_included_and_skips_a_name_that_is_not_a_plain_file_name()
    {
        string output = Path.Combine(scene.root, "split");
        var splitter = new GameObject("splitter").AddComponent<TEMPGETPOINTTOFILE>();
        splitter.enabled = false;
        splitter.outputFolder = output;
        // The first section carries the line rules: blank lines are dropped, outer spaces trimmed,
        // and the underscore line ends the collecting, so "not collected" must not appear. SP_6
        // has no separator after it and must still be written.
        splitter.originalFile = "preface, ignored\n"
            + Section("GB_20", "", "[NAMING]", "  GB 20 Fengchi  ", "[INTRODUCTION]", "Headache.", "", "___________ notes", "not collected")
            + Section("../../evil", "[NAMING]", "escape")
            + Section("SP_6", "[NAMING]", "SP 6 Sanyinjiao", "");
        var written = splitter.Split();

        Assert.Equal(new[] { Path.Combine(output, "gallbladder", "GB_20.txt"), Path.Combine(output, "spleen", "SP_6.txt") }, written);
        Assert.Equal(new[] { "[NAMING]", "GB 20 Fengchi", "[INTRODUCTION]", "Headache." }, File.ReadAllLines(written[0]));
        Assert.Equal(new[] { "[NAMING]", "SP 6 Sanyinjiao" }, File.ReadAllLines(written[1]));
        // The refused name leaves no folder behind, not even an empty one.
        Assert.Equal(new[] { "gallbladder", "spleen" }, Directory.GetDirectories(output).Select(Path.GetFileName).Order());
        Assert.True(scene.Logged("is not a plain file name"));
    }

    [Fact]
    public void The_splitter_refuses_the_programs_own_folder_and_no_folder()
    {
        // The program's folder itself, a folder below it, and no folder at all: each attempt must
        // return no files and log one refusal, which makes the three counted at the end.
        foreach (var folder in new[] { AppContext.BaseDirectory, Path.Combine(AppContext.BaseDirectory, "texts"), "" })
        {
            var splitter = new GameObject("splitter").AddComponent<TEMPGETPOINTTOFILE>();
            splitter.enabled = false;
            splitter.outputFolder = folder;
            splitter.originalFile = Section("GB_20", "[NAMING]", "x");
            Assert.Empty(splitter.Split());
        }
        Assert.False(Directory.Exists(Path.Combine(AppContext.BaseDirectory, "gallbladder")));
        Assert.Equal(3, scene.host.Log.Count(e => e.message.StartsWith("source not split: ")));
    }

    [Fact]
    public void Skeleton_files_get_each_header_once_and_pointer_paths_are_copied_in_memory()
    {
        // The part's pointers lead to the stomach/ST_36 text, the file that the copier then fills.
        var part = scene.AddPart("ST_36", "stomach", "ST_36").gameObject;
        var copier = new GameObject("copier").AddComponent<LocalTextFile_Copy>();
        copier.gosToUse = new GetChildrenOptions { parents = new List<GameObject> { part } };
        copier.saveNewTextPath_childFilePointerID = "naming";
        copier.addTextToFileData.AddRange(new[]
        {
            new LocalTextFile_Copy.addTextToFile { underHeader_optional = "NAMING", customLine_optional = "name here" },
            new LocalTextFile_Copy.addTextToFile { underHeader_optional = "NAMING", customLine_optional = "never written" },
            new LocalTextFile_Copy.addTextToFile { underHeader_optional = "COMBINATIONS" },
        });
        copier.CopyText();
        // UserCopy cuts the closing newlines, so one empty entry is appended to stand for the
        // blank after the last header: four lines become the five compared. The second NAMING
        // entry must have left no trace.
        Assert.Equal(new[] { "[NAMING]", "name here", "", "[COMBINATIONS]", "" }, UserCopy("stomach", "ST_36").Append("").ToArray()[..5]);

        var pointers = part.GetComponent<LocalTextFile_Pointer>()!;
        copier.copyFilePathPointers.Add(new LocalTextFile_Copy.copyFilePathPointer
        {
            pointerIDToCopyFrom = "naming", pointerIDToCopyTo = "COMBINATIONS", copyHeaders = true, pointerIDHeadersToSet = { "NAMING" },
        });
        // Changes the pointer component only: the COMBINATIONS pointer takes over the header list
        // set above, which is read back from the component and not from a file.
        copier.CopyPointerIDs();
        Assert.Equal(new[] { "NAMING" }, pointers.GetSaveLoadPointerForID("COMBINATIONS")!.textBlockPointer);
    }
}
