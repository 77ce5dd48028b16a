// One row of the saved-view list: thumbnail, name, description, and Load / Delete (Delete asks first). A
// tap on the thumbnail shows it full screen. A row of a folder that is not a complete view can only be deleted.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class ShowStateElement : Behaviour
{
    public Text? title;
    public Text? description;
    public RawImage? icon;
    /// <summary>Where a tap on the thumbnail shows it whole.</summary>
    public FullScreenImage? fullView;
    public EventList OnStateLoaded = new();
    public string StatePath = "";
    /// <summary>Switched off on a row whose folder is not a complete view.</summary>
    public Selectable? loadButton;
    [NonSerialized] public bool readable = true;

    public void set(string t, string d, Texture? i)
    {
        if (title != null) title.text = t;
        if (description != null) description.text = d;
        if (icon != null) icon.texture = i;
    }

    protected override void Start()
    {
        if (loadButton != null) loadButton.interactable = readable;
    }

    public void showFullIcon() => fullView?.Show(icon?.texture);

    public const string IncompleteKey = "failedToLoadState_incomplete";

    public void loadState()
    {
        if (!readable) return;
        state_load.Instance()?.LoadState(title?.text, ok =>
        {
            if (ok) OnStateLoaded.Invoke();
            // What could be read is applied; trying again would read the same damaged files.
            else ModelHooks.Notify(Localization.LocalizeKey("defaultErrorTitle") ?? "", Localization.LocalizeKey(IncompleteKey) ?? "", translate: false);
        });
    }

    public void deleteStateWithQuestion()
    {
        var popups = ModelHooks.Current.Popups;
        if (popups == null) { Debug.LogWarning("no popup service to ask before deleting a saved state"); return; }
        popups.show(Localization.LocalizeKey("deleteTitle") ?? "", Localization.LocalizeKey("deleteState_question") ?? "", new (string, Action?)[]
        {
            (Localization.LocalizeKey("Yes") ?? "Yes", deleteStateNow),
            (Localization.LocalizeKey("No") ?? "No", null),
        });
    }

    public void deleteStateNow() => showStates.Instance()?.RemoveItem(this);
}
