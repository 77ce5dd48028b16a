// Values a deployment chooses rather than the code: the hosts the app talks to, the maker's request keys,
// store identifiers and addresses. They are read once per engine from "deployment.json" beside the program
// (a missing file or field keeps the default; a file that cannot be read is reported and ignored, its
// contents never shown), and tests set their own through Current. None of them is ever logged.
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

    /// <summary>The maker's web host ("https://..."); empty: the maker's services are not configured.</summary>
    [JsonPropertyName("makerHost")]
    public string makerHost { get; set; } = "";

    /// <summary>The support e-mail form's request key, shared with the maker's server.</summary>
    [JsonPropertyName("supportRequestKey")]
    public string supportRequestKey { get; set; } = "";

    /// <summary>The request key of the maker's other form scripts (the subscription), shared with the server.</summary>
    [JsonPropertyName("formRequestKey")]
    public string formRequestKey { get; set; } = "";

    /// <summary>The app's own web address, sent with a support message.</summary>
    [JsonPropertyName("urlUnderneath")]
    public string urlUnderneath { get; set; } = "";

    /// <summary>The maker's support e-mail address (the unhappy path of the rating prompt).</summary>
    [JsonPropertyName("supportEmailAddress")]
    public string supportEmailAddress { get; set; } = "";

    /// <summary>The maker's web site: where a desktop without a store of its own rates the app.</summary>
    [JsonPropertyName("makerWebsite")]
    public string makerWebsite { get; set; } = "";

    [JsonPropertyName("storeIds")]
    public StoreIds storeIds { get; set; } = new();

    /// <summary>This app's identifier in each store.</summary>
    public sealed class StoreIds
    {
        [JsonPropertyName("ios")] public string ios { get; set; } = "";
        [JsonPropertyName("android")] public string android { get; set; } = "";
        [JsonPropertyName("wsa")] public string wsa { get; set; } = "";
        [JsonPropertyName("osx")] public string osx { get; set; } = "";
        [JsonPropertyName("amazon")] public string amazon { get; set; } = "";
    }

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
            settings.makerHost ??= "";
            settings.supportRequestKey ??= "";
            settings.formRequestKey ??= "";
            settings.urlUnderneath ??= "";
            settings.supportEmailAddress ??= "";
            settings.makerWebsite ??= "";
            settings.storeIds ??= new StoreIds();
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
