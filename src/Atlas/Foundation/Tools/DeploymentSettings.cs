// Values a deployment chooses rather than the code: the hosts the app talks to. They are read once per
// engine from "deployment.json" beside the program (a missing file or field keeps the default; a file
// that cannot be read is reported and ignored), and tests set their own through Current.
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Jingluo.Atlas.Foundation;

public sealed class DeploymentSettings
{
    public const string FileName = "deployment.json";
    public const string DefaultEncyclopediaHost = "https://{prefix}.wikipedia.org";

    /// <summary>The encyclopedia edition's address; "{prefix}" becomes the edition's language code.</summary>
    [JsonPropertyName("encyclopediaHost")]
    public string encyclopediaHost { get; set; } = DefaultEncyclopediaHost;

    sealed class Slot { public DeploymentSettings? settings; }

    /// <summary>The settings of the running engine, read from the file beside the program on first use.</summary>
    public static DeploymentSettings Current
    {
        get
        {
            var slot = EngineContext.Current.Service<Slot>();
            return slot.settings ??= Load(Path.Combine(Application.dataPath, FileName));
        }
        set => EngineContext.Current.Service<Slot>().settings = value;
    }

    public static DeploymentSettings Load(string path)
    {
        if (!File.Exists(path)) return new DeploymentSettings();
        try
        {
            var read = JsonSerializer.Deserialize<DeploymentSettings>(File.ReadAllText(path),
                new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var settings = read ?? new DeploymentSettings();
            settings.encyclopediaHost ??= DefaultEncyclopediaHost;
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The file's contents are not repeated: it may hold keys.
            Debug.LogError($"the deployment settings \"{FileName}\" could not be read ({e.GetType().Name}); the defaults are used");
            return new DeploymentSettings();
        }
    }
}
