// A small key-value store of texts, integers and floats, kept in "prefs.json" in the persistent folder.
// Each change is written at once (atomically, through the file layer), so a crash loses nothing that
// was set; Save() only retries a write that failed. An unreadable file reads as empty with a warning and
// is left as it is until the next change, which first renames it to "prefs.json.damaged-<time>": neither a
// passing glitch nor a damaged file is written over with what little this start has set. A write reads the
// file again and applies only the keys this copy changed, so two copies of the app on one data folder keep
// each other's values.
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Jingluo.Engine;

/// <summary>What "prefs.json" holds.</summary>
internal sealed class PrefsFile
{
    public SortedDictionary<string, string> strings { get; set; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, int> ints { get; set; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, float> floats { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>The file's reader and writer, generated when the engine is compiled (the first preference read of a
/// start would otherwise spend tens of milliseconds building one by reflection).</summary>
[JsonSourceGenerationOptions(WriteIndented = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(PrefsFile))]
internal sealed partial class PrefsJson : JsonSerializerContext;

public sealed class PlayerPrefsStore
{
    public const string FileName = "prefs.json";

    PrefsFile data = new();
    string? loadedFrom;
    bool dirty;
    /// <summary>The file did not read: it is set aside before the first write replaces it.</summary>
    bool damaged;
    /// <summary>Keys set or deleted here since the last write, and whether everything was deleted.</summary>
    readonly HashSet<string> changedKeys = new(StringComparer.Ordinal);
    bool clearedAll;

    PrefsFile Data
    {
        get
        {
            var root = EngineContext.Current.Service<ApplicationState>().persistentDataPath;
            if (loadedFrom != root) Load(root);
            return data;
        }
    }

    /// <summary>Reads and writes an empty file once in memory, so the first preference read of a start finds the
    /// JSON reader loaded and ready (a worker calls it while the window opens; it touches no store).</summary>
    public static void WarmUp()
    {
        var empty = JsonSerializer.Deserialize(JsonSerializer.Serialize(new PrefsFile(), PrefsJson.Default.PrefsFile), PrefsJson.Default.PrefsFile);
        GC.KeepAlive(empty);
    }

    void Load(string root)
    {
        loadedFrom = root;
        dirty = false;
        damaged = false;
        changedKeys.Clear();
        clearedAll = false;
        try { data = ReadFile() ?? new PrefsFile(); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogWarning($"preferences file \"{FileName}\" could not be read ({e.Message}); starting with empty preferences");
            data = new PrefsFile();
            damaged = true;
        }
    }

    /// <summary>The file as it is now; null when there is none.</summary>
    static PrefsFile? ReadFile()
    {
        var layer = FileLayer.Persistent;
        if (!layer.FileExists(FileName)) return null;
        var read = JsonSerializer.Deserialize(layer.ReadText(FileName), PrefsJson.Default.PrefsFile)
            ?? throw new JsonException("the file holds no object");
        return new PrefsFile
        {
            strings = new(read.strings ?? new(), StringComparer.Ordinal),
            ints = new(read.ints ?? new(), StringComparer.Ordinal),
            floats = new(read.floats ?? new(), StringComparer.Ordinal),
        };
    }

    /// <summary>What the file holds now (another copy of the app may have written it) with this copy's changes
    /// applied; this copy's values alone when the file does not read.</summary>
    PrefsFile Merged()
    {
        PrefsFile? now = null;
        if (!clearedAll && !damaged)
        {
            try { now = ReadFile(); }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException) { return data; }
        }
        now ??= new PrefsFile();
        foreach (var key in changedKeys)
        {
            Remove(now, key);
            if (data.strings.TryGetValue(key, out var text)) now.strings[key] = text;
            else if (data.ints.TryGetValue(key, out var number)) now.ints[key] = number;
            else if (data.floats.TryGetValue(key, out var fraction)) now.floats[key] = fraction;
        }
        return now;
    }

    void Changed(string? key)
    {
        if (key != null) changedKeys.Add(key);
        dirty = true;
        Save();
    }

    /// <summary>Writes pending changes; a failed write is logged and kept pending.</summary>
    public void Save()
    {
        _ = Data;
        if (!dirty) return;
        try
        {
            if (damaged && FileLayer.Persistent.KeepDamaged(FileName) is { } aside)
                Debug.LogWarning($"the unreadable preferences file is kept as \"{aside}\"");
            var merged = Merged();
            damaged = false;
            FileLayer.Persistent.WriteText(FileName, JsonSerializer.Serialize(merged, PrefsJson.Default.PrefsFile));
            data = merged;
            dirty = false;
            changedKeys.Clear();
            clearedAll = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"preferences could not be saved: {e.Message}");
        }
    }

    static void Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
    }

    static void Remove(PrefsFile d, string key)
    {
        d.strings.Remove(key);
        d.ints.Remove(key);
        d.floats.Remove(key);
    }

    public string GetString(string key, string defaultValue = "") =>
        Data.strings.TryGetValue(key, out var v) ? v : defaultValue;

    public int GetInt(string key, int defaultValue = 0) => Data.ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => Data.floats.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        Check(key);
        var d = Data;
        Remove(d, key);
        d.strings[key] = value ?? "";
        Changed(key);
    }

    public void SetInt(string key, int value)
    {
        Check(key);
        var d = Data;
        Remove(d, key);
        d.ints[key] = value;
        Changed(key);
    }

    public void SetFloat(string key, float value)
    {
        Check(key);
        var d = Data;
        Remove(d, key);
        d.floats[key] = value;
        Changed(key);
    }

    public bool HasKey(string key)
    {
        var d = Data;
        return key != null && (d.strings.ContainsKey(key) || d.ints.ContainsKey(key) || d.floats.ContainsKey(key));
    }

    public void DeleteKey(string key)
    {
        if (!HasKey(key)) return;
        Remove(Data, key);
        Changed(key);
    }

    public void DeleteAll()
    {
        _ = Data;
        data = new PrefsFile();
        changedKeys.Clear();
        clearedAll = true;
        Changed(null);
    }
}

/// <summary>The preference store of the current engine. A value read with the wrong type gives the default.</summary>
public static class PlayerPrefs
{
    static PlayerPrefsStore S => EngineContext.Current.Service<PlayerPrefsStore>();

    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
