// The one way the app touches files it owns. Paths are relative to a root (the persistent data folder,
// or the read-only content folder through ResolveUnder); "\" and "/" both separate folders, one leading
// separator is dropped, and anything that would reach outside the root is refused. Every write goes to
// a temporary file in the target's folder that then replaces the target, so a crash leaves either the
// old file or the new one, never half of one.
using System.Text;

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
    const string TempSuffix = ".tmp";

    public string Root { get; }

    /// <summary>Test seam: wraps the stream a write goes through, so a test can make it fail part-way.</summary>
    internal Func<Stream, Stream>? WriteStreamWrapper { get; set; }

    public FileLayer(string root)
    {
        if (string.IsNullOrWhiteSpace(root)) throw new ArgumentException("a file layer needs a root folder", nameof(root));
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    /// <summary>The file layer of the current engine, rooted at its persistent data folder (created on first use).</summary>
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
            return layer;
        }
    }

    // ---- path rules ----

    /// <summary>Resolves a relative path under any root with the file layer's rules; throws
    /// <see cref="FileLayerException"/> when the path is absolute or would leave the root.
    /// An empty path names the root itself.</summary>
    public static string ResolveUnder(string root, string? relativePath)
    {
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var segments = Segments(relativePath ?? "");
        var full = segments.Count == 0 ? rootFull : Path.Combine(rootFull, Path.Combine(segments.ToArray()));
        full = Path.GetFullPath(full);
        // Belt and braces: the segment walk already keeps us inside, this catches anything the OS resolves differently.
        if (full != rootFull && !full.StartsWith(rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new FileLayerException(relativePath ?? "", "it resolves outside the root folder");
        return full;
    }

    static List<string> Segments(string relativePath)
    {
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

    /// <summary>The resolved full path of a relative path, guaranteed inside the root.</summary>
    public string GetFullPath(string? relativePath) => ResolveUnder(Root, relativePath);

    string FilePath(string? relativePath)
    {
        var full = GetFullPath(relativePath);
        if (full == Root) throw new FileLayerException(relativePath ?? "", "a file name is needed");
        return full;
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

    /// <summary>Deletes a folder with everything in it; a missing folder is no error. The root itself is never deleted.</summary>
    public void DeleteFolder(string? relativePath)
    {
        var full = GetFullPath(relativePath);
        if (full == Root) throw new FileLayerException(relativePath ?? "", "the root folder cannot be deleted");
        if (Directory.Exists(full)) Directory.Delete(full, recursive: true);
    }

    // ---- files ----

    public bool FileExists(string? relativePath)
    {
        var full = GetFullPath(relativePath);
        return full != Root && File.Exists(full);
    }

    /// <summary>The whole file as text, decoded as UTF-8 (a byte-order mark is skipped).</summary>
    public string ReadText(string relativePath) => File.ReadAllText(FilePath(relativePath), Encoding.UTF8);

    /// <summary>The file's lines: a line ends at LF, CR or CR LF; a break at the very end adds no empty line.</summary>
    public string[] ReadLines(string relativePath) => File.ReadAllLines(FilePath(relativePath), Encoding.UTF8);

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

    /// <summary>Deletes the file; a missing file is no error.</summary>
    public void DeleteFile(string relativePath) => File.Delete(FilePath(relativePath));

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
