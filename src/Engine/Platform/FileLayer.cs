// The one way the app touches files it owns. Paths are relative to a root (the persistent data folder,
// or the read-only content folder through ResolveUnder); "\" and "/" both separate folders, one leading
// separator is dropped, and anything that would reach outside the root is refused, by name and by real
// location: a symbolic link (or junction) on the way is followed only while it stays inside the root.
// Every write goes to a temporary file in the target's folder that then replaces the target, so a crash
// leaves either the old file or the new one, never half of one; deleting never follows a link.
using System.Text;
using System.Text.RegularExpressions;

namespace Jingluo.Engine;

/// <summary>A path was refused because it would leave the file layer's root, or is not a usable relative path.</summary>
public sealed class FileLayerException : IOException
{
    public string RelativePath { get; }

    public FileLayerException(string relativePath, string reason)
        : base($"path \"{relativePath}\" refused: {reason}")
    {
        RelativePath = relativePath;
    }
}

public sealed class FileLayer
{
    static readonly UTF8Encoding Utf8WithMark = new(encoderShouldEmitUTF8Identifier: true);
    static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    const string TempSuffix = ".tmp";
    /// <summary>More links than this on one path is a loop (the limit POSIX systems use too).</summary>
    const int MaxLinkHops = 40;
    // "." + target name + "." + 8 hex digits + ".tmp": what WriteAtomically leaves behind when it is killed.
    static readonly Regex TempName = new(@"^\..+\.[0-9a-f]{8}\.tmp$", RegexOptions.CultureInvariant);

    public string Root { get; }

    /// <summary>Test seam: wraps the stream a write goes through, so a test can make it fail part-way.</summary>
    internal Func<Stream, Stream>? WriteStreamWrapper { get; set; }

