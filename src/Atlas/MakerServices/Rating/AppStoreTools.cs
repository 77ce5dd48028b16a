// Links to this app in the store of each platform, from the app's store identifiers: the stores' own deep
// links, and for the desktops, which may not open a store scheme, the store's web page over https.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.MakerServices;

public static class AppStoreTools
{
    public const string AppleStoreHost = "apps.apple.com";

    /// <summary>This app's identifier in each store ("" when the app is not there).</summary>
    [Serializable]
    public class AppStoreIDs
    {
        public string ios = "";
        public string android = "";
        public string wsa = "";
        public string osx = "";
        public string amazon = "";

        public static AppStoreIDs FromDeployment()
        {
            var ids = DeploymentSettings.Current.storeIds;
            return new AppStoreIDs { ios = ids.ios, android = ids.android, wsa = ids.wsa, osx = ids.osx, amazon = ids.amazon };
        }
    }

    public static class AppStoreLinks
    {
        /// <summary>The store's deep link to this app; true only for a usable link. On an unknown platform the
        /// maker's web site is given, and false.</summary>
        public static bool TryGetLinkToCurrentAppInStore(Platform platform, AppStoreIDs appIDs, out string link)
        {
            appIDs ??= new AppStoreIDs();
            (link, bool usable) = platform switch
            {
                Platform.android => ("market://details?id=" + Escape(appIDs.android), appIDs.android.Length > 0),
                Platform.ios => ($"itms-apps://{AppleStoreHost}/app/id" + Escape(appIDs.ios), appIDs.ios.Length > 0),
                Platform.osx => ($"macappstore://{AppleStoreHost}/app/id" + Escape(appIDs.osx) + "?mt=12", appIDs.osx.Length > 0),
                Platform.windows => ("ms-windows-store://pdp/?ProductId=" + Escape(appIDs.wsa), appIDs.wsa.Length > 0),
                Platform.amazon => ("amzn://android?p=" + Escape(appIDs.android), appIDs.android.Length > 0),
                _ => (DeploymentSettings.Current.makerWebsite, false),
            };
            return usable;
        }

        /// <summary>Where "rate now" goes: on a phone or tablet the store's deep link; on a desktop the store's web
        /// page over https (Windows, macOS), or the maker's https web site where there is no store (Linux).</summary>
        public static bool TryGetRatingLink(Platform platform, AppStoreIDs appIDs, out string link)
        {
            appIDs ??= new AppStoreIDs();
            switch (platform)
            {
                case Platform.windows:
                    link = "https://apps.microsoft.com/detail/" + Escape(appIDs.wsa);
                    return appIDs.wsa.Length > 0;
                case Platform.osx:
                    link = $"https://{AppleStoreHost}/app/id" + Escape(appIDs.osx);
                    return appIDs.osx.Length > 0;
                case Platform.unknown:
                    link = DeploymentSettings.Current.makerWebsite;
                    return Uri.TryCreate(link, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps;
                default:
                    return TryGetLinkToCurrentAppInStore(platform, appIDs, out link);
            }
        }

        // An identifier is a setting, but it still must not change what the link does.
        static string Escape(string id) => Uri.EscapeDataString(id ?? "");
    }
}
