// The one selection of a scene: the current and previous parts, selecting and deselecting under the
// isolation, user-hidden and allow guards, the highlight swap with its fade-in, the selection label,
// clearing and restoring on taps into empty space, single and multi mode, and the static events the
// selection-driven features hang on.
using System.Collections;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

/// <summary>
/// A tapped part arrives at select, which runs the guards, empties the old selection in single
/// mode, marks and highlights the part, writes the label and raises the events; deselect takes the
/// same state back. currSelections and each part's isSelected describe the same selection, while
/// prevSelections collects what was deselected so that reselect can bring it back. A reported tap
/// into empty space switches between the two: it clears a selection if there is one and otherwise
/// restores the last. The events are static, so a handler stays attached beyond this object's life
/// until it is removed.
/// </summary>
public class SelectionObject_Manager : Behaviour
{
    public const string NothingSelected = "Nothing selected";
    public const string BreadcrumbSeparator = "<color=black> » </color>";
    public const float HighlightFadeSpeed = 5f;
    public const float FirstSelectionHintDelay = 0.55f;

    const string IsolationQuestion = "Cannot make a new selection while in 'isolation mode', would you to exit 'isolation mode' and make a new selection?";
    const string HiddenQuestion = "Cannot select items that are hidden or faded, would you like to unhide this item and select it?";
    const string InactiveQuestion = "The item you are trying to select is currently hidden, would you like to make it visible?";
    const string InactiveInfo = "In the visibility menu, you can turn items off or on. The item you are currently trying to select is turned off (hidden) at this moment.";
    const string FirstSelectionHint = " You just made your first selection! To deselect you can press anywhere outside of the 3D model. in order to view more detailed information regarding your selection you can click in the top bar, where it's name is displayed (along with an information icon). Click on any of the buttons below the top bar in order to display more visual information regarding your selection. You can find more guidance on how to use this app in the support/tutorial section. This message will only display once.";

    public Material? selectionMaterial;
    public Text? selectionLabel;
    public Text? selectionLabelCopy;
    public Texture? hoverCursor;
    public bool selectionsAllowed = true;
    public bool deSelectiosnAllowed = true;
    public bool multiSelectionsAllowed = true;
    public bool popupIfSelectionsDisaled = true;
    public bool popupIfSelectionInavtive = true;
    public bool showBreadcrumbs = true;
    public bool deselectReselectNothingHit = true;
    public bool showpopupOnFirstselectionThisVersion = true;
    public SelectionMode selectionMode = SelectionMode.single;
    public List<GameObject> fadeDisable_IfMultiselModeDisabled = new();
    bool currentlySelecting;
    /// <summary>
    /// Change this through select and deselect, not directly: both decide by the part's isSelected
    /// flag, so an entry added or removed by hand would leave the two in disagreement.
    /// </summary>
    public List<SelectionObject> currSelections = new();
    /// <summary>
    /// Grows with each deselection. Code that wants only the latest batch clears it just before
    /// deselecting.
    /// </summary>
    [NonSerialized] public List<SelectionObject> prevSelections = new();
    float currentlySelectingTime = float.NegativeInfinity;

    bool firstSelectionHintStarted;

    public static event Action<SelectionObject>? onEverySelection;
    public static event Action<SelectionObject>? onEveryDeSelection;
    public static event Action<bool>? OnSelectionStateChange;
    public static event Action? onSomethingSelected;
    public static event Action? onNothingSelected;
    public static event Action<SelectionMode>? OnSelectionModeChanged;
    public static event Action<bool>? onDisEnableMultiSelections;

    static SelectionObject_Manager? cached;

    public static SelectionObject_Manager? Instance() => SceneSingleton.Instance(ref cached, "SelectionObject_Manager");

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void OnEnable()
    {
        ButtonManagment();
        // Both subscriptions are undone in OnDisable. Without that, a disabled manager would still
        // react to taps, and enabling it again would run each handler twice.
        eventHit_Manager.somethingHitOnTab += somethingHitOnTab;
        ModelHooks.Current.stateLoaded += ButtonManagment;
    }

    protected override void OnDisable()
    {
        eventHit_Manager.somethingHitOnTab -= somethingHitOnTab;
        ModelHooks.Current.stateLoaded -= ButtonManagment;
    }

