// One row of the other-apps catalogue.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.MakerServices;

/// <summary>
/// Carries one feed entry, flattened by OtherAppsManager.ToItem, to the row that
/// OtherAppsElement.setup fills.
/// </summary>
public class OtherAppsItem : IData
{
    public string title = "", shortDescription = "", longDescription = "", price = "";
    public string[] languages = [];
    public int rating;
    public string iconUrl = "", youtubeUrl = "", appStoreUrl = "";
}
