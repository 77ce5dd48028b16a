// The atlas's readers of stored and shipped files under the mutation fuzzer (tests/Fixtures/Fuzz.cs): the
// XML records, text blocks, localisation tables, the model tables and the mesh. Each reader may fail only
// the way it documents (nothing read, or its own exception). JINGLUO_FUZZ_SECONDS sets the time per reader.
using System.IO;
using System.Text;
using Jingluo.App.Content;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;
using Jingluo.Tests.Fixtures;
using Xunit.Abstractions;

namespace Jingluo.Atlas.Tests.Foundation;

/// <summary>
/// Each test gives the fuzzer seed inputs and a callback that runs the readers on mutated bytes.
/// Exceptions a reader is allowed to throw are caught inside the callback; anything else escapes to
/// the fuzzer, and Check fails the test if the report counts a fault.
/// </summary>
public sealed class FuzzTests(ITestOutputHelper output) : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string scratch = Path.Combine(Path.GetTempPath(), "jingluo-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(scratch)) Directory.Delete(scratch, true);
    }

    /// <summary>
    /// The report is written out before the assertion, so a failing run leaves its numbers too. The
    /// file is appended to and gathers the reports of several tests and runs.
    /// </summary>
    void Check(FuzzReport report)
    {
        output.WriteLine(report.ToString());
        File.AppendAllText(Path.Combine(AppContext.BaseDirectory, "fuzz-report.txt"), report + Environment.NewLine);
        Assert.True(report.Faults == 0, report.ToString());
    }

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
    static string Text(byte[] data) => FileLayer.DecodeText(data);
    /// <summary>
    /// Fragments that random byte changes would seldom form: document types with entities, nil
    /// markers, unclosed sections, and numbers at or past a limit, such as 2147483647 for int and
    /// 1e39, which is too large for float.
    /// </summary>
    static readonly string[] XmlTokens = ["<", ">", "</", "/>", "<?xml version=\"1.0\" encoding=\"utf-16\"?>", "<!DOCTYPE a [<!ENTITY e \"x\">]>", "&e;", "&amp;", "<![CDATA[", "]]>", "xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\"", "xsi:nil=\"true\"", "<string>", "</string>", "2147483647", "-1", "NaN", "1e39"];

    [Fact]
    public void Xml_records()
    {
        // There is one seed for each record type, but a mutated text is read as all three, so a
        // reader also meets well-formed XML meant for another type.
        byte[][] seeds =
        [
            Utf8(xmlExtensions.SerializeXml(new List<AppVersionDataManager.VersionData> { new() { applicationVersion = "1.0", dateTime_FirstUsed = "-8584000000000000000", timesOpened = 3 } })),
            Utf8(xmlExtensions.SerializeXml(new AppSettings { UIMultiplier = 1.2f })),
            Utf8(xmlExtensions.SerializeXml(new List<string> { "id-A", "id-B" })),
        ];
        // Nothing is caught here: DeserializeXml has to answer unreadable text by returning, so
        // any exception counts against it.
        Check(Fuzz.Run("xml records", seeds, data =>
        {
            var text = Text(data);
            xmlExtensions.DeserializeXml<List<AppVersionDataManager.VersionData>>(text);
            xmlExtensions.DeserializeXml<AppSettings>(text);
            xmlExtensions.DeserializeXml<List<string>>(text);
        }, 4L << 20, XmlTokens, allocationPerByte: 32));
    }

    [Fact]
    public void Text_blocks()
    {
        // A shipped text, a user's copy in another encoding, and a small block text whose
        // introduction has a header but no lines.
        byte[][] seeds =
        [
            File.ReadAllBytes(HostileFixtures.RepoFile("content", "texts", "english", "stomach", "ST.txt")),
            HostileFixtures.Bytes("latin1-user-copy.txt"),
            Utf8("[NAMING]\nx\n[INTRODUCTION]\n[ST_36]\ny\n[COMBINATIONS]\n"),
        ];
        // The paths cover one and two levels, and the last names its headers in the reverse of
        // their order in the third seed.
        List<string>[] paths = [["NAMING"], ["INTRODUCTION"], ["ST_36", "COMBINATIONS"], ["COMBINATIONS", "NAMING"]];
        Check(Fuzz.Run("text blocks", seeds, data =>
        {
            var lines = Text(data).SplitLines();
            foreach (var path in paths)
            {
                // Each call has its own catch, so a header missing for one reader does not keep
                // the same lines from the next.
                try { LocalDataTools.GetTextBlockTreeDepth(lines, path, true); } catch (HeaderNotFoundException) { }
                try { LocalDataTools.GetTextBlockOneDimension(lines, path, false); } catch (HeaderNotFoundException) { }
                try { LocalDataTools.ReplaceTextBlock(lines, ["mine"], path); } catch (HeaderNotFoundException) { }
            }
            // This call stands outside the catches because it looks for no header and so has no
            // accepted exception. It gets its own copy of the lines.
            LocalDataTools.RemoveTextBlockPointers(new List<string>(lines));
        }, 1L << 20, allocationPerByte: 2048, tokens: ["[", "]", "[NAMING]", "[INTRODUCTION]", "[COMBINATIONS]", "[ST_36]", "\n", "\r\n", "\r", " "]));
    }

    [Fact]
    public void Localisation_tables()
    {
        byte[][] seeds =
        [
            File.ReadAllBytes(HostileFixtures.RepoFile("content", "localisation", "general.csv")),
            Utf8("KEY;ENGLISH;DUTCH;SPANISH\nloading;Loading;Laden;Cargando\r\n"),
        ];
        // The table wakes as the one every look-up uses: the one before it is put back, so no later test
        // translates through a fuzzed dictionary.
        var previous = Localization.script;
        var table = new GameObject("localisation").AddComponent<Localization>();
        try
        {
            Check(Fuzz.Run("localisation tables", seeds, data =>
            {
                // Emptied for each input, so entries do not pile up and a failure depends on one
                // input, not on those before it.
                table.defaultDictionary.Clear();
                table.AddCsvToDictionary(new TextAsset("general", Text(data)));
            }, 1L << 20, allocationPerByte: 128, tokens: [";", "\n", "\r\n", "KEY", "ENGLISH", "\"", ";;;;"]));
        }
        finally
        {
            // The table is destroyed first and the reference restored last, so nothing the
            // component does while being destroyed can undo the restoration.
            Object.DestroyImmediate(table.gameObject);
            Localization.script = previous;
        }
    }

    [Fact]
    public void Model_tables_and_mesh()
    {
        Directory.CreateDirectory(scratch);
        var model = HostileFixtures.RepoFile("content", "model");
        // Only the first lines of a table are taken, which keeps the seeds small while retaining
        // real rows; the closing newline ends the last row.
        byte[] Head(string file, int lines) => Utf8(string.Join("\n", File.ReadLines(Path.Combine(model, file)).Take(lines)) + "\n");
        var mesh = new MemoryStream();
        // The project's own writer produces the mesh seed, a single triangle of three positions,
        // three normals and three indices, so mutation starts from a file in the current format.
        ModelData.WriteMesh(mesh, new MeshData { Positions = [0, 0, 0, 1, 0, 0, 0, 1, 0], Normals = [0, 0, 1, 0, 0, 1, 0, 0, 1], Indices = [0, 1, 2] });
        byte[][] seeds = [Head("points.csv", 6), Head("meridians.csv", 2), Head("landmarks.csv", 6), mesh.ToArray()];
        var file = Path.Combine(scratch, "table.csv");
        Check(Fuzz.Run("model tables and mesh", seeds, data =>
        {
            File.WriteAllBytes(file, data);
            // The same bytes go to the three table readers and the mesh reader, whichever seed
            // they came from. The catch is inside the loop, so a rejection by one reader still
            // lets the others run.
            foreach (var load in new Action[] { () => ModelData.LoadPoints(file), () => ModelData.LoadMeridians(file), () => ModelData.LoadLandmarks(file) })
            {
                try { load(); } catch (ModelDataException) { }
            }
            try { ModelData.ReadMesh(new MemoryStream(data)); } catch (ModelDataException) { }
        }, 1L << 20, allocationPerByte: 256, tokens: [";", "\n", ",", "|", " ", "NaN", "1e39", "-0", "#FFFFFF"]));
    }
}
