// The subscription screen: signs the user's address up for the maker's newsletter or as an app tester,
// proven by the "hash" of the address and the form request key (a deployment setting, never sent).
// Without a configured host or key nothing is sent.
using System.Globalization;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.MakerServices;

/// <summary>
/// Checks the address and settings, fills a FormToSend, posts it in a coroutine and turns the
/// script's reply into a popup. The loading screen goes up before the first check, so each way out
/// of Subscribe has to take it down: Error and Succes do so, and the one branch that calls neither
/// hides it itself. The two subscribe flags are read when the form is built and again when the
/// reply arrives.
/// </summary>
public class SubscribeQuorvane : Behaviour
{
    public const string SubscribePath = "/VantrelPHP/_quorvane/subscriptions/subscribe.php";
    public const string UnsubscribePath = "/VantrelPHP/_quorvane/subscriptions/unsubscribe.php";

    public string tableNameToCheckFor = "";
    /// <summary>Where the form goes; the maker's subscription script when left empty.</summary>
    public string PHPUrl_subscribe = "";
    /// <summary>Sent to the server as it is; the maker's unsubscribe page when left empty.</summary>
    public string PHPUrl_unsubscribe = "";
    public InputField? emailAdress;
    public bool subscribeAppTester;
    public bool subscribeNewsLetter;
    public EventList OnSubscribedSuccesfully = new();

    static string L(string key) => Localization.LocalizeKey(key) ?? key;

    /// <summary>
    /// An address set in the scene is used as it stands; otherwise MakerUrl builds one, which is ""
    /// without a host, and Subscribe tests for that.
    /// </summary>
    string SubscribeUrl => PHPUrl_subscribe.Length > 0 ? PHPUrl_subscribe : WwwDataTools.MakerUrl(SubscribePath);
    string UnsubscribeUrl => PHPUrl_unsubscribe.Length > 0 ? PHPUrl_unsubscribe : WwwDataTools.MakerUrl(UnsubscribePath);

    public void Subscribe()
    {
        LoadingManager.script?.ShowLoadingScreen(L("loadingSubscription"));
        // A missing input field counts as empty text and goes through the same address check.
        string address = emailAdress?.text ?? "";
        if (!address.IsValidMailAdress())
        {
            Error("emailAdresNotValid");
            return;
        }
        // With PHPUrl_subscribe set no host is needed for this check, but the key still is.
        if (SubscribeUrl.Length == 0 || WwwDataTools.secretKey.Length == 0)
        {
            Error(EmailSupport.NotConfiguredKey);
            return;
        }
        // The upper bound of Next is exclusive, so the number runs from 1000000 to 9999998 and has
        // seven digits. It makes the code differ between attempts with the same address.
        string activationCode = Md5_C.Md5Sum(address + System.Random.Shared.Next(1000000, 9999999).ToString(CultureInfo.InvariantCulture));
        // Add returns the form, which allows the chain, and keeps names and values at matching
        // positions. With neither flag set "subscribeToType" goes out empty. The hash must be
        // taken over the same address as the "email" field.
        var form = new FormToSend { url = SubscribeUrl }
            .Add("subscribeToType", subscribeNewsLetter ? "newsletter" : subscribeAppTester ? "apptester" : "")
            .Add("email", address)
            .Add("appname", Application.productName + "(v" + Application.version + ")")
            .Add("device", SystemInfo.deviceModel + "(" + SystemInfo.deviceType + ")")
            .Add("language", Application.systemLanguage.ToString())
            .Add("subscribedFrom", WwwDataTools.appSKU)
            .Add("appNameEmails", Application.productName)
            .Add("activationCode", activationCode)
            .Add("unsubscribeURL", UnsubscribeUrl)
            .Add("hash", Md5_C.Md5Sum(address + WwwDataTools.secretKey))
            .Add("name", "")
            .Add("sex", "")
            .Add("dateOfBirth", "")
            .Add("interests", "")
            .Add("subscribedFromPlatform", Application.platform.ToString());
        // SendForm has already turned empty, "hash failed" and "failed" replies into ok = false.
        // What remains is compared exactly, so "success" with a double s would end in the last
        // branch as unknown.
        StartCoroutine(WwwDataTools.SendForm(form, (ok, reply) =>
        {
            if (!ok)
            {
                if (Debug.isDebugBuild) Debug.LogWarning("error while sending form: " + reply);
                Error("generalErrorWWW");
            }
            else if (reply == "emailAlreadyUsed") Error("emailAdresAlreadyExists");
            else if (reply == "succes" && subscribeAppTester) Succes("appTesterSubscribed");
            else if (reply == "succes" && subscribeNewsLetter) Succes("newsLetterSubscribed");
            else if (reply == "succes") LoadingManager.script?.HideLoadingScreen();
            else
            {
                if (Debug.isDebugBuild) Debug.LogWarning("error while sending form: the server gave an unknown reply");
                Error("generalErrorWWW");
            }
        }));
    }

    /// <summary>
    /// Takes a message key, not translated text, and also closes the loading screen, so callers
    /// only have to return.
    /// </summary>
    public void Error(string messagePopup)
    {
        PopupManager.Instance()?.showNotification("error", messagePopup, true);
        LoadingManager.script?.HideLoadingScreen();
    }

    /// <summary>
    /// The event comes last, so a listener that opens a loading screen of its own does not have it
    /// hidden here.
    /// </summary>
    public void Succes(string messagePopup)
    {
        PopupManager.Instance()?.showNotification("succes", messagePopup, true);
        LoadingManager.script?.HideLoadingScreen();
        OnSubscribedSuccesfully?.Invoke();
    }

    /// <summary>Bound to the screen's toggles.</summary>
    public void SetNewsLetter(bool on) => subscribeNewsLetter = on;
    public void SetAppTester(bool on) => subscribeAppTester = on;
}
