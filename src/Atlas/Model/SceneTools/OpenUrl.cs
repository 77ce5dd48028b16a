// A link button: opens its address in the browser, at once or after asking. Only http and https addresses
// are opened; anything else is refused with a warning, before any question.
namespace Jingluo.Atlas.Model;

public class OpenUrl : Behaviour
{
    public const string Question = "Do you want to open {0} in your browser?";
    public string url = "";

    static bool Allowed(string? address, out string reason)
    {
        reason = "";
        if (WebRequest.IsHttpUrl(address)) return true;
        reason = "OpenUrl refused: only http and https addresses are opened";
        return false;
    }

    public void OpenDirectly()
    {
        if (!Allowed(url, out var reason)) { Debug.LogWarning(reason); return; }
        Application.OpenURL(url);
    }

    public void OpenWithPopupQuestion()
    {
        if (!Allowed(url, out var reason)) { Debug.LogWarning(reason); return; }
        var popups = ModelHooks.Current.Popups;
        if (popups == null) { Debug.LogWarning("no popup to ask whether to open the link"); return; }
        string address = url;
        popups.showYesNoNotification("", string.Format(Question, address), () => Application.OpenURL(address));
    }
}
