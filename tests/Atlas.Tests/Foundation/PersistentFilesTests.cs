/*
 * Checks the text store and the XML record files on a real folder: creating folders, writing and
 * reading lines, the exceptions for missing or refused paths, and the round trip of a record. Each
 * test gets a new engine context and a folder name of its own under the temp path, and Dispose
 * restores the context and deletes the folder. Paths given to the helpers are relative to that
 * folder, while the tests look at the disk directly through File and Directory. Writing needs the
 * folder to exist, so CreateFileAndFolders_PersistantDataPath comes before a write or a save.
 */
using System.IO;
using System.Text;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Foundation;

/// <summary>The text store and the XML record files against a fresh persistent folder per test.</summary>
public class PersistentFilesTests : IDisposable
{
    readonly EngineContext previous;
    readonly string root;

    public PersistentFilesTests()
    {
        previous = EngineContext.Current;
        EngineContext.Current = new EngineContext();
        // Only the name is made here, not the folder, so a test can see what the helpers create.
        // This is also why Dispose checks that the folder exists before deleting it.
        root = Path.Combine(Path.GetTempPath(), "jingluo-foundation-" + Guid.NewGuid().ToString("N"));
        Application.persistentDataPath = root;
    }

    public void Dispose()
    {
        EngineContext.Current = previous;
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    /// <summary>
    /// Holds one field of each kind the round trip must carry: text, whole number, fraction, flag,
    /// named value and list.
    /// </summary>
    public class Record
    {
        public string name;
        public int count;
        public float weight;
        public bool flag;
        public BasePath where;
        public List<string> tags;
    }

    [Fact]
    public void Creating_a_file_makes_its_folders_from_either_separator_but_never_an_empty_file()
    {
        // An empty file made ahead of the first write is all a crash or a full disk would leave behind.
        LocalDataTools.CreateFileAndFolders_PersistantDataPath("user\\english\\lung.txt");
        // The path was given with backslashes, which must become folder levels on every platform
        // and not part of a file name.
        Assert.True(Directory.Exists(Path.Combine(root, "user", "english")));
        Assert.False(File.Exists(Path.Combine(root, "user", "english", "lung.txt")));

        LocalDataTools.CreateFileAndFolders_PersistantDataPath("states/v1.2/icon.png");     // a dotted folder is still a folder
        Assert.True(Directory.Exists(Path.Combine(root, "states", "v1.2")));
        Assert.False(File.Exists(Path.Combine(root, "states", "v1.2", "icon.png")));

        LocalDataTools.WriteTextToFile_PersistantDataPath("user\\english\\lung.txt", new List<string> { "[NAMING]", "x" });
        // The path now uses the other separator and must lead to the same file, whose two lines
        // have to survive the call.
        LocalDataTools.CreateFileAndFolders_PersistantDataPath("user/english/lung.txt");   // exists: left alone
        Assert.Equal(new[] { "[NAMING]", "x" }, LocalDataTools.ReadTextFile_PersistantDatapath("user/english/lung.txt"));
    }

    [Fact]
    public void Written_lines_carry_a_byte_order_mark_and_read_back_without_an_extra_line()
    {
        // Makes only the folder; the write on the next line creates the file itself.
        LocalDataTools.CreateFileAndFolders_PersistantDataPath("notes.txt");
        LocalDataTools.WriteTextToFile_PersistantDataPath("notes.txt", new List<string> { "a", "", "b" });
        var bytes = File.ReadAllBytes(Path.Combine(root, "notes.txt"));
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes.Take(3));
        // Reading must drop the mark, or the first line would not equal "a", and must not add an
        // empty line at the end. The empty line in the middle is content and stays.
        Assert.Equal(new[] { "a", "", "b" },
            LocalDataTools.ReadTextFile(new LocalFilePathPointer(BasePath.PersistantDataPath, "notes.txt")));
    }

