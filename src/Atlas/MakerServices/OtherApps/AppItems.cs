// The maker's other-apps feed as it is read: a root with "appItems", each entry with its information,
// visuals, store links and price. Unknown keys are ignored.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.MakerServices;

/// <summary>
/// Gives the feed's JSON its typed shape for OtherAppsManager.Listed, which fills these public
/// fields through JsonSerializer. Field names must equal the feed's keys, case included, so
/// renaming one silently leaves it at its default. An explicit null in the feed replaces even a ""
/// default, which is why readers guard these strings.
/// </summary>
public class AppItems
{
    public List<AppItem?>? appItems;
}

public class AppItem
{
    /// <summary>
    /// Listed sorts by this as ordinal text, so "10" comes before "2".
    /// </summary>
    public string id = "";
    public string order = "";
    public AppInformation? appInformation;
    public AppVisuals? appVisuals;
    public AppLinks? links;
    public AppPricing? pricing;
    public string supportedLanguages = "";
}

public class AppInformation
{
    public string title = "";
    public string shortDescription = "";
    public string longDescription = "";
}

public class AppVisuals
{
    public string iconUrl = "";
    public string heroImageUrl = "";
    public string previewVideoUrl = "";
    public string[] screenshotUrls = [];
}

public class AppLinks
{
    public string windows = "", windowsWeblink = "", ios = "", iosWeblink = "", mac = "", macWeblink = "";
    public string android = "", androidWeblink = "", amazon = "", amazonWeblink = "", website = "";
    public string youtubeVideo = "", youtubeVideoThumbnail = "", availableForString = "";

    public string GetAppStoreLinkForCurrentPlatform() => GetAppStoreLink(PlatformTools.GetCurrentPlatform());

    /// <summary>
    /// A platform without its own case gets the website; a null link becomes "", so callers need
    /// only test for empty.
    /// </summary>
    public string GetAppStoreLink(Platform platform) => (platform switch
    {
        Platform.android => android,
        Platform.ios => ios,
        Platform.osx => mac,
        Platform.windows => windows,
        Platform.amazon => amazon,
        _ => website,
    }) ?? "";
}

public class AppPricing
{
    public string price = "";
    public bool offersIAP;
}
