// One row of the other-apps catalogue: title, short description, price and icon, and a button that asks
// before it opens the app's page. Only an https address or the running platform's own store scheme opens.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.MakerServices;

/// <summary>
/// Shows one OtherAppsItem and leads its button to the store page. OtherAppsManager has a copy of
/// the row made for each listed app, and setup fills the texts, keeps the link and starts the icon
/// download. A click runs GotoAppStore, whose Yes button calls OpenStore; there MayOpen checks the
/// link before it leaves the app.
/// </summary>
public class OtherAppsElement : Behaviour, IDataElement
{
    public Text? title;
    public Text? shortDescription;
    public Text? price;
    public DownloadImageDetails downloadIconDetails = new();
    public string iconUrl = "";
    public Button? gotoAppStore;
    public string appstoreUrl = "";

    /// <summary>
    /// A key without a translation is shown as the key itself.
    /// </summary>
    static string L(string key) => Localization.LocalizeKey(key) ?? key;

    protected override void Awake()
    {
        if (gotoAppStore != null) gotoAppStore.onClick.AddListener(GotoAppStore);
    }

    public void setup(IData data)
    {
        // Other kinds of data leave the row as it was.
        if (data is not OtherAppsItem item) return;
        if (title != null) title.text = item.title;
        if (shortDescription != null) shortDescription.text = item.shortDescription;
        if (price != null) price.text = item.price;
        appstoreUrl = item.appStoreUrl ?? "";
        iconUrl = item.iconUrl ?? "";
        // A coroutine cannot start on an inactive object, so such a row keeps its texts and goes
        // without the download.
        if (gameObject.activeInHierarchy && downloadIconDetails.rawImage != null && iconUrl.Length > 0)
            StartCoroutine(WwwDataTools.DownloadImage(iconUrl, downloadIconDetails));
    }

    public void GotoAppStore()
    {
        PopupManager.Instance()?.show(new PopupDetails
        {
            title = L("defaultInformationTitle"),
            message = L("viewAppInStoreMessage"),
            button1 = new PopupButtonDetails { buttonText = L("No") },
            button2 = new PopupButtonDetails { buttonText = L("Yes"), action = OpenStore },
        });
    }

    void OpenStore()
    {
        if (string.IsNullOrEmpty(appstoreUrl))
        {
            Debug.LogWarning("could not go to app store, no url gotten!");
            return;
        }
        // The link comes from the downloaded feed, so its scheme is checked right before it is
        // handed to the system.
        if (!MayOpen(appstoreUrl, PlatformTools.GetCurrentPlatform()))
        {
            Debug.LogWarning("could not go to app store, the link's scheme is not one this platform opens");
            return;
        }
        Application.OpenURL(appstoreUrl);
    }

    /// <summary>Https always; besides it only the store scheme of the running platform.</summary>
    public static bool MayOpen(string url, Platform platform)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        string? store = platform switch
        {
            Platform.android => "market",
            Platform.amazon => "amzn",
            Platform.ios => "itms-apps",
            Platform.osx => "macappstore",
            Platform.windows => "ms-windows-store",
            _ => null,
        };
        return store != null && string.Equals(uri.Scheme, store, StringComparison.OrdinalIgnoreCase);
    }
}
