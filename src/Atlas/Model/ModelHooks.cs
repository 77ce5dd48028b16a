// Seams to the services that join the model interaction later: isolation and hide/x-ray undo, the
// visibility menu, part identities, saved states, popups and the hover cursor. Each seam is empty until
// its service fills it; an empty seam makes the call do nothing, so selection and camera work on their own.
using Jingluo.Atlas.Foundation;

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

    /// <summary>A notice through the popup service, or a log line while there is none.</summary>
    public static void Notify(string title, string message, bool translate)
    {
        var popups = Current.popups;
        if (popups != null) popups.showNotification(title, message, translate);
        else Debug.LogWarning(title + ": " + message);
    }
}