    [Fact]
    public void Store_failures_are_the_documented_exceptions()
    {
        // Writing does not create a missing folder. It throws, and the check below makes sure that
        // no folder was left behind by the attempt.
        var write = Assert.Throws<FileNotFoundException>(() =>
            LocalDataTools.WriteTextToFile_PersistantDataPath("missing/x.txt", new List<string> { "x" }));
        Assert.StartsWith("file not found: ", write.Message);
        Assert.False(Directory.Exists(Path.Combine(root, "missing")));

        Assert.StartsWith("file not found: ",
            Assert.Throws<FileNotFoundException>(() => LocalDataTools.ReadTextFile_PersistantDatapath("missing.txt")).Message);
        // An empty path has a message of its own. The text is compared letter by letter, so its
        // spelling in the helper is part of what this test fixes.
        Assert.Equal("need a relaitve path, no file found... check path",
            Assert.Throws<FileNotFoundException>(() => LocalDataTools.ReadTextFile(new LocalFilePathPointer(BasePath.PersistantDataPath, ""))).Message);
        Assert.Throws<NotImplementedException>(() => LocalDataTools.ReadTextFile(new LocalFilePathPointer(BasePath.StreamingAssets, "a.txt")));
        // The message names the path without ".txt", because the ending is removed before the
        // resource is looked up.
        Assert.Equal("file not found in resources folder: no/such/text",
            Assert.Throws<FileNotFoundException>(() => LocalDataTools.ReadTextFile_Resources("no/such/text.txt")).Message);
    }

    [Fact]
    public void Paths_that_leave_the_persistent_folder_are_refused_like_missing_files()
    {
        // The file really exists one level above the root, so the refusals below cannot be
        // explained by a missing file.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "jingluo-outside.txt"), "secret");
        var escape = "../jingluo-outside.txt";
        // The existence check answers false, whereas reading, creating and deserializing throw.
        // Callers that test first see such a path as a file that is not there.
        Assert.False(LocalDataTools.FileExists_PersistantDataPath(escape));
        Assert.Throws<FileNotFoundException>(() => LocalDataTools.ReadTextFile_PersistantDatapath(escape));
        Assert.Throws<FileNotFoundException>(() => LocalDataTools.CreateFileAndFolders_PersistantDataPath("..\\..\\evil.txt"));
        Assert.Throws<FileNotFoundException>(() => xmlExtensions.DeserializeXmlFromPath<Record>(escape));
    }

    [Fact]
    public void Shipped_resources_are_found_with_or_without_txt()
    {
        Directory.CreateDirectory(Path.Combine(root, "content", "texts"));
        File.WriteAllText(Path.Combine(root, "content", "texts", "lung.txt"), "[NAMING]\r\nLung 1\n");
        // Resources are looked up below this path, so the shipped text has to lie in "content"
        // before the pointer can find it.
        Application.streamingAssetsPath = Path.Combine(root, "content");
        var pointer = new LocalFilePathPointer(BasePath.Resources, "texts/lung.txt");
        Assert.True(LocalDataTools.FileExists(pointer));
        // CR LF and LF both end a line, and the final line feed gives an empty third line.
        Assert.Equal(new[] { "[NAMING]", "Lung 1", "" }, LocalDataTools.ReadTextFile(pointer));
        // The block is the text below its "[NAMING]" header: with these flags neither the header
        // nor the empty last line is returned.
        Assert.Equal(new[] { "Lung 1" }, LocalDataTools.ReadTextGetBlock(pointer, new List<string> { "NAMING" }, true, false));
    }