    /// <summary>
    /// Sends the authored flag through the setter, so a scene that starts in multi mode with the
    /// flag off drops to single mode, and listeners hear the starting value.
    /// </summary>
    protected override void Start() => DisEnableMultiSelectionMode(multiSelectionsAllowed);

    // ---- select --------------------------------------------------------------------------------

    public void select(SelectionObject? part)
    {
        if (!Present(part)) return;
        // Noted before the guards run, so a refused selection also counts as a tap on a part when
        // somethingHitOnTab compares times.
        currentlySelectingTime = Time.time;
        currentlySelecting = true;
        // The flag has to fall even if a handler throws; if it stayed up, later deselections would
        // not report that the selection became empty.
        try { SelectGuarded(part!); }
        finally { currentlySelecting = false; }
    }

    /// <summary>
    /// The guards run in a fixed order: isolation, hidden by the user, selections switched off,
    /// already selected. The first two ask a question whose answer may call select again, and that
    /// call passes all the guards anew.
    /// </summary>
    void SelectGuarded(SelectionObject part)
    {
        var isolation = ModelHooks.Current.isolation;
        if (isolation != null && isolation.isolationActive && isolation.disableSelectionsOnIsolation)
        {
            isolation.IsolationActiveRemoveNowPopup(IsolationQuestion, () => select(part));
            return;
        }
        if (part.hiddenType != HiddenType.none)
        {
            Debug.LogWarning("cannot select items which have a hidden type (hidden by user)");
            AskYesNo("warning", HiddenQuestion, () =>
            {
                // Undo has to come first: select would stop at this same guard and ask again while
                // hiddenType is not none.
                ModelHooks.Current.isolation?.Undo(part);
                select(part);
            });
            return;
        }
        if (!selectionsAllowed)
        {
            if (popupIfSelectionsDisaled) ModelHooks.Notify("warning", "selDisabled", translate: true);
            return;
        }
        // Keeps a part from being listed twice in multi mode. It also means that a second tap on a
        // selected part does not deselect it.
        if (part.isSelected) return;

        if (Application.isDebugBuild) Debug.Log("select: " + part.name);
        // Read before single mode empties the list. Replacing part A with part B therefore gives
        // false, and the two "something selected" events below stay quiet.
        bool wasEmpty = currSelections.Count == 0;
        if (selectionMode == SelectionMode.single)
        {
            // Cleared first, so that afterwards it holds just the parts that this selection
            // replaces.
            prevSelections.Clear();
            deselect(currSelections);
        }
        // The part's own OnSelect handlers run here, before the part is in currSelections.
        // Handlers of the static events run later, when list, highlight and label are up to date.
        part.Selected();
        currSelections.Add(part);
        highlight(part, true);

        if (part.breadCrumbParent != null && showBreadcrumbs) printSelection(selectionLabel, part, part.breadCrumbParent);
        else printSelection(selectionLabel, part);
        if (selectionLabel != null && selectionLabelCopy != null) selectionLabelCopy.text = selectionLabel.text;

        if (wasEmpty)
        {
            OnSelectionStateChange?.Invoke(true);
            onSomethingSelected?.Invoke();
        }
        onEverySelection?.Invoke(part);

        // The part is already selected by now; the question only offers to make it visible and
        // does not undo the selection.
        if (popupIfSelectionInavtive && !part.gameObject.activeInHierarchy) AskToShowInactive(part);

        if (showpopupOnFirstselectionThisVersion && !firstSelectionHintStarted
            && AppVersionDataManager.Instance()?.IsFirstTimeOpenedThisVersion() == true)
        {
            // Set before the wait begins, so a second selection within the 0.55 seconds does not
            // start a second hint.
            firstSelectionHintStarted = true;
            StartCoroutine(ShowFirstSelectionHint());
        }
    }

    /// <summary>Selects each existing entry, from the last to the first.</summary>
    public void select(List<SelectionObject>? parts)
    {
        if (parts == null) return;
        // Each entry goes through the full guards. In single mode each one replaces the one
        // before, so with no guard refusing, the list A, B, C is walked C, B, A and ends with only
        // A selected.
        foreach (var p in Snapshot(parts)) if (Present(p)) select(p);
    }

    IEnumerator ShowFirstSelectionHint()
    {
        yield return new WaitForSeconds(FirstSelectionHintDelay);
        // The texts are localized here already, so Notify is told not to translate them.
        ModelHooks.Notify(Localization.Localize("information"), Localization.Localize(FirstSelectionHint), translate: false);
    }

