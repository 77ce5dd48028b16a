// Every record file in the persistent folder is the standard XML serialisation of a plain record's
// public fields, produced as a string (so the declaration names "utf-16") and stored as UTF-8 with a
// byte-order mark. Reading always goes through the text, never the byte stream, so that mismatched
// declaration reads back; DTDs are refused. A file that does not parse reads as nothing, and so does one over
// MaxRecordBytes or nested deeper than MaxDepth (no record comes near either), refused before it is parsed.
// Saving over a file that does not read as the record keeps the old file aside first.
using System.IO;
using System.Xml;
using System.Xml.Serialization;

namespace Jingluo.Atlas.Foundation;

public static class xmlExtensions
{
    static readonly XmlReaderSettings ReadSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
    };

    /// <summary>Largest record file read, in bytes (and characters of a record's text).</summary>
    public const int MaxRecordBytes = 4 * 1024 * 1024;
    /// <summary>Deepest element nesting a record may have.</summary>
    public const int MaxDepth = 64;

    public static string SerializeXml<T>(T obj)
    {
        if (obj is null) throw new ArgumentException("obj class is null");
        var serializer = new XmlSerializer(typeof(T));
        using var writer = new StringWriter();
        serializer.Serialize(writer, obj);
        return writer.ToString();
    }

    /// <summary>The record parsed from the text, or T's default when it does not parse, parses to nothing or
    /// holds another record type.</summary>
    public static T? DeserializeXml<T>(string xml)
    {
        if (xml is null) throw new ArgumentException("xml is null");
        if (xml.Length > MaxRecordBytes) return default;
        xml = xml.TrimStart('\uFEFF');
        try
        {
            if (!ShallowEnough(xml)) return default;
            var serializer = new XmlSerializer(typeof(T));
            using var reader = XmlReader.Create(new StringReader(xml), ReadSettings);
            return serializer.Deserialize(reader) is T value ? value : default;
        }
        catch (Exception e) when (e is InvalidOperationException or XmlException)
        {
            return default;
        }
    }

    // A cheap pass with the bare reader: the serialiser keeps a node for every unknown element it skips, so a
    // file of a million nested elements would cost hundreds of megabytes before it fails.
    static bool ShallowEnough(string xml)
    {
        using var reader = XmlReader.Create(new StringReader(xml), ReadSettings);
        while (reader.Read())
            if (reader.Depth > MaxDepth) return false;
        return true;
    }

    /// <summary>Writes the record to a file under the persistent folder, replacing the file whole. The folder must
    /// exist already (LocalDataTools.CreateFileAndFolders_PersistantDataPath).</summary>
    public static void SerializeAndSaveXml<T>(T obj, string relativePath, bool overrideExistingFile)
    {
        if (obj is null) throw new ArgumentException("obj class is null");
        if (string.IsNullOrEmpty(relativePath)) throw new ArgumentException("path can not be null or empty");
        bool exists = PersistentFolder.FileExists(relativePath);
        if (!overrideExistingFile && exists) throw new IOException("file already exists!");
        if (exists && !ReadsAs<T>(relativePath)) PersistentFolder.KeepDamaged(relativePath);
        PersistentFolder.WriteTextWithMark(relativePath, SerializeXml(obj));
        if (Application.isDebugBuild) Debug.Log("saved at location: " + Application.persistentDataPath + "/" + relativePath);
    }

    static bool ReadsAs<T>(string relativePath)
    {
        try { return DeserializeXmlFromPath<T>(relativePath) is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public static T? DeserializeXmlFromPath<T>(string relativePath)
    {
        if (PersistentFolder.FileLength(relativePath) > MaxRecordBytes)
        {
            Debug.LogWarning($"\"{relativePath}\" is larger than a record can be; it is not read");
            return default;
        }
        string? text = PersistentFolder.ReadText(relativePath);
        if (text == null) throw new FileNotFoundException("file does not exists: " + relativePath);
        return DeserializeXml<T>(text);
    }
}