    [Fact]
    public void Xml_records_are_utf8_with_a_mark_declare_utf16_and_read_back_equal()
    {
        // The name holds characters that XML must escape and one outside ASCII, and the list holds
        // an empty text, which must come back as an item and not vanish.
        var record = new Record { name = "Zú <&>", count = -3, weight = 1.5f, flag = true, where = BasePath.PersistantDataPath, tags = new() { "a", "" } };
        LocalDataTools.CreateFileAndFolders_PersistantDataPath("settings/record.xml");
        xmlExtensions.SerializeAndSaveXml(record, "settings/record.xml", true);

        var bytes = File.ReadAllBytes(Path.Combine(root, "settings", "record.xml"));
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes.Take(3));
        string text = Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
        // The declaration says utf-16 although the bytes are UTF-8, so a reader has to decode the
        // file to text first and cannot choose the encoding from the declaration.
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-16\"?>", text);
        Assert.Contains("<where>PersistantDataPath</where>", text);
        Assert.Contains("<weight>1.5</weight>", text);

        // The leading slash must not turn this into an absolute path; it still means the file
        // below the persistent folder.
        var back = xmlExtensions.DeserializeXmlFromPath<Record>("/settings/record.xml");
        Assert.NotNull(back);
        Assert.Equal(record.name, back!.name);
        Assert.Equal(record.count, back.count);
        Assert.Equal(record.weight, back.weight);
        Assert.True(back.flag);
        Assert.Equal(record.where, back.where);
        Assert.Equal(record.tags, back.tags);
    }

    [Fact]
    public void Xml_save_checks_come_in_order_and_never_touch_an_existing_file()
    {
        LocalDataTools.CreateFileAndFolders_PersistantDataPath("settings/keep.xml");
        File.WriteAllText(Path.Combine(root, "settings", "keep.xml"), "old");

        // Both arguments are wrong here, the object and the path, and the message shows that the
        // object is checked first.
        Assert.Equal("obj class is null", Assert.ThrowsAny<Exception>(() => xmlExtensions.SerializeAndSaveXml<Record>(null!, "", false)).Message);
        Assert.Equal("path can not be null or empty", Assert.ThrowsAny<Exception>(() => xmlExtensions.SerializeAndSaveXml(new Record(), "", false)).Message);
        // The last argument allows overwriting. With false an existing file stops the save, and
        // the next line confirms that its content is untouched.
        Assert.Equal("file already exists!", Assert.ThrowsAny<Exception>(() => xmlExtensions.SerializeAndSaveXml(new Record(), "settings/keep.xml", false)).Message);
        Assert.Equal("old", File.ReadAllText(Path.Combine(root, "settings", "keep.xml")));
        // Permission to overwrite does not help when the folder is missing: the save does not
        // create it and fails with an IO error.
        Assert.ThrowsAny<IOException>(() => xmlExtensions.SerializeAndSaveXml(new Record(), "nofolder/x.xml", true));
        Assert.Equal("file does not exists: nothing.xml",
            Assert.ThrowsAny<Exception>(() => xmlExtensions.DeserializeXmlFromPath<Record>("nothing.xml")).Message);
    }

    /// <summary>
    /// Plain text, empty text, a different root element and a document type with an entity all give
    /// null instead of an exception. In the last case the entity must not be expanded into the
    /// name.
    /// </summary>
    [Theory]
    [InlineData("not xml at all")]
    [InlineData("")]
    [InlineData("<?xml version=\"1.0\"?><Other><name>x</name></Other>")]
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE Record [<!ENTITY e \"boom\">]><Record><name>&e;</name></Record>")]
    public void Unreadable_xml_reads_as_nothing(string xml) => Assert.Null(xmlExtensions.DeserializeXml<Record>(xml));

    [Fact]
    public void Xml_text_with_a_byte_order_mark_and_a_utf16_declaration_still_parses()
    {
        // A parser reading from a string rejects a mark before the declaration, so the helper has
        // to remove it first. The utf-16 declaration must not matter either, as the text is
        // already decoded.
        var xml = "\uFEFF" + xmlExtensions.SerializeXml(new List<string> { "één" });
        Assert.Contains("ArrayOfString", xml);
        Assert.Equal(new[] { "één" }, xmlExtensions.DeserializeXml<List<string>>(xml));
        // Null is treated as a mistake by the caller and throws, unlike empty or unreadable text,
        // which reads as null.
        Assert.Equal("xml is null", Assert.ThrowsAny<Exception>(() => xmlExtensions.DeserializeXml<Record>(null!)).Message);
    }
}
