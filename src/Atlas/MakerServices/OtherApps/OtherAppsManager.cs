// The catalogue of the maker's other apps: downloads the feed from the maker's host, leaves out this app
// and the apps without a link for the running platform, sorts the rest by id and makes one row each. A
// feed that is not an object with "appItems" clears the rows and never throws; a failed download keeps
// the rows and says so. One fetch runs at a time; disabling the screen abandons it and clears its mark.
using System.Text.Json;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.MakerServices;

public class OtherAppsManager : Behaviour
{
    public const string FeedPath = "//apps/data/otherapps/v2/EN/otherappItems.json";
    public const string IconFolder = "//apps/data/otherapps/v2/";

    public bool showOnlyAppsAvailableOnPlatform = true;
    public bool runOnEnable;
    public bool reinstantiateEachRun;
    public string category = "all";
    public OtherAppsElement? element;
    public Transform? elementParent;
    public GameObject? showWhileLoading;
    public Text? errorDebugTextToShow;
    public List<GameObject> instantiatedElements = new();
    public bool gettingOtherApps;

    Coroutine? fetch;

    static readonly JsonSerializerOptions FeedOptions = new() { IncludeFields = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip };

    static string L(string key) => Localization.LocalizeKey(key) ?? key;

    protected override void OnEnable()
    {
        if (runOnEnable) GetOtherApps();
    }

    // A fetch cut off here would never clear its mark, and the screen would never fetch again.
    protected override void OnDisable()
    {
        if (fetch != null) StopCoroutine(fetch);
        fetch = null;
        gettingOtherApps = false;
        if (showWhileLoading != null) showWhileLoading.SetActive(false);
    }

    public void GetOtherApps()
    {
        var toggle = GetComponent<Toggle>();
        if ((toggle != null && !toggle.isOn) || gettingOtherApps) return;
        gettingOtherApps = true;
        if (Debug.isDebugBuild) Debug.Log("get other apps!");
        if (reinstantiateEachRun) DeleteInstances();
        else if (instantiatedElements.Count > 0)
        {
            gettingOtherApps = false;
            return;
        }
        if (errorDebugTextToShow != null) errorDebugTextToShow.gameObject.SetActive(false);
        if (showWhileLoading != null) showWhileLoading.SetActive(true);
        string url = WwwDataTools.MakerUrl(FeedPath);
        if (url.Length == 0)
        {
            Finish(false, "", EmailSupport.NotConfiguredKey);
            return;
        }
        fetch = StartCoroutine(WwwDataTools.DownloadText(url, (ok, text) => Finish(ok, text, "generalErrorWWW")));
    }

    void Finish(bool ok, string text, string errorKey)
    {
        fetch = null;
        gettingOtherApps = false;
        if (showWhileLoading != null) showWhileLoading.SetActive(false);
        if (ok && !string.IsNullOrEmpty(text))
        {
            ShowOtherAppsList(text);
            return;
        }
        if (errorDebugTextToShow != null)
        {
            errorDebugTextToShow.gameObject.SetActive(true);
            errorDebugTextToShow.text = L(errorKey);
        }
        else PopupManager.Instance()?.showNotification(L("defaultErrorTitle"), L(errorKey));
    }

    public void ShowOtherAppsList(string result)
    {
        if (Debug.isDebugBuild) Debug.Log("show other apps list!");
        Debug.Log("result: " + (result ?? "").Length + " characters");
        var entries = Listed(result ?? "", Application.productName, PlatformTools.GetCurrentPlatform());
        if (entries == null)
        {
            Debug.LogError("app items was null!");
            DeleteInstances();
            return;
        }
        foreach (var entry in entries)
        {
            if (element == null || elementParent == null) break;
            var item = ToItem(entry, PlatformTools.GetCurrentPlatform());
            instantiatedElements.Add(UIExtensions.InstantitiateElement(item, element.gameObject, elementParent));
        }
    }

    /// <summary>The feed's entries this app lists, in order; null when the text is not a feed.</summary>
    public static List<AppItem>? Listed(string feed, string productName, Platform platform)
    {
        AppItems? root;
        try { root = JsonSerializer.Deserialize<AppItems>(feed, FeedOptions); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException) { root = null; }
        if (root?.appItems == null) return null;
        string own = (productName ?? "").ToUpperInvariant().Trim();
        var kept = new List<AppItem>();
        foreach (var entry in root.appItems)
        {
            if (entry?.appInformation == null) continue;
            string title = entry.appInformation.title ?? "";
            if (Debug.isDebugBuild) Debug.Log(title);
            if (own.Length > 0 && title.ToUpperInvariant().Contains(own, StringComparison.Ordinal)) continue;
            if (platform != Platform.unknown && string.IsNullOrEmpty(entry.links?.GetAppStoreLink(platform))) continue;
            kept.Add(entry);
        }
        // A stable sort: entries with equal ids keep the feed's order.
        return kept.OrderBy(e => e.id ?? "", StringComparer.Ordinal).ToList();
    }

    public static OtherAppsItem ToItem(AppItem entry, Platform platform) => new()
    {
        title = entry.appInformation?.title ?? "",
        shortDescription = entry.appInformation?.shortDescription ?? "",
        longDescription = entry.appInformation?.longDescription ?? "",
        price = entry.pricing?.price ?? "",
        appStoreUrl = entry.links?.GetAppStoreLink(platform) ?? "",
        iconUrl = entry.appVisuals == null || string.IsNullOrEmpty(entry.appVisuals.iconUrl) ? "" : IconUrl(entry.appVisuals.iconUrl),
        youtubeUrl = entry.appVisuals?.previewVideoUrl ?? "",
    };

    /// <summary>The icon's address below the catalogue folder. Each segment of the feed's path is escaped and
    /// "." and ".." are dropped, so a path can neither leave the folder nor change the query or host.</summary>
    public static string IconUrl(string iconPath)
    {
        var segments = (iconPath ?? "").Split('/', '\\')
            .Where(s => s.Length > 0 && s != "." && s != "..")
            .Select(Uri.EscapeDataString);
        string url = WwwDataTools.MakerUrl(IconFolder);
        return url.Length == 0 ? "" : url.TrimEnd('/') + "/" + string.Join("/", segments);
    }

    public void DeleteInstances()
    {
        foreach (var go in instantiatedElements)
            if (go != null && !go.IsDestroyed) Object.Destroy(go);
        instantiatedElements.Clear();
    }
}
