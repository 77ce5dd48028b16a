// Every record file in the persistent folder is the standard XML serialisation of a plain record's
// public fields, produced as a string (so the declaration names "utf-16") and stored as UTF-8 with a
// byte-order mark. Reading always goes through the text, never the byte stream, so that mismatched
// declaration reads back; DTDs are refused. A file that does not parse reads as nothing.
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
        try
        {
            var serializer = new XmlSerializer(typeof(T));
            using var reader = XmlReader.Create(new StringReader(xml.TrimStart('\uFEFF')), ReadSettings);
            return serializer.Deserialize(reader) is T value ? value : default;
        }
        catch (Exception e) when (e is InvalidOperationException or XmlException)
        {
            return default;
        }
    }

    /// <summary>Writes the record to a file under the persistent folder, replacing the file whole. The folder must
    /// exist already (LocalDataTools.CreateFileAndFolders_PersistantDataPath).</summary>
    public static void SerializeAndSaveXml<T>(T obj, string relativePath, bool overrideExistingFile)
    {
        if (obj is null) throw new ArgumentException("obj class is null");
        if (string.IsNullOrEmpty(relativePath)) throw new ArgumentException("path can not be null or empty");
        if (!overrideExistingFile && PersistentFolder.FileExists(relativePath)) throw new IOException("file already exists!");
        PersistentFolder.WriteTextWithMark(relativePath, SerializeXml(obj));
        if (Application.isDebugBuild) Debug.Log("saved at location: " + Application.persistentDataPath + "/" + relativePath);
    }

    public static T? DeserializeXmlFromPath<T>(string relativePath)
    {
        string? text = PersistentFolder.ReadText(relativePath);
        if (text == null) throw new FileNotFoundException("file does not exists: " + relativePath);
        return DeserializeXml<T>(text);
    }
}