    public FileLayer(string root)
    {
        if (string.IsNullOrWhiteSpace(root)) throw new ArgumentException("a file layer needs a root folder", nameof(root));
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    /// <summary>The file layer of the current engine, rooted at its persistent data folder (created on first use;
    /// temporary files left by a write that was killed are removed then).</summary>
    public static FileLayer Persistent
    {
        get
        {
            var state = EngineContext.Current.Service<ApplicationState>();
            var root = state.persistentDataPath;
            if (state.persistentLayer is { } layer && state.persistentLayerFor == root) return layer;
            layer = new FileLayer(root);
            Directory.CreateDirectory(layer.Root);
            state.persistentLayer = layer;
            state.persistentLayerFor = root;
            layer.CleanStrayTempFiles(TimeSpan.FromMinutes(1));
            return layer;
        }
    }

    // ---- path rules ----

    /// <summary>Resolves a relative path under any root with the file layer's rules; throws
    /// <see cref="FileLayerException"/> when the path is absolute, would leave the root, or leads through a
    /// link whose real location is outside the root. An empty path names the root itself. The result is the
    /// path by name when no link is on the way, else the real path the links lead to.</summary>
    public static string ResolveUnder(string root, string? relativePath)
    {
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var segments = Segments(relativePath ?? "");
        var full = segments.Count == 0 ? rootFull : Path.Combine(rootFull, Path.Combine(segments.ToArray()));
        full = Path.GetFullPath(full);
        // Belt and braces: the segment walk already keeps us inside, this catches anything the OS resolves differently.
        if (!IsAtOrBelow(full, rootFull))
            throw new FileLayerException(relativePath ?? "", "it resolves outside the root folder");
        if (segments.Count == 0) return full;
        var realRoot = RealPath(rootFull);
        var real = FollowLinks(realRoot, segments, relativePath ?? "", out bool throughLink);
        if (!throughLink) return full;
        if (!IsAtOrBelow(real, realRoot))
            throw new FileLayerException(relativePath ?? "", "it leads through a link to outside the root folder");
        // A link straight back to the root by another name is the root itself.
        return real == realRoot ? rootFull : real;
    }

    static bool IsAtOrBelow(string path, string folder) =>
        path == folder || path.StartsWith(Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>Where a full path really leads, every link on the way followed (what the OS would open).</summary>
    static string RealPath(string full)
    {
        var start = Path.GetPathRoot(full)!;
        var pieces = full[start.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        return FollowLinks(start, pieces, full, out _);
    }

    /// <summary>The real location of <paramref name="start"/> (a real path) + the pieces, link by link; ".." after
    /// a link goes up from where the link led, as the OS does.</summary>
    static string FollowLinks(string start, IReadOnlyList<string> pieces, string relativePath, out bool throughLink)
    {
        throughLink = false;
        var pending = new Stack<string>();
        for (int i = pieces.Count - 1; i >= 0; i--) pending.Push(pieces[i]);
        string current = start;
        int hops = 0;
        // Below a missing entry nothing can be a link: the rest is only collected and joined once at the end,
        // so a path of many pieces costs its length, not its length squared.
        List<string>? rest = null;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part.Length == 0 || part == ".") continue;
            if (rest != null)
            {
                // Back up out of the missing part: from there on, entries exist again and are checked again.
                if (part != "..") rest.Add(part);
                else if (rest.Count > 1) rest.RemoveAt(rest.Count - 1);
                else rest = null;
                continue;
            }
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Join(current, part);
            string? target = LinkTarget(next);
            if (target == null)
            {
                if (Path.Exists(next)) current = next;
                else rest = [part];
                continue;
            }
            if (++hops > MaxLinkHops) throw new FileLayerException(relativePath, "it leads through too many links");
            throughLink = true;
            bool rooted = Path.IsPathRooted(target);
            if (rooted) current = Path.GetPathRoot(target)!;
            var targetPieces = (rooted ? target[Path.GetPathRoot(target)!.Length..] : target)
                .Split(['/', Path.DirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
            for (int i = targetPieces.Length - 1; i >= 0; i--) pending.Push(targetPieces[i]);
        }
        return rest is { Count: > 0 } ? Path.Join(current, string.Join(Path.DirectorySeparatorChar, rest)) : current;
    }

    static string? LinkTarget(string path)
    {
        try
        {
            // Most pieces are no link: the attributes (which see the link itself, not what it points at) say so
            // without the file object and its strings that reading the target needs.
            if (!OperatingSystem.IsWindows() && (File.GetAttributes(path) & FileAttributes.ReparsePoint) == 0) return null;
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Longest relative path accepted, in characters (what Linux accepts for a whole path).</summary>
    public const int MaxPathLength = 4096;

    static List<string> Segments(string relativePath)
    {
        if (relativePath.Length > MaxPathLength)
            throw new FileLayerException(relativePath[..64] + "…", $"it is longer than {MaxPathLength} characters");
        if (relativePath.IndexOf('\0') >= 0) throw new FileLayerException(relativePath, "it contains a NUL character");
        var p = relativePath.Replace('\\', '/');
        if (p.StartsWith('/')) p = p[1..];
        if (p.StartsWith('/')) throw new FileLayerException(relativePath, "it is an absolute or network path");
        var result = new List<string>();
        var parts = p.Split('/');
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (i == 0 && part.Length >= 2 && part[1] == ':' && char.IsAsciiLetter(part[0]))
                throw new FileLayerException(relativePath, "it names a drive");
            // On Windows a colon inside a name opens an alternate data stream: a different file than it seems.
            if (OperatingSystem.IsWindows() && part.Contains(':'))
                throw new FileLayerException(relativePath, "a name may not contain ':'");
            if (part.Length == 0 || part == ".") continue;
            if (part == "..")
            {
                if (result.Count == 0) throw new FileLayerException(relativePath, "it leads outside the root folder");
                result.RemoveAt(result.Count - 1);
                continue;
            }
            result.Add(part);
        }
        return result;
    }

    /// <summary>The full path of a relative path, guaranteed inside the root (also by real location).</summary>
    public string GetFullPath(string? relativePath) => ResolveUnder(Root, relativePath);

    string FilePath(string? relativePath)
    {
        var full = GetFullPath(relativePath);
        if (full == Root) throw new FileLayerException(relativePath ?? "", "a file name is needed");
        return full;
    }

    /// <summary>The entry itself, not what it may link to: its folder resolved (and checked), its own name kept.</summary>
    string EntryPath(string? relativePath)
    {
        var segments = Segments(relativePath ?? "");
        if (segments.Count == 0) return Root;
        var folder = GetFullPath(string.Join('/', segments.Take(segments.Count - 1)));
        return Path.Join(folder, segments[^1]);
    }

    // ---- folders ----

    public bool FolderExists(string? relativePath) => Directory.Exists(GetFullPath(relativePath));

    public void CreateFolder(string? relativePath) => Directory.CreateDirectory(GetFullPath(relativePath));

    /// <summary>Names of the folder's direct sub-folders, in ordinal order. A missing folder throws
    /// <see cref="DirectoryNotFoundException"/>.</summary>
    public List<string> ListSubfolderNames(string? relativePath)
    {
        var full = GetFullPath(relativePath);
        var names = Directory.GetDirectories(full).Select(d => Path.GetFileName(d)).ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Deletes a folder with everything in it; a missing folder is no error. The root itself is never
    /// deleted. A link (the folder itself or anything inside it) is removed as a link: what it points to stays.</summary>
    public void DeleteFolder(string? relativePath)
    {
        var entry = EntryPath(relativePath);
        if (entry == Root)
            throw new FileLayerException(relativePath ?? "", "the root folder cannot be deleted");
        DeleteTree(entry);
    }

    static void DeleteTree(string path)
    {
        var info = new DirectoryInfo(path);
        if (info.LinkTarget != null || (info.Exists && info.Attributes.HasFlag(FileAttributes.ReparsePoint)))
        {
            UnlinkEntry(path);
            return;
        }
        if (!info.Exists) return;
        foreach (var child in info.EnumerateFileSystemInfos())
        {
            if (child is DirectoryInfo && child.LinkTarget == null && !child.Attributes.HasFlag(FileAttributes.ReparsePoint))
                DeleteTree(child.FullName);
            else UnlinkEntry(child.FullName);
        }
        Directory.Delete(path, recursive: false);
    }

    // A link to a folder is removed with the folder call on Windows and with unlink elsewhere; neither follows it.
    static void UnlinkEntry(string path)
    {
        if (OperatingSystem.IsWindows() && Directory.Exists(path)) Directory.Delete(path, recursive: false);
        else File.Delete(path);
    }

    /// <summary>Moves a folder with its contents to a new name under the root. Fails when the target exists,
    /// so a move never merges into or replaces another folder.</summary>
    public void MoveFolder(string? fromRelativePath, string? toRelativePath)
    {
        var from = GetFullPath(fromRelativePath);
        var to = GetFullPath(toRelativePath);
        if (from == Root || to == Root) throw new FileLayerException(from == Root ? fromRelativePath ?? "" : toRelativePath ?? "", "the root folder cannot be moved");
        if (Directory.Exists(to) || File.Exists(to)) throw new IOException($"\"{toRelativePath}\" exists already");
        Directory.Move(from, to);
    }

    /// <summary>When the folder's own entry last changed (UTC): a file added, removed or renamed in it.</summary>
    public DateTime FolderWriteTimeUtc(string? relativePath) => Directory.GetLastWriteTimeUtc(GetFullPath(relativePath));

    // ---- files ----

    public bool FileExists(string? relativePath)
    {
        var full = GetFullPath(relativePath);
        return full != Root && File.Exists(full);
    }

    /// <summary>The whole file as text: UTF-8 (a byte-order mark is skipped); a file that is not valid UTF-8
    /// (written by another editor) is read as Windows-1252, so its characters survive the next save.</summary>
    public string ReadText(string relativePath) => DecodeText(File.ReadAllBytes(FilePath(relativePath)));

    /// <summary>The file's lines: a line ends at LF, CR or CR LF; a break at the very end adds no empty line.</summary>
    public string[] ReadLines(string relativePath)
    {
        var lines = new List<string>();
        using var reader = new StringReader(ReadText(relativePath));
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines.ToArray();
    }

    /// <summary>Text of a file's bytes by the rule of <see cref="ReadText"/>.</summary>
    public static string DecodeText(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Utf8WithMark.Preamble)) bytes = bytes[Utf8WithMark.Preamble.Length..];
        try { return StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { return Windows1252.GetString(bytes); }
    }

    static Encoding Windows1252 => field ??= System.Text.CodePagesEncodingProvider.Instance.GetEncoding(1252)
        ?? Encoding.Latin1;

    public byte[] ReadBytes(string relativePath) => File.ReadAllBytes(FilePath(relativePath));

    /// <summary>Replaces the file with the text as UTF-8, with a byte-order mark only when asked.
    /// The folder must exist: a write into a missing folder throws <see cref="DirectoryNotFoundException"/>.</summary>
    public void WriteText(string relativePath, string text, bool byteOrderMark = false)
    {
        var encoding = byteOrderMark ? Utf8WithMark : Utf8NoMark;
        var preamble = encoding.GetPreamble();
        var body = encoding.GetBytes(text ?? "");
        WriteAtomically(FilePath(relativePath), s => { s.Write(preamble); s.Write(body); });
    }

    public void WriteBytes(string relativePath, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        WriteAtomically(FilePath(relativePath), s => s.Write(bytes));
    }

    /// <summary>Replaces the file with the lines, UTF-8 with a byte-order mark, each line followed by the platform's line break.</summary>
    public void WriteLines(string relativePath, IEnumerable<string> lines)
    {
        var sb = new StringBuilder();
        foreach (var line in lines) sb.Append(line).Append(Environment.NewLine);
        WriteText(relativePath, sb.ToString(), byteOrderMark: true);
    }

    /// <summary>Creates an empty file, replacing any file of that name.</summary>
    public void CreateEmptyFile(string relativePath) => WriteAtomically(FilePath(relativePath), _ => { });

    /// <summary>Deletes the file; a missing file is no error. A link is removed as a link.</summary>
    public void DeleteFile(string relativePath)
    {
        var entry = EntryPath(relativePath);
        if (entry == Root) throw new FileLayerException(relativePath ?? "", "a file name is needed");
        File.Delete(entry);
    }

    /// <summary>Moves a damaged file aside as "name.damaged-yyyyMMdd-HHmmss" (in the same folder) so that a fresh
    /// one can be written without losing it; returns the new relative path, or null when there was no file.</summary>
    public string? KeepDamaged(string relativePath)
    {
        var full = FilePath(relativePath);
        if (!File.Exists(full)) return null;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var name = Path.GetFileName(full) + ".damaged-" + stamp;
        var aside = Path.Join(Path.GetDirectoryName(full), name);
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = Path.Join(Path.GetDirectoryName(full), name + "-" + n);
        File.Move(full, aside);
        var relativeFolder = Path.GetDirectoryName(relativePath.Replace('\\', '/'))?.Replace('\\', '/');
        return string.IsNullOrEmpty(relativeFolder) ? Path.GetFileName(aside) : relativeFolder + "/" + Path.GetFileName(aside);
    }

    /// <summary>Removes temporary files that a killed write left behind, anywhere under the root (links are not
    /// followed); only files untouched for <paramref name="olderThan"/>, so a write running now keeps its own.
    /// Returns how many were removed.</summary>
    public int CleanStrayTempFiles(TimeSpan olderThan)
    {
        int removed = 0;
        var cutoff = DateTime.UtcNow - olderThan;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            AttributesToSkip = FileAttributes.ReparsePoint,
            IgnoreInaccessible = true,
            MatchType = MatchType.Simple,
        };
        try
        {
            foreach (var file in Directory.EnumerateFiles(Root, "*" + TempSuffix, options))
            {
                if (!TempName.IsMatch(Path.GetFileName(file))) continue;
                try
                {
                    var info = new FileInfo(file);
                    if (info.LinkTarget != null || info.LastWriteTimeUtc > cutoff) continue;
                    info.Delete();
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    void WriteAtomically(string target, Action<Stream> write)
    {
        var folder = Path.GetDirectoryName(target)!;
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"Unable to find directory: {folder}");
        var temp = Path.Combine(folder, "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N")[..8] + TempSuffix);
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var stream = WriteStreamWrapper?.Invoke(file) ?? file;
                write(stream);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
