// The text-file and text-block store. Shipped texts are read-only resources; the user's texts live in
// the persistent folder. A file is split into blocks by header lines ("[NAMING]", "[INTRODUCTION]", ...);
// a header path (names matched in order) addresses one block, which can be read, replaced or stripped.
// Failures are exceptions that the calling component turns into a popup, a default text or a log line.
using System.IO;
using System.Text;

namespace Jingluo.Atlas.Foundation;

public static class LocalDataTools
{
    // ---- where files lie -------------------------------------------------------------------

    public static string GetBasePath(BasePath basePath) => basePath switch
    {
        // Shipped resources live under the content folder.
        BasePath.Resources => Application.streamingAssetsPath + "/",
        BasePath.StreamingAssets => Application.streamingAssetsPath,
        BasePath.DataPath => Application.dataPath,
        _ => Application.persistentDataPath,
    };

    public static string GetFullPath(LocalFilePathPointer filePathPointer) =>
        Path.Combine(GetBasePath(filePathPointer.basePath), filePathPointer.relativePath ?? "");

    /// <summary>basePathSuffix, then "[CurrLanguage]/" when asked, then pathEnd + "/", then the file name.</summary>
    public static string GetRelativePath(LocalPathPointer localDataPointer)
    {
        var sb = new StringBuilder(localDataPointer.basePathSuffix ?? "");
        if (localDataPointer.addLanuageFolder) sb.Append("[CurrLanguage]/");
        if (!string.IsNullOrEmpty(localDataPointer.pathEnd)) sb.Append(localDataPointer.pathEnd).Append('/');
        if (!string.IsNullOrEmpty(localDataPointer.fileName)) sb.Append(localDataPointer.fileName);
        return sb.ToString();
    }

    public static string GetFullPath(LocalPathPointer localDataPointer) =>
        Path.Combine(GetBasePath(localDataPointer.basePath), GetRelativePath(localDataPointer));

    public static bool FileExists(LocalFilePathPointer localFilePathPointer)
    {
        string path = localFilePathPointer.relativePath;
        if (string.IsNullOrEmpty(path)) return false;
        return localFilePathPointer.basePath switch
        {
            BasePath.Resources => Resources.Load(WithoutTxt(path)) != null,
            BasePath.PersistantDataPath => FileExists_PersistantDataPath(path),
            _ => FileExistsUnder(GetBasePath(localFilePathPointer.basePath), path),
        };
    }

    // The same folder rules as the persistent folder: either separator, nothing outside the root.
    static bool FileExistsUnder(string root, string relativePath)
    {
        try { return File.Exists(FileLayer.ResolveUnder(root, relativePath)); }
        catch (FileLayerException) { return false; }
    }

    public static bool FileExists_PersistantDataPath(string relativePath) => PersistentFolder.FileExists(relativePath);

