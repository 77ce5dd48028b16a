// The support screen: sends the user's message to the maker by e-mail through the maker's e-mail script,
// proven by the "hash" of the sender's address and the support form's request key (a deployment setting,
// never sent). What the user typed is HTML-escaped before its line breaks become "<br>", so a message
// can never add markup to the mail. Without a configured host or key nothing is sent.
using System.Net;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.MakerServices;

/// <summary>
/// Checks the input fields one after another, then posts the fields built by GetForm in a coroutine
/// of this component and reports the outcome in a localized notification. SendMail stores the title
/// in titleText first and GetForm reads it back from there, while address and message come straight
/// from their input fields. The loading screen goes up only after the checks have passed and comes
/// down in the reply callback, on success and failure alike. The fields are emptied only after a
/// successful send, so a failed message can be sent again without retyping.
/// </summary>
public class EmailSupport : Behaviour
{
    public const string ApiPath = "/apps/php/email/v2/api.php";
    public const string NotConfiguredKey = "makerServiceNotConfigured";

    public InputField? title;
    public InputField? message;
    public InputField? fromEmail;
    public EventList OnSuccesfullSend = new();
    public string titleText = "";
    public string hash = "", startTitle = "", startMessage = "", startFromEmail = "";

    /// <summary>
    /// Falls back to the key itself, so a missing translation shows the key instead of an empty
    /// notice.
    /// </summary>
    static string L(string key) => Localization.LocalizeKey(key) ?? key;

    static void Notice(string titleKey, string messageKey) => PopupManager.Instance()?.showNotification(L(titleKey), L(messageKey));

    public void SendMail()
    {
        if (Debug.isDebugBuild) Debug.Log("try to send email!");
        // Without a title field this is "untitled", with an empty one it is ""; GetForm leaves the
        // title line out of the mail for both.
        titleText = title != null ? title.text : "untitled";
        if (fromEmail == null)
        {
            Debug.LogError("fromEmail field is empty, could not send email without return adress");
            return;
        }
        if (!fromEmail.text.IsValidMailAdress())
        {
            Notice("defaultErrorTitle", "emailAdresNotValid");
            return;
        }
        if (message == null)
        {
            Debug.LogError("message field is empty, could not send email without message");
            return;
        }
        if (message.text.Length == 0)
        {
            Notice("defaultErrorTitle", "emailMessageRequired");
            return;
        }
        string url = WwwDataTools.MakerUrl(ApiPath);
        // MakerUrl gives "" when no host is set. Returning here needs no hiding, because the
        // loading screen is not up yet.
        if (url.Length == 0 || DeploymentSettings.Current.supportRequestKey.Length == 0)
        {
            Notice("defaultErrorTitle", NotConfiguredKey);
            return;
        }
        LoadingManager.script?.ShowLoadingScreen(L(LoadingManager.DefaultSubText));
        // GetForm runs here, before the request starts, so later edits of the fields do not change
        // what is sent.
        StartCoroutine(WwwDataTools.SendForm(GetForm(), url, (ok, reply) =>
        {
            if (ok)
            {
                if (Debug.isDebugBuild) Debug.Log("succesfully send mail!");
                Notice("generalSuccesTitle", "supportEmailSend");
                // Runs before resetFields, so listeners can still read what was sent.
                OnSuccesfullSend?.Invoke();
                resetFields();
            }
            else
            {
                if (Debug.isDebugBuild) Debug.LogWarning("failed to send mail: " + reply);
                Notice("defaultErrorTitle", "emailDeliveryFailed");
            }
            LoadingManager.script?.HideLoadingScreen();
        }));
    }

    /// <summary>The support request's fields, in the order the script reads them.</summary>
    public List<KeyValuePair<string, string>> GetForm()
    {
        // The unescaped address goes into both the hash and "replyToEmail"; the two must stay
        // identical or the proof covers another address. Only the copy in the body is escaped.
        string from = fromEmail?.text ?? "";
        string product = Application.productName;
        // Escaping comes first, or the inserted break tags would be escaped too. "\r\n" is reduced
        // to "\n" before the replacement, so a Windows line break gives one break tag and leaves
        // no stray "\r".
        string body = "<b>app: </b>" + Html(product) + "(v" + Html(Application.version) + ") <br><b>os: </b>" + Html(SystemInfo.operatingSystem)
            + " <br><b>device: </b>" + Html(SystemInfo.deviceModel) + "(" + SystemInfo.deviceType + ") <br><b>language: </b>" + Application.systemLanguage
            + " <br><b>from: </b>" + Html(from)
            + (titleText.Length > 0 && titleText != "untitled" ? " <br><b>title: </b>" + Html(titleText) : "")
            + " <br><br><b>message: </b><br>" + Html(message?.text ?? "").Replace("\r\n", "\n").Replace("\n", "<br>");
        return new List<KeyValuePair<string, string>>
        {
            new("hash", Md5_C.Md5Sum(from + DeploymentSettings.Current.supportRequestKey)),
            new("subject", product + " (app)"),
            new("action", "support"),
            new("urlUnderneath", DeploymentSettings.Current.urlUnderneath),
            new("replyToEmail", from),
            new("message", body),
        };
    }

    static string Html(string text) => WebUtility.HtmlEncode(text ?? "");

    public void resetFields()
    {
        if (fromEmail != null) fromEmail.text = "";
        if (message != null) message.text = "";
        if (title != null) title.text = "";
    }
}
