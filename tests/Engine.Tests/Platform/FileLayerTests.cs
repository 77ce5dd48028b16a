/*
 * Tests the ordinary behaviour of the file layer: which paths it accepts, how it replaces files,
 * the bytes it writes for text, and how it handles folders. Each test works through a FileLayer
 * rooted in the persistent folder of its own PlatformTestContext, and most read the result back
 * through the same layer. To break a write midway, a test hooks a FailingStream into the layer,
 * which lets a set number of bytes through and then throws.
 */
using System.Text;

namespace Jingluo.Engine.Tests.Platform;

public class FileLayerTests : IDisposable
{
    readonly PlatformTestContext t = new();
    readonly FileLayer layer;

    public FileLayerTests() => layer = new FileLayer(t.Persistent);

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData("../x")]
    [InlineData("..\\x")]
    [InlineData("a/../../x")]
    [InlineData("a\\b\\..\\..\\..\\x")]
    [InlineData("..")]
    [InlineData("C:\\x")]
    [InlineData("c:x")]
    [InlineData("\\\\server\\x")]
    [InlineData("//x")]
    public void Paths_that_leave_the_root_are_refused_and_nothing_is_written(string path)
    {
        var e = Assert.Throws<FileLayerException>(() => layer.WriteText(path, "escaped"));
        // The refusal quotes the path as the caller wrote it, before separators are changed.
        Assert.Contains(path, e.Message);
        Assert.Throws<FileLayerException>(() => layer.ReadText(path));
        Assert.Throws<FileLayerException>(() => FileLayer.ResolveUnder(t.Content, path));
        // The search covers the parent of the root as well. The path "../x" would land in
        // t.Folder, and "a/../../x" goes one folder in and two out, to the same place.
        Assert.Empty(Directory.GetFileSystemEntries(t.Folder, "x", SearchOption.AllDirectories));
    }

    [Fact]
    public void Both_separators_and_one_leading_separator_reach_the_same_file_inside_the_root()
    {
        layer.CreateFolder("a/b");
        // A backslash must separate folders on Linux too, where the file system itself would take
        // it as part of a file name.
        layer.WriteText("a\\b\\f.txt", "one");
        Assert.Equal("one", layer.ReadText("a/b/f.txt"));
        Assert.Equal("one", layer.ReadText("/a/b/f.txt"));
        Assert.Equal("one", layer.ReadText("\\a\\b\\f.txt"));
        // No folder c exists here, so "c/.." has to be cancelled in the text of the path and not
        // looked up on the disk.
        Assert.Equal("one", layer.ReadText("a/./c/../b/f.txt"));
        Assert.Equal(Path.Combine(t.Persistent, "a", "b", "f.txt"), layer.GetFullPath("a\\b/f.txt"));
        // The one leading separator is dropped, so "/abs" lives under the root, not at the file system's root.
        Assert.Equal(Path.Combine(t.Persistent, "abs"), layer.GetFullPath("/abs"));
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_and_no_temporary_file()
    {
        layer.WriteText("settings.xml", "old content");
        // The old content is written before the wrapper is set, so only the later writes fail.
        // Both pass 10 bytes: the second has a mark of 3 bytes, "new" and "lines", which makes 11
        // even before the line ends.
        layer.WriteStreamWrapper = s => new FailingStream(s, failAfterBytes: 10);

        Assert.Throws<IOException>(() => layer.WriteText("settings.xml", new string('n', 5000)));
        Assert.Throws<IOException>(() => layer.WriteLines("settings.xml", ["new", "lines"]));

        Assert.Equal("old content", layer.ReadText("settings.xml"));
        // The full listing shows that the failed writes left nothing beside the old file.
        Assert.Equal(["settings.xml"], Directory.GetFiles(t.Persistent).Select(Path.GetFileName));
    }

    [Fact]
    public void Writes_replace_the_whole_file_and_a_write_into_a_missing_folder_fails()
    {
        layer.WriteText("f.txt", "a long first version");
        // Two bytes replace twenty characters, so any rest of the old text would show in the next
        // check.
        layer.WriteBytes("f.txt", [1, 2]);
        Assert.Equal([1, 2], layer.ReadBytes("f.txt"));
        layer.CreateEmptyFile("f.txt");
        Assert.Empty(layer.ReadBytes("f.txt"));

        // A write does not make the parent folder; callers have to call CreateFolder first.
        Assert.Throws<DirectoryNotFoundException>(() => layer.WriteText("missing/f.txt", "x"));
        Assert.False(layer.FolderExists("missing"));
    }

    [Fact]
    public void WriteLines_writes_utf8_with_a_byte_order_mark_and_ends_every_line()
    {
        layer.WriteLines("lines.txt", ["first", "", "zweite ü"]);
        var bytes = layer.ReadBytes("lines.txt");
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        var nl = Environment.NewLine;
        // Decoding starts after the mark's 3 bytes, because GetString would otherwise keep the
        // mark as a character.
        Assert.Equal("first" + nl + nl + "zweite ü" + nl, Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3));
        // Three lines go in and three come out: the line end after the last one adds no empty
        // fourth line.
        Assert.Equal(["first", "", "zweite ü"], layer.ReadLines("lines.txt"));
        Assert.Equal("first" + nl + nl + "zweite ü" + nl, layer.ReadText("lines.txt"));
    }

    [Fact]
    public void Text_is_written_without_a_mark_unless_asked()
    {
        layer.WriteText("plain.txt", "é");
        layer.WriteText("marked.txt", "é", byteOrderMark: true);
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, layer.ReadBytes("plain.txt"));
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF, 0xC3, 0xA9 }, layer.ReadBytes("marked.txt"));
    }

    [Fact]
    public void Folders_are_created_listed_and_deleted_with_their_contents()
    {
        layer.CreateFolder("states/zeta");
        layer.CreateFolder("states\\alpha\\inner");
        layer.WriteText("states/alpha/inner/f.txt", "x");
        layer.WriteText("states/file.txt", "not a folder");

        // The folder zeta was made first, yet alpha comes first in the answer, and file.txt is
        // left out because it is not a folder.
        Assert.Equal(["alpha", "zeta"], layer.ListSubfolderNames("states"));
        Assert.Throws<DirectoryNotFoundException>(() => layer.ListSubfolderNames("nothing"));

        layer.DeleteFolder("states/alpha");
        Assert.False(layer.FolderExists("states/alpha"));
        Assert.Equal(["zeta"], layer.ListSubfolderNames("/states"));
        layer.DeleteFolder("states/alpha");      // already gone: no error
        layer.DeleteFile("states/none.txt");     // likewise

        // Both paths name the root itself, which must never be deleted.
        Assert.Throws<FileLayerException>(() => layer.DeleteFolder(""));
        Assert.Throws<FileLayerException>(() => layer.DeleteFolder("/"));
        Assert.True(Directory.Exists(t.Persistent));
    }

    [Fact]
    public void The_persistent_layer_follows_the_engines_persistent_folder()
    {
        // The test does not create this folder, and a write into a missing folder fails, so the
        // engine has to make it on the way.
        var other = Path.Combine(t.Folder, "elsewhere");
        Application.persistentDataPath = other;
        FileLayer.Persistent.WriteText("p.txt", "here");
        Assert.True(File.Exists(Path.Combine(other, "p.txt")));
    }

    /// <summary>Passes writes through until a number of bytes, then fails like a full disk.</summary>
    sealed class FailingStream(Stream inner, int failAfterBytes) : Stream
    {
        /// <summary>
        /// Counts the bytes passed on by whole writes; a write that would go over the limit fails
        /// before it is added.
        /// </summary>
        int written;
        /// <summary>
        /// The array form goes through the span form, so both count against one limit.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (written + buffer.Length > failAfterBytes)
            {
                // The part that still fits is written before the failure, so the file is really
                // left half done. With a limit of 10 and 8 bytes written, a write of 4 passes on 2
                // and then throws.
                inner.Write(buffer[..System.Math.Max(0, failAfterBytes - written)]);
                throw new IOException("disk full");
            }
            inner.Write(buffer);
            written += buffer.Length;
        }
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
