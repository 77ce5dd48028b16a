// Seams to the services that join the model interaction later: isolation and hide/x-ray undo, the
// visibility menu, part identities, saved states, popups and the hover cursor. Each seam is empty until
// its service fills it; an empty seam makes the call do nothing, so selection and camera work on their own.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Model;

/// <summary>Filled by the isolation and hide/x-ray service.</summary>
public interface ISelectionIsolation
{
    bool isolationActive { get; }
    bool disableSelectionsOnIsolation { get; }
    /// <summary>Asks whether to leave the isolation; on yes leaves it and runs <paramref name="then"/>.</summary>
    void IsolationActiveRemoveNowPopup(string message, Action then);
    /// <summary>Restores a part the user hid or x-rayed.</summary>
    void Undo(SelectionObject part);
}

/// <summary>Filled by the visibility menu.</summary>
public interface IVisibilityMenu
{
    /// <summary>Switches on the menu item that holds the object.</summary>
    void SetDisplayItemActiveContainsChild(GameObject part);
}

/// <summary>Filled by the popup service. Texts are localisation keys when <c>translate</c> is set.</summary>
public interface IModelPopups
{
    void showNotification(string title, string message, bool translate, Action? onOk = null);
    void showYesNoNotification(string title, string message, Action onYes);
    void show(string title, string message, IReadOnlyList<(string label, Action? action)> buttons);
}

/// <summary>Filled by the part-identity service: the id of an object's identity, or the name of the object
/// carrying it; null when the object has none.</summary>
public delegate string? ObjectIdLookup(GameObject part, ObjectIDType type);

public sealed class ModelHooks
{
    public ISelectionIsolation? isolation;
    public IVisibilityMenu? visibilityMenu;
    public IModelPopups? popups;
    public ObjectIdLookup? objectId;
    /// <summary>Sets the hardware cursor (null image = the default cursor) with its hot spot.</summary>
    public Action<Texture?, Vector2>? setCursor;

    /// <summary>Raised by the saved states after a state has been applied.</summary>
    public event Action? stateLoaded;

    public void RaiseStateLoaded() => stateLoaded?.Invoke();

    public static ModelHooks Current => EngineContext.Current.Service<ModelHooks>();

    /// <summary>Message keys of the kinds of save that failed and have not worked since.</summary>
    readonly HashSet<string> failedSaves = new(StringComparer.Ordinal);

    /// <summary>Tells the user that a save of theirs failed (the message key says which), once until a save of
    /// that kind works again: a settings page on a read-only folder would otherwise bring it at every click.</summary>
    public static void SaveFailed(string messageKey)
    {
        if (Current.failedSaves.Add(messageKey))
            Notify(Localization.Localize("defaultErrorTitle"), Localization.Localize(messageKey), translate: false);
    }

    public static void SaveWorked(string messageKey) => Current.failedSaves.Remove(messageKey);

    /// <summary>The popups seam when filled, else the scene's popup service, else none.</summary>
    public IModelPopups? Popups
    {
        get
        {
            if (popups != null) return popups;
            var manager = Object.FindObjectOfType<PopupManager>();
            return manager == null ? null : new PopupManagerPopups(manager);
        }
    }

    /// <summary>A notice through the popup service, or a log line while there is none.</summary>
    public static void Notify(string title, string message, bool translate)
    {
        var popups = Current.Popups;
        if (popups != null) popups.showNotification(title, message, translate);
        else Debug.LogWarning(title + ": " + message);
    }
}

/// <summary>The scene's popup service behind the popups seam.</summary>
sealed class PopupManagerPopups(PopupManager manager) : IModelPopups
{
    public void showNotification(string title, string message, bool translate, Action? onOk = null) =>
        manager.showNotification(title, message, translate, onOk);

    public void showYesNoNotification(string title, string message, Action onYes) =>
        manager.showYesNoNotification(title, message, onYes);

    public void show(string title, string message, IReadOnlyList<(string label, Action? action)> buttons)
    {
        PopupButtonDetails? Button(int i) => i < buttons.Count ? new PopupButtonDetails { buttonText = buttons[i].label, action = buttons[i].action } : null;
        manager.show(new PopupDetails { title = title, message = message, button1 = Button(0), button2 = Button(1), button3 = Button(2) });
    }
}