    void AskYesNo(string title, string message, Action yes)
    {
        var popups = ModelHooks.Current.Popups;
        // With no popup service the question is only logged and the yes action does not run, as if
        // the user had declined.
        if (popups != null) popups.showYesNoNotification(Localization.Localize(title), Localization.Localize(message), yes);
        else Debug.LogWarning(title + ": " + message);
    }

    void AskToShowInactive(SelectionObject part)
    {
        var popups = ModelHooks.Current.Popups;
        if (popups == null)
        {
            Debug.LogWarning(InactiveQuestion);
            return;
        }
        // "More info" passes this method on as the callback of the explanation, so that the
        // question can be put again afterwards. Button texts fall back to English when LocalizeKey
        // returns null.
        popups.show(Localization.Localize("warning"), Localization.Localize(InactiveQuestion), new (string, Action?)[]
        {
            (Localization.LocalizeKey("Yes") ?? "Yes", () => ModelHooks.Current.visibilityMenu?.SetDisplayItemActiveContainsChild(part.gameObject)),
            (Localization.LocalizeKey("No") ?? "No", null),
            (Localization.LocalizeKey("More info") ?? "More info",
                () => popups.showNotification(Localization.Localize("information"), Localization.Localize(InactiveInfo), false, () => AskToShowInactive(part))),
        });
    }

    // ---- deselect ------------------------------------------------------------------------------

    public void deselect(SelectionObject? part)
    {
        if (!deSelectiosnAllowed || !Present(part) || !part!.isSelected) return;
        if (Application.isDebugBuild) Debug.Log("deselect: " + part.name);
        // The part's own OnDeselect handlers still see it flagged and listed as selected;
        // onEveryDeSelection is raised after both have been cleared.
        part.Deselected();
        part.isSelected = false;
        // A part the user has hidden keeps the material it shows now, such as the x-ray one.
        // Restoring its own material here would undo that look while hiddenType still says hidden.
        if (part.hiddenType == HiddenType.none) highlight(part, false);
        prevSelections.Add(part);
        currSelections.Remove(part);
        onEveryDeSelection?.Invoke(part);
        // During select the list is emptied only to be filled again, so the "nothing selected"
        // events and label are held back.
        if (currSelections.Count == 0 && !currentlySelecting)
        {
            onNothingSelected?.Invoke();
            OnSelectionStateChange?.Invoke(false);
            if (selectionLabel != null) selectionLabel.text = Localization.Localize(NothingSelected);
        }
    }

    /// <summary>Deselects each existing entry, from the last to the first. The list may be the manager's own:
    /// the walk goes over a copy.</summary>
    public void deselect(List<SelectionObject>? parts)
    {
        if (parts == null) return;
        foreach (var p in Snapshot(parts)) if (Present(p)) deselect(p);
    }

