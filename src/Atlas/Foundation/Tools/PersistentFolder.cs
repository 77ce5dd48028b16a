// The atlas's one door to the persistent data folder, shared by the text store and the XML records.
// It adds to the engine's file layer only the store's failure rule: a path the layer refuses (one that
// would leave the folder) behaves like a file that is not there, so callers need one failure path.
using System.IO;

namespace Jingluo.Atlas.Foundation;

internal static class PersistentFolder
{
    static FileLayer Layer => FileLayer.Persistent;

    public static string FullPath(string relativePath)
    {
        try { return Layer.GetFullPath(relativePath); }
        catch (FileLayerException) { return Application.persistentDataPath + "/" + relativePath; }
    }

    public static bool FileExists(string? relativePath)
    {
        if (string.IsNullOrEmpty(relativePath)) return false;
        try { return Layer.FileExists(relativePath); }
        catch (FileLayerException) { return false; }
    }

    public static bool FolderExists(string relativePath)
    {
        try { return Layer.FolderExists(relativePath); }
        catch (FileLayerException) { return false; }
    }

    /// <summary>The file's text decoded as UTF-8, or nothing when it is missing or its path is refused.</summary>
    public static string? ReadText(string relativePath)
    {
        if (!FileExists(relativePath)) return null;
        return Layer.ReadText(relativePath);
    }

    public static void CreateFolder(string relativePath) => Refusable(relativePath, () => Layer.CreateFolder(relativePath));

    public static void CreateEmptyFile(string relativePath) => Refusable(relativePath, () => Layer.CreateEmptyFile(relativePath));

    public static void WriteLines(string relativePath, IEnumerable<string> lines) =>
        Refusable(relativePath, () => Layer.WriteLines(relativePath, lines));

    public static void WriteTextWithMark(string relativePath, string text) =>
        Refusable(relativePath, () => Layer.WriteText(relativePath, text, byteOrderMark: true));

    /// <summary>The file's size in bytes, or -1 when it is missing or its path is refused.</summary>
    public static long FileLength(string relativePath)
    {
        if (!FileExists(relativePath)) return -1;
        try { return new FileInfo(Layer.GetFullPath(relativePath)).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return -1; }
    }

    /// <summary>Moves an unreadable file aside (its name + ".damaged-" + the time) before a fresh one replaces it,
    /// and logs where it went. An empty file holds nothing worth keeping and is left to be replaced.</summary>
    public static void KeepDamaged(string relativePath)
    {
        if (FileLength(relativePath) <= 0) return;
        try
        {
            var aside = Layer.KeepDamaged(relativePath);
            if (aside != null) Debug.LogWarning($"\"{relativePath}\" could not be read; it was kept as \"{aside}\" and a new one is written");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"\"{relativePath}\" could not be read nor kept aside: {e.Message}");
        }
    }

    public static void DeleteFile(string relativePath) => Refusable(relativePath, () => Layer.DeleteFile(relativePath));

    public static void WriteBytes(string relativePath, byte[] bytes) => Refusable(relativePath, () => Layer.WriteBytes(relativePath, bytes));

    /// <summary>The file's bytes; a missing file or a refused path throws <see cref="FileNotFoundException"/>.</summary>
    public static byte[] ReadBytes(string relativePath)
    {
        if (!FileExists(relativePath)) throw new FileNotFoundException("file not found: " + relativePath, relativePath);
        return Layer.ReadBytes(relativePath);
    }

    /// <summary>Names of the folder's direct sub-folders; none when the folder is missing or refused.</summary>
    public static List<string> SubfolderNames(string relativePath) =>
        FolderExists(relativePath) ? Layer.ListSubfolderNames(relativePath) : new List<string>();

    public static void DeleteFolder(string relativePath) => Refusable(relativePath, () => Layer.DeleteFolder(relativePath));

    /// <summary>True when the path names a folder below the root (not the root itself) that the layer accepts.</summary>
    public static bool IsSubfolder(string relativePath)
    {
        try { return Layer.GetFullPath(relativePath) != Layer.Root; }
        catch (FileLayerException) { return false; }
    }

    public static DateTime FolderWriteTimeUtc(string relativePath) => Layer.FolderWriteTimeUtc(relativePath);

    public static void MoveFolder(string fromRelativePath, string toRelativePath) =>
        Refusable(toRelativePath, () => Layer.MoveFolder(fromRelativePath, toRelativePath));

    static void Refusable(string relativePath, Action action)
    {
        try { action(); }
        catch (FileLayerException e) { throw new FileNotFoundException("file not found: " + relativePath, relativePath, e); }
    }
}
