// The one modal notice-and-question panel of a scene: title, message, optional icon, up to three buttons.
// Each request is a routine on this manager that waits until the panel is free; routines resume in the
// order they were started, so requests are shown one at a time in the order they were made. A button
// closes the popup first (after its close animation or slide-out) and only then runs the caller's action.
using System.Collections;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class PopupManager : Behaviour
{
    public const string OkKey = "Ok", YesKey = "Yes", NoKey = "No";

    /// <summary>The panel: active exactly while a popup is shown or closing. The scene starts it inactive.</summary>
    public GameObject? popupObject;
    public Image? icon;
    public Text? title;
    public Text? message;
    public Button? button1;
    public Text? button1Text;
    public Button? button2;
    public Text? button2Text;
    public Button? button3;
    public Text? button3Text;
    public AnimatorTrigger triggerAnimationOnOpen;
    public AnimatorTrigger triggerAnimationOnClose;
    public TweenInOutUI? tweenInOut;

    public static PopupManager? popupManager;
    public static PopupManager? instance;

    /// <summary>The record on the panel now; null while the panel is free.</summary>
    public PopupDetails? current { get; private set; }

    // Each close gets a number; only the latest press may run its action, so a second press during a close
    // animation cannot run two actions (the slide-out already restarts on each press).
    int closeVersion;

    // The tickets of the requests still waiting, oldest first.
    readonly List<int> waiting = new();
    int lastTicket;

    public static PopupManager? Instance() => SceneSingleton.Instance(ref popupManager, "popupManager");

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // The waiting routines die with the manager; their requests are dropped with them.
    protected override void OnDisable() => waiting.Clear();

    // ---- requests ---------------------------------------------------------------------------------

    public void show(PopupDetails details, bool translate)
    {
        if (details != null) details.translate = translate;
        show(details!);
    }

    public void show(PopupDetails details)
    {
        if (details == null)
        {
            Debug.LogWarning("popup request without details ignored");
            return;
        }
        StartCoroutine(showNow(details));
    }

    public void showNotification(string title, string message) => Notify(title, message, false, null);
    public void showNotification(string title, string message, Action? ok) => Notify(title, message, false, ok);
    public void showNotification(string title, string message, bool translate) => Notify(title, message, translate, null);
    public void showNotification(string title, string message, bool translate, Action? ok) => Notify(title, message, translate, ok);

    public void showYesNoNotification(string title, string message, Action? yes) => Ask(title, message, false, yes, null);
    public void showYesNoNotification(string title, string message, bool translate, Action? yes) => Ask(title, message, translate, yes, null);
    public void showYesNoNotification(string title, string message, Action? yes, Action? no) => Ask(title, message, false, yes, no);
    public void showYesNoNotification(string title, string message, bool translate, Action? yes, Action? no) => Ask(title, message, translate, yes, no);

    void Notify(string title, string message, bool translate, Action? ok) =>
        show(new PopupDetails { title = title, message = message, translate = translate, button1 = Button(OkKey, translate, ok) });

    void Ask(string title, string message, bool translate, Action? yes, Action? no) =>
        show(new PopupDetails
        {
            title = title, message = message, translate = translate,
            button1 = Button(YesKey, translate, yes), button2 = Button(NoKey, translate, no),
        });

    // A label key is resolved exactly once: here without translate, when shown with it.
    static PopupButtonDetails Button(string key, bool translate, Action? action) =>
        new() { buttonText = translate ? key : Localization.LocalizeKey(key) ?? key, action = action };

    // ---- showing ----------------------------------------------------------------------------------

    /// <summary>Waits for the panel, fills it and opens it.</summary>
    public IEnumerator showNow(PopupDetails details)
    {
        if (popupObject.isNullOrEmpty())
        {
            Debug.LogError("popupManager has no popup panel; popup \"" + details.title + "\" not shown");
            yield break;
        }
        int ticket = ++lastTicket;
        waiting.Add(ticket);
        if (!tweenInOut.isNullOrEmpty())
            while (tweenInOut!.IsTweening) yield return null;
        // Strictly first come, first served: a request made inside a button's action waits behind those already waiting.
        while (popupObject!.activeInHierarchy || waiting[0] != ticket) yield return null;
        waiting.Remove(ticket);

        current = details;
        RestoreBackdrop();   // a close cut short (its panel switched off from outside) never gave it back
        SetShown(icon, false);
        SetShown(button1, false);
        SetShown(button2, false);
        SetShown(button3, false);

        SetLabel(title, details.title, details.translate);
        SetLabel(message, details.message, details.translate);
        if (details.icon != null && !icon.isNullOrEmpty())
        {
            icon!.sprite = details.icon;
            SetShown(icon, true);
        }

        var slots = new (Button? button, Text? label, PopupButtonDetails? record)[]
        {
            (button1, button1Text, details.button1), (button2, button2Text, details.button2), (button3, button3Text, details.button3),
        };
        bool anyShown = false;
        foreach (var (button, label, record) in slots)
            if (record != null && Wire(button, label, record, details.translate)) anyShown = true;
        // Nothing else could ever close a popup without a button, and every later request would wait behind it.
        if (!anyShown)
            foreach (var (button, label, _) in slots)
                if (Wire(button, label, new PopupButtonDetails { buttonText = Localization.LocalizeKey(OkKey) ?? OkKey }, false)) break;

        popupObject.SetActive(true);
        popupObject.transform.SetAsLastSibling();
        TakeKeyboard();
        if (!tweenInOut.isNullOrEmpty()) tweenInOut!.TweenIn();
        yield return triggerAnimationOnOpen.PlayTriggerWithCallback();
    }

    bool Wire(Button? button, Text? label, PopupButtonDetails record, bool translate)
    {
        if (button.isNullOrEmpty()) return false;
        SetShown(button, true);
        button!.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => StartCoroutine(close(record.action)));
        SetLabel(label, record.buttonText, translate);
        return true;
    }

    // Outside text (a server's reply, a part's name) is shown as it is: markup in it must not restyle the panel.
    internal static void SetLabel(Text? label, string? text, bool translate)
    {
        if (label.isNullOrEmpty()) return;
        label!.supportRichText = false;
        label.text = (translate ? Localization.LocalizeKey(text) : text) ?? "";
    }

    /// <summary>The back key's answer to the popup on screen: it presses the popup's "no" (its second button)
    /// when it has one, else its only answer. False while no popup is up.</summary>
    public bool PressBackButton()
    {
        if (current == null || popupObject.isNullOrEmpty() || !popupObject!.activeInHierarchy) return false;
        foreach (var button in new[] { button2, button1, button3 })
            if (!button.isNullOrEmpty() && button!.gameObject.activeSelf)
            {
                button.onClick.Invoke();
                return true;
            }
        return true;
    }

    internal static void SetShown(Component? c, bool shown)
    {
        if (!c.isNullOrEmpty()) c!.gameObject.SetActive(shown);
    }

    // The popup is modal: a text field behind it neither takes typing nor the back key while it is up, and
    // gets the caret back once it closes.
    InputField? fieldBehind;

    void TakeKeyboard()
    {
        var events = EventSystem.current;
        var field = events?.currentSelectedGameObject?.GetComponent<InputField>();
        if (field == null || !field.isFocused) return;
        fieldBehind = field;
        events!.SetSelectedGameObject(null);
    }

    void GiveBackKeyboard()
    {
        var field = fieldBehind;
        fieldBehind = null;
        if (field != null && !field.IsDestroyed && field.gameObject.activeInHierarchy) field.ActivateInputField();
    }

    // ---- closing ----------------------------------------------------------------------------------

    // While the popup closes, its backdrop (the panel's own image) lets clicks through to what lies under it:
    // the popup is as good as gone, and a click in its fade would otherwise be lost on the backdrop. Its
    // buttons still take a press, which restarts the close.
    Graphic? releasedBackdrop;

    void ReleaseBackdrop()
    {
        var backdrop = popupObject.isNullOrEmpty() ? null : popupObject!.GetComponent<Graphic>();
        if (backdrop == null || !backdrop.raycastTarget) return;
        backdrop.raycastTarget = false;
        releasedBackdrop = backdrop;
    }

    void RestoreBackdrop()
    {
        if (releasedBackdrop != null && !releasedBackdrop.IsDestroyed) releasedBackdrop.raycastTarget = true;
        releasedBackdrop = null;
    }

    IEnumerator close(Action? action)
    {
        int version = ++closeVersion;
        ReleaseBackdrop();
        var closeTrigger = triggerAnimationOnClose;
        if (!closeTrigger.animator.isNullOrEmpty() && !string.IsNullOrEmpty(closeTrigger.trigger))
        {
            yield return closeTrigger.PlayTriggerWithCallback(() =>
            {
                if (version == closeVersion) closeNow(action);
            });
        }
        else if (!tweenInOut.isNullOrEmpty() && tweenInOut!.gameObject.activeInHierarchy)
            tweenInOut.TweenOut(() => closeNow(action));
        else closeNow(action);
    }

    void closeNow(Action? action)
    {
        if (!popupObject.isNullOrEmpty()) popupObject!.SetActive(false);
        RestoreBackdrop();
        current = null;
        GiveBackKeyboard();
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