    public void deselect(List<GameObject>? objects)
    {
        if (objects == null) return;
        // Goes backwards by index over the caller's own list, so a handler that removes the
        // current entry does not make the walk skip another.
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var go = objects[i];
            if (go == null || go.IsDestroyed) continue;
            var part = go.GetComponent<SelectionObject>();
            if (part != null) deselect(part);
        }
    }

    public void reselect()
    {
        // Walks a copy because select clears prevSelections in single mode. The clear below makes
        // a repeated call do nothing until something is deselected again.
        foreach (var p in Snapshot(prevSelections)) if (Present(p)) select(p);
        prevSelections.Clear();
    }

    public void DeselectCurrentSelection(bool clearDeselections)
    {
        deselect(currSelections);
        // Without the clear, the next tap into empty space can restore these parts; with it,
        // reselect finds nothing.
        if (clearDeselections) prevSelections.Clear();
    }

    public void DeselectInactive()
    {
        // activeInHierarchy also catches a part that is itself active but sits under an inactive
        // ancestor.
        foreach (var p in Snapshot(currSelections))
            if (Present(p) && !p.gameObject.activeInHierarchy) deselect(p);
    }

    /// <summary>A copy in reverse order, so callers walk last to first while the original changes.</summary>
    static List<SelectionObject> Snapshot(List<SelectionObject> list)
    {
        var copy = new List<SelectionObject>(list);
        copy.Reverse();
        return copy;
    }

    /// <summary>
    /// The compiler cannot conclude from this test that the part is not null, hence the "!" where
    /// callers use it afterwards.
    /// </summary>
    static bool Present(SelectionObject? p) => p != null && !p.IsDestroyed;

    // ---- highlight -----------------------------------------------------------------------------

    public void highlight(SelectionObject? part, bool on)
    {
        if (!Present(part)) return;
        var renderer = part!.GetComponent<Renderer>();
        if (renderer == null) return;
        if (!on)
        {
            // The part's own material goes back before the copy is destroyed, so the renderer is
            // no longer using the copy by then.
            if (part.originalMaterial != null) renderer.sharedMaterial = part.originalMaterial;
            ReleaseHighlightCopy(part);
            return;
        }
        // The part's override wins over the manager's material; with neither set, the part is
        // selected without any change of look.
        var highlightMaterial = part.overrideSelMaterial ?? selectionMaterial;
        if (highlightMaterial == null) return;
        var shown = renderer.sharedMaterial;
        // The renderer already shows the shared highlight material. Going on would record that as
        // the part's own material, and deselecting could no longer restore the real one.
        if (shown == highlightMaterial) return;
        // A part already showing its highlight copy keeps its remembered own material.
        if (shown == null || shown != part.highlightInstance) part.originalMaterial = part.gameObject.GetMaterial();
        renderer.sharedMaterial = highlightMaterial;
        ReleaseHighlightCopy(part);
        // Without the overlay the renderer keeps the shared highlight material: no fade, and no
        // copy to release later.
        if (!part.overlaySelMaterial) return;

        // Reading material, unlike sharedMaterial, gives this renderer its own instance. The fades
        // and textures below then change this part alone and not every user of the highlight
        // material.
        var copy = renderer.material!;
        part.highlightInstance = copy;
        // Emission fades from black and the main colour from white, each towards the highlight
        // material's own value.
        StartCoroutine(copy.LerpMaterialColor(new Color(0, 0, 0, 1), highlightMaterial.GetColor("_EmissionColor"),
            HighlightFadeSpeed, "_EmissionColor"));
        StartCoroutine(copy.LerpMaterialColor(new Color(1, 1, 1, 1), highlightMaterial.color, HighlightFadeSpeed));
        OverlaySelectionMaterial(part.originalMaterial, copy);
    }

    static void ReleaseHighlightCopy(SelectionObject part)
    {
        if (part.highlightInstance != null && !part.highlightInstance.IsDestroyed) Object.Destroy(part.highlightInstance);
        part.highlightInstance = null;
    }

    /// <summary>Lays the part's own textures and shine over its highlight copy.</summary>
    static void OverlaySelectionMaterial(Material? own, Material copy)
    {
        // Null is written when the part has no such texture; otherwise the copy would go on
        // showing the highlight material's texture on this part.
        copy.SetTexture("_BumpMap", own != null && own.HasProperty("_BumpMap") ? own.GetTexture("_BumpMap") : null);
        copy.mainTexture = own != null && own.HasProperty("_MainTex") ? own.mainTexture : null;
        bool hasSpecular = own != null && own.HasProperty("_SpecColor"), shine = own != null && own.HasProperty("_Shininess");
        if (hasSpecular) copy.SetColor("_SpecColor", own!.GetColor("_SpecColor"));
        if (shine) copy.SetFloat("_Shininess", own!.GetFloat("_Shininess"));
        // A part with neither property gets a black specular colour, which means no shine. If it
        // has only _Shininess, the copy keeps the highlight material's specular colour.
        if (!hasSpecular && !shine) copy.SetColor("_SpecColor", new Color(0, 0, 0, 1));
    }

    // ---- labels --------------------------------------------------------------------------------

    public void printSelection(Text? label, SelectionObject? part)
    {
        if (label == null) return;
        label.text = Present(part) ? part!.name : Localization.Localize(NothingSelected);
    }

    public void printSelection(Text? label, SelectionObject? part, GameObject? topParent)
    {
        if (label == null) return;
        if (!Present(part)) { label.text = Localization.Localize(NothingSelected); return; }
        label.text = BreadcrumbPath(part!, topParent);
    }

    /// <summary>Ancestors' names from the first one named like the root (or the top) down to the part.</summary>
    public static string BreadcrumbPath(SelectionObject part, GameObject? root)
    {
        var path = "";
        string? rootName = root?.name;
        // Climbs by name, putting each parent in front. For Hand under Arm under Body with root
        // Body, the path grows from "Arm »" to "Body » Arm »", the climb stops at Body, and Hand
        // is added last. With no root, or no ancestor of that name, it runs to the top of the
        // hierarchy.
        for (var t = part.transform; t.name != rootName && t.parent != null; t = t.parent)
            path = t.parent.name + BreadcrumbSeparator + path;
        return path + part.name;
    }

    // ---- taps into empty space -----------------------------------------------------------------

    public void somethingHitOnTab(bool hit)
    {
        if (hit || !deselectReselectNothingHit) return;
        // Time.time is constant within a frame, so equality means select was called in this very
        // frame. Without this return, a part just selected would be deselected again at once.
        if (currentlySelectingTime == Time.time) return;
        if (currSelections.Count == 0) reselect();
        else
        {
            // Leaves just this batch in prevSelections, so the next tap into empty space restores
            // these parts and no older ones.
            prevSelections.Clear();
            deselect(currSelections);
        }
    }

    // ---- modes and allow flags -----------------------------------------------------------------

    public void SetSelectionMode(SelectionMode SetToMode)
    {
        if (SetToMode == selectionMode) return;
        if (SetToMode == SelectionMode.multi && !multiSelectionsAllowed) return;
        selectionMode = SetToMode;
        // Listeners hear the new mode while the old selection is still in place.
        OnSelectionModeChanged?.Invoke(SetToMode);
        prevSelections.Clear();
        deselect(currSelections);
        // The deselection has just refilled the list, so a count of 1 means that a single part was
        // selected, and it is carried over into the new mode. After none or several, the new mode
        // starts empty.
        if (prevSelections.Count == 1) select(prevSelections[0]);
        prevSelections.Clear();
    }

    public void SetSelectionModeSingle() => SetSelectionMode(SelectionMode.single);
    public void SetSelectionModeMulti() => SetSelectionMode(SelectionMode.multi);

    public void DisEnableMultiSelectionMode(bool Enable)
    {
        // Withdrawing the permission also leaves multi mode, which keeps a lone selection and
        // drops a larger one. Granting it only permits multi mode and does not switch to it.
        if (!Enable && selectionMode == SelectionMode.multi) SetSelectionMode(SelectionMode.single);
        multiSelectionsAllowed = Enable;
        onDisEnableMultiSelections?.Invoke(Enable);
        ButtonManagment();
    }

    public void ButtonManagment()
    {
        // The controls follow the permission and not the mode in use, so they stay usable in
        // single mode as long as multi mode is allowed.
        foreach (var go in fadeDisable_IfMultiselModeDisabled)
        {
            if (go == null || go.IsDestroyed) continue;
            go.SetInteractability(multiSelectionsAllowed, true);
            go.SetAlpha(multiSelectionsAllowed ? 1f : 0.3f, false);
        }
    }

    public void EnableSelections() => EnableDisableSelections(true);
    public void DisableSelections() => EnableDisableSelections(false);

    public void EnableDisableSelections(bool state)
    {
        // Both flags move together, so while they are off the current selection is frozen: it can
        // be neither extended nor cleared by taps.
        selectionsAllowed = state;
        deSelectiosnAllowed = state;
    }

    // ---- queries -------------------------------------------------------------------------------

    public bool gotAnySelection() => currSelections.Count > 0;
    public bool gotSingleSelection() => currSelections.Count == 1;
    public bool GotMultiSelection() => currSelections.Count > 1;

    /// <summary>
    /// Null stands for an empty selection as well as for several parts.
    /// </summary>
    public SelectionObject? getSingleSelection() => currSelections.Count == 1 ? currSelections[0] : null;

    public Vector3 getSingleSelectionPosition()
    {
        var single = getSingleSelection();
        // Zero is also a possible real position, so check gotSingleSelection first where the
        // difference matters.
        return single == null ? Vector3.zero : single.transform.GetPosition();
    }

    public string getSingleSelectionID(ObjectIDType type)
    {
        var single = getSingleSelection();
        var id = single == null ? null : ModelHooks.Current.objectId?.Invoke(single.gameObject, type);
        // Reached with null when there is not exactly one part, no lookup is hooked in, or the
        // lookup finds no id. Callers then get an empty string, not null.
        if (id == null)
        {
            Debug.LogError("could not get selection id!");
            return "";
        }
        return id;
    }
}
