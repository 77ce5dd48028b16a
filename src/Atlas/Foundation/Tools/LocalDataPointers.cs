// The records that name a text file and a block inside it. Authored on parts in the scene and built by
// the information-text reader; LocalDataTools reads and writes what they point at.
namespace Jingluo.Atlas.Foundation;

/// <summary>The root a relative path is taken from.</summary>
public enum BasePath
{
    Resources = 0,
    StreamingAssets = 1,
    DataPath = 2,
    PersistantDataPath = 3,
}

public enum GetPointerType
{
    selectionBasedPointer = 0,
    manuallySetPointer = 1,
}

public enum ObjectIDType
{
    ID = 0,
    Name = 1,
}

/// <summary>A root and a relative path ("/" or "\" between folders).</summary>
[Serializable]
public struct LocalFilePathPointer : IEquatable<LocalFilePathPointer>
{
    public BasePath basePath;
    public string relativePath;

    public LocalFilePathPointer(BasePath basePath, string relativePath)
    {
        this.basePath = basePath;
        this.relativePath = relativePath;
    }

    public LocalFilePathPointer(LocalFilePathPointer localFilePathPointer)
    {
        basePath = localFilePathPointer.basePath;
        relativePath = localFilePathPointer.relativePath;
    }

    public bool Equals(LocalFilePathPointer other) =>
        basePath == other.basePath && string.Equals(relativePath, other.relativePath, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is LocalFilePathPointer other && Equals(other);

    public override int GetHashCode() => relativePath == null ? 0 : relativePath.GetHashCode();

    public static bool operator ==(LocalFilePathPointer a, LocalFilePathPointer b) => a.Equals(b);
    public static bool operator !=(LocalFilePathPointer a, LocalFilePathPointer b) => !a.Equals(b);

    public override string ToString() => basePath + ":" + relativePath;
}

/// <summary>One text of a part: where the shipped text is read, where the user's copy is kept, and the
/// header path of its block (outermost header first).</summary>
[Serializable]
public class SaveLoadTextPointers
{
    public string ID = "pointer ID";
    public LocalFilePathPointer loadPathPointer = new(BasePath.Resources, null!);
    public LocalFilePathPointer savePathPointer = new(BasePath.PersistantDataPath, null!);
    public List<string>? textBlockPointer;

    public SaveLoadTextPointers() { }

    /// <summary>Copies the id and both paths; the copy gets its own header-path list.</summary>
    public SaveLoadTextPointers(SaveLoadTextPointers saveLoadTextPointers)
    {
        ID = saveLoadTextPointers.ID;
        loadPathPointer = new LocalFilePathPointer(saveLoadTextPointers.loadPathPointer);
        savePathPointer = new LocalFilePathPointer(saveLoadTextPointers.savePathPointer);
        textBlockPointer = saveLoadTextPointers.textBlockPointer == null
            ? null
            : new List<string>(saveLoadTextPointers.textBlockPointer);
    }
}

[Serializable]
public struct LocalTextPointer
{
    public LocalFilePathPointer filePath;
    public List<string> textBlockPointer;
}

[Serializable]
public struct LocalPathPointer
{
    public BasePath basePath;
    public string basePathSuffix;
    public bool addLanuageFolder;
    public string pathEnd;
    public string fileName;
}

[Serializable]
public struct LocalTextPointerCollapsed
{
    public LocalFilePathPointer filePath;
    public List<List<string>> textBlockPointers;
}

/// <summary>A header path that the text does not contain.</summary>
public class HeaderNotFoundException : Exception
{
}