    /// <summary>The file exists and, when it is the user's copy in the persistent folder, holds at least one header
    /// line: an empty or headerless copy (a save that was cut short, or a file another program emptied) must not
    /// hide the shipped text; the next save writes a whole one.</summary>
    public static bool UsableFileExists(LocalFilePathPointer localFilePathPointer)
    {
        if (!FileExists(localFilePathPointer)) return false;
        if (localFilePathPointer.basePath != BasePath.PersistantDataPath) return true;
        try { return ReadTextFile_PersistantDatapath(localFilePathPointer.relativePath).Exists(IsHeaderLine); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Moves an unusable file of the persistent folder aside (kept as name + ".damaged-" + time, logged)
    /// before a fresh one replaces it; an empty or missing file is left alone.</summary>
    public static void KeepDamaged_PersistantDataPath(string relativePath) => PersistentFolder.KeepDamaged(relativePath);

    // ---- reading ---------------------------------------------------------------------------

    public static List<string> ReadTextFile(LocalFilePathPointer localFilePathPointer)
    {
        if (string.IsNullOrEmpty(localFilePathPointer.relativePath))
            throw new FileNotFoundException("need a relaitve path, no file found... check path");
        return localFilePathPointer.basePath switch
        {
            BasePath.Resources => ReadTextFile_Resources(localFilePathPointer.relativePath),
            BasePath.PersistantDataPath => ReadTextFile_PersistantDatapath(localFilePathPointer.relativePath),
            _ => throw new NotImplementedException("reading from " + localFilePathPointer.basePath + " is not supported"),
        };
    }

    public static List<string> ReadTextFile_Resources(string relativePath)
    {
        string path = WithoutTxt(relativePath ?? "");
        string? text = Resources.Load(path)?.text;
        if (text == null) throw new FileNotFoundException("file not found in resources folder: " + path);
        return text.SplitLines();
    }

    /// <summary>The file's lines; a line ends at LF, CR or CR LF, and a break at the very end adds no line.</summary>
    public static List<string> ReadTextFile_PersistantDatapath(string relativePath)
    {
        string? text = string.IsNullOrEmpty(relativePath) ? null : PersistentFolder.ReadText(relativePath);
        if (text == null) throw new FileNotFoundException("file not found: " + PersistentFolder.FullPath(relativePath ?? ""));
        var lines = new List<string>();
        using var reader = new StringReader(text);
        string? line;
        while ((line = reader.ReadLine()) != null) lines.Add(line);
        return lines;
    }

    /// <summary>Reads a file and returns one block with blank lines trimmed from both ends; the whole file when it
    /// or the header path is empty.</summary>
    public static List<string> ReadTextGetBlock(LocalFilePathPointer filePathPointer, List<string>? textblockPointer,
        bool textBlockPointerTreeSearch, bool includeTextblockPointerLines)
    {
        var text = ReadTextFile(filePathPointer);
        if (text.isNullOrEmpty() || textblockPointer.isNullOrEmpty()) return text;
        var block = textBlockPointerTreeSearch
            ? GetTextBlockTreeDepth(text, textblockPointer, includeTextblockPointerLines)
            : GetTextBlockOneDimension(text, textblockPointer, includeTextblockPointerLines);
        block.Trim();
        return block;
    }

    public static List<string> ReadTextGetBlock(LocalTextPointer localTextPointer, bool textBlockPointerTreeSearch,
        bool includeTextblockPointerLines) =>
        ReadTextGetBlock(localTextPointer.filePath, localTextPointer.textBlockPointer, textBlockPointerTreeSearch,
            includeTextblockPointerLines);

    // ---- writing ---------------------------------------------------------------------------

    /// <summary>Creates the missing folders of the path, never the file itself: the file comes into being whole
    /// with its first write (an empty file made ahead of it would be all that is left after a crash or a full
    /// disk). Every piece but the last is a folder, so folder names may hold a "." (a saved state named "v1.2");
    /// the last piece is the file when it holds a ".", otherwise one more folder.</summary>
    public static void CreateFileAndFolders_PersistantDataPath(string relativePath)
    {
        if (Application.isDebugBuild) Debug.Log("create file and folders at relative path: " + relativePath);
        if (FileExists_PersistantDataPath(relativePath)) return;
        var folder = new StringBuilder();
        var pieces = (relativePath ?? "").Replace('\\', '/').Split('/');
        for (int i = 0; i < pieces.Length; i++)
        {
            if (i == pieces.Length - 1 && pieces[i].Contains('.')) return;
            folder.Append(pieces[i]).Append('/');
            string folderPath = folder.ToString();
            if (!PersistentFolder.FolderExists(folderPath)) PersistentFolder.CreateFolder(folderPath);
        }
    }

    /// <summary>Writes the file whole with the lines (UTF-8 with a byte-order mark, each line ended by the
    /// platform's line break), replacing it when it exists. Its folder must exist (CreateFileAndFolders_…);
    /// a missing folder or a refused path is a <see cref="FileNotFoundException"/>.</summary>
    public static void WriteTextToFile_PersistantDataPath(string relativePath, List<string> content)
    {
        try { PersistentFolder.WriteLines(relativePath, content ?? new List<string>()); }
        catch (DirectoryNotFoundException e)
        {
            throw new FileNotFoundException("file not found: " + PersistentFolder.FullPath(relativePath ?? ""), relativePath, e);
        }
    }

    /// <summary>Copies a folder tree between two full paths, leaving out ".meta" files; existing files are
    /// overwritten only when asked.</summary>
    public static void CopyDirectoryAndContents(string fromPath, string toPath, bool overrideIfExists)
    {
        Directory.CreateDirectory(toPath);
        foreach (string dir in Directory.GetDirectories(fromPath, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(toPath, Path.GetRelativePath(fromPath, dir)));
        foreach (string file in Directory.GetFiles(fromPath, "*", SearchOption.AllDirectories))
        {
            if (file.Contains(".meta", StringComparison.Ordinal)) continue;
            string target = Path.Combine(toPath, Path.GetRelativePath(fromPath, file));
            if (File.Exists(target) && !overrideIfExists) continue;
            File.Copy(file, target, true);
        }
    }

    // ---- text blocks -----------------------------------------------------------------------

    /// <summary>A line is a header when it holds "[" + letters, digits, underscores or blanks + "]" anywhere.</summary>
    public static bool IsHeaderLine(string? line)
    {
        if (string.IsNullOrEmpty(line)) return false;
        int i = 0;
        while (i < line.Length)
        {
            if (line[i] != '[') { i++; continue; }
            int j = i + 1;
            while (j < line.Length && IsHeaderNameChar(line[j])) j++;
            if (j < line.Length && line[j] == ']' && j > i + 1) return true;
            i = j;
        }
        return false;
    }

    static bool IsHeaderNameChar(char c) => char.IsLetterOrDigit(c) || c == '_' || char.IsWhiteSpace(c);

    static bool Names(string? line, string name) =>
        line != null && line.Contains("[" + name + "]", StringComparison.Ordinal);

    /// <summary>The block below the line that completes the header path (names matched in order; other headers
    /// on the way are passed over). The path's last header line is included when asked.</summary>
    public static List<string> GetTextBlockTreeDepth(List<string> text, List<string>? textBlockPointer,
        bool includeTextblockPointerLines)
    {
        if (textBlockPointer.isNullOrEmpty() || text.isNullOrEmpty()) return text;
        var result = new List<string>();
        int next = 0;
        bool inside = false;
        foreach (string line in text)
        {
            if (!inside)
            {
                if (!Names(line, textBlockPointer![next])) continue;
                next++;
                if (next < textBlockPointer.Count) continue;
                inside = true;
                if (includeTextblockPointerLines) result.Add(line);
            }
            else
            {
                if (IsHeaderLine(line)) return result;
                result.Add(line);
            }
        }
        if (inside) return result;
        throw new HeaderNotFoundException();
    }

    /// <summary>The blocks of the first header line of each listed name, in file order.</summary>
    public static List<string> GetTextBlockOneDimension(List<string> text, List<string>? textBlockPointer,
        bool includeTextblockPointerLines)
    {
        if (textBlockPointer.isNullOrEmpty() || text.isNullOrEmpty()) return text;
        var starts = new List<int>();
        foreach (string name in textBlockPointer!)
        {
            int at = text.FindIndex(line => Names(line, name));
            if (at < 0) throw new HeaderNotFoundException();
            starts.Add(at);
        }
        starts.Sort();
        var result = new List<string>();
        foreach (int start in starts)
        {
            if (includeTextblockPointerLines) result.Add(text[start]);
            for (int i = start + 1; i < text.Count && !IsHeaderLine(text[i]); i++) result.Add(text[i]);
        }
        return result;
    }

    /// <summary>A new list: the file with the addressed block's lines replaced. The original is never changed.</summary>
    public static List<string> ReplaceTextBlock(List<string> originalText, List<string>? textBlockReplacementText,
        List<string>? textBlockPointer)
    {
        if (textBlockPointer.isNullOrEmpty() || originalText.isNullOrEmpty()) throw new HeaderNotFoundException();
        var result = new List<string>();
        int next = 0;
        int i = 0;
        for (; i < originalText.Count && next < textBlockPointer!.Count; i++)
        {
            result.Add(originalText[i]);
            if (Names(originalText[i], textBlockPointer[next])) next++;
        }
        if (next < textBlockPointer!.Count) throw new HeaderNotFoundException();
        if (textBlockReplacementText != null) result.AddRange(textBlockReplacementText);
        while (i < originalText.Count && !IsHeaderLine(originalText[i])) i++;
        for (; i < originalText.Count; i++) result.Add(originalText[i]);
        return result;
    }

    /// <summary>Removes every header line, in place.</summary>
    public static void RemoveTextBlockPointers(List<string>? text)
    {
        if (Application.isDebugBuild) Debug.Log("remove text block pointers");
        text?.RemoveAll(IsHeaderLine);
    }

    /// <summary>Takes out every "[" and "]" so that text a user typed can never form a header line.</summary>
    public static string CleanTextForSaving(string? text) =>
        text == null ? "" : text.Replace("[", "", StringComparison.Ordinal).Replace("]", "", StringComparison.Ordinal);

    static string WithoutTxt(string path) => path.Replace(".txt", "", StringComparison.Ordinal);
}
