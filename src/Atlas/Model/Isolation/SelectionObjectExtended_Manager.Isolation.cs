// The display-recipe half of the selection options manager: isolating the single selected part by one of
// its named recipes (hide, show and fade sets around it, an optional camera goal, locks on selections and
// the visibility menu), the question to leave it, show/hide-on-selection of a recipe around every new
// selection, and a template copy placed at a part while it is selected.
using System.Collections;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Model;

public partial class SelectionObjectExtended_Manager
{
    public const string DisplaySettingsLockedMessage = "Cannot change display settings at this momemt, please exit any active isolation and try again.";
    /// <summary>The message key of the notice when a part lacks the requested isolation recipe.</summary>
    public const string RecipeMissingKey = "This type of isolation is not possible for current selection";
    public const string ShowHideRecipeMissing = "could not showhide extended on selection display data, nameid not found";
    public const string IsolationInfo = "'Isolation mode' has the purpose of providing more visual information regarding your current selection. This can mean that different items have been altered, switched off or on and items can have different materials in this mode.";

    // ---- selection listeners ---------------------------------------------------------------------

    void OnEverySelection(SelectionObject part)
    {
        ShowHideOnselection(part);
        InstantiateOnSelection(part);
        ButtonManagment();
    }

    void OnEveryDeSelection(SelectionObject part)
    {
        RemoveInstantiatedFromSelection(part);
        ResetShowHideOnSelection();
    }

    // ---- applying a recipe -----------------------------------------------------------------------

    /// <summary>Applies a recipe around the object and returns the states it changed, to be restored to revert it.
    /// Hide wins over fade (the object ends off with the x-ray look); show wins over hide.</summary>
    public List<GameObjectState> SetDisplayData(SelectionExtendedDisplayData? dislayData, GameObject? selGo)
    {
        if (dislayData == null) return new List<GameObjectState>();
        var exclude = dislayData.exclude.GetChildren();
        var show = dislayData.show.GetChildren();
        var hide = dislayData.hide.GetChildren();
        var fade = dislayData.fade.GetChildren();
        if (dislayData.excludeCurrentSelection && selGo != null && !selGo.IsDestroyed)
        {
            exclude.AddRange(selGo.getParents());
            exclude.Add(selGo);
        }
        if (exclude.Count > 0)
        {
            var never = new HashSet<GameObject>(exclude);
            hide = hide.Where(go => !never.Contains(go)).Distinct().ToList();
            fade = fade.Where(go => !never.Contains(go)).Distinct().ToList();
        }
        var captured = hide.Concat(fade).Concat(show).ToList().GetGameobjectStateList();
        hide.setActive(false);
        show.setActive(true);
        foreach (var part in show.ReturnItemsOfType<SelectionObject>()) part.SetOriginalMaterial();
        fade.setMaterial(xrayMaterial);
        return captured;
    }

    static SelectionExtendedDisplayData? Recipe(List<SelectionExtendedDisplayData>? recipes, string? nameID) =>
        recipes?.FirstOrDefault(d => d != null && d.nameID == nameID);

    // ---- isolation -------------------------------------------------------------------------------

    /// <summary>Isolates the single current selection with its recipe of that name.</summary>
    public void SetIsolation(string nameID)
    {
        nameID_Isolation = nameID;
        var selection = SelectionObject_Manager.Instance();
        if (selection == null || !selection.gotAnySelection())
            ModelHooks.Notify("defaultErrorTitle", "noSelForIsoFound", translate: true);
        else if (selection.GotMultiSelection())
            ModelHooks.Notify("defaultErrorTitle", "cannotIsoOnMultiSel", translate: true);
        else SetIsolation(selection.getSingleSelection(), nameID);
    }

    /// <summary>Isolates the part behind the loading overlay, one frame from now. The recipe is looked up by
    /// <see cref="nameID_Isolation"/> when the step runs, so of two requests in one frame the later name wins.</summary>
    public void SetIsolation(SelectionObject? selobj, string nameID)
    {
        nameID_Isolation = nameID;
        if (Application.isDebugBuild) Debug.Log("run isolation");
        BehindLoading("settingIsolation", () => ApplyIsolation(selobj));
    }

    void ApplyIsolation(SelectionObject? part)
    {
        if (part == null || part.IsDestroyed) return;
        var recipe = Recipe(part.isolationData, nameID_Isolation);
        if (recipe == null)
        {
            ModelHooks.Notify("defaultErrorTitle", RecipeMissingKey, translate: true);
            RemoveIsolationNow();
            return;
        }
        // A new recipe replaces the one in force; the camera snapshot and the locks carry over.
        if (isolationActive)
        {
            isolationGoStateList.SetGameobjectStateList();
            isolationGoStateList.Clear();
        }
        isolationActiveFor = part;
        isolationGoStateList = SetDisplayData(recipe, part.gameObject);
        OnIsolation?.Invoke(true);
        if (disableSelectionsOnIsolation) SelectionObject_Manager.Instance()?.EnableDisableSelections(false);
        if (disableChangingDisplaySettingsOnIsolation)
            IsolationHooks.Current.displaySettings?.DisableDisplaySetting(DisplaySettingsLockedMessage);
        recipe.OnIsolation?.Invoke();

        var target = recipe.AutoLocateOnActivation;
        bool hasTarget = target != null && !target.IsDestroyed;
        var nav = hasTarget || camSettingsOnSetIsolation != null ? CamNavigation.Instance() : null;
        if (hasTarget)
        {
            // Only the first of several isolations in a row takes the view, so leaving returns to where it all began.
            if (camSettingsOnSetIsolation == null && nav != null) camSettingsOnSetIsolation = nav.GetCurrentCamSettings();
            target!.autoLocate();
        }
        else
        {
            if (autolocateResetOnExitIsolation && camSettingsOnSetIsolation != null) nav?.SetCamSettings(camSettingsOnSetIsolation, true);
            camSettingsOnSetIsolation = null;
        }
        isolationActive = true;
        ButtonManagment();
    }

    /// <summary>Behind the loading overlay, leaves an active isolation; nothing when none is active.</summary>
    public void RemoveIsolation()
    {
        if (!isolationActive) return;
        BehindLoading("undoingIso", RemoveIsolationNow);
    }

    public void RemoveIsolationNoLoading()
    {
        if (isolationActive) RemoveIsolationNow();
    }

    /// <summary>Leaves an active isolation at once: its objects are restored, parts left switched off are
    /// deselected, the locks lifted and the camera flown back to the view it began at. Always reports the end.</summary>
    public void RemoveIsolationNow()
    {
        if (isolationActive)
        {
            if (Application.isDebugBuild) Debug.Log("remove isolation");
            isolationGoStateList.SetGameobjectStateList();
            isolationGoStateList.Clear();
            var selection = SelectionObject_Manager.Instance();
            // The selection lock goes first: while it holds, deselecting the parts left switched off is refused.
            if (disableSelectionsOnIsolation) selection?.EnableDisableSelections(true);
            selection?.DeselectInactive();
            if (disableChangingDisplaySettingsOnIsolation) IsolationHooks.Current.displaySettings?.EnableDisplaySettings();
            if (autolocateResetOnExitIsolation && camSettingsOnSetIsolation != null)
                CamNavigation.Instance()?.SetCamSettings(camSettingsOnSetIsolation, true);
            camSettingsOnSetIsolation = null;
            isolationActiveFor = null;
            isolationActive = false;
        }
        OnIsolation?.Invoke(false);
        ButtonManagment();
    }

    /// <summary>During an isolation asks whether to leave it; yes leaves it where the camera is and runs the callback.</summary>
    public void IsolationActiveRemoveNowPopup(string messageToDisplay, Action? YesCallback)
    {
        if (!isolationActive) return;
        var popups = ModelHooks.Current.Popups;
        if (popups == null)
        {
            Debug.LogWarning(messageToDisplay);
            return;
        }
        popups.show(Localization.Localize("warning"), Localization.Localize(messageToDisplay), new (string, Action?)[]
        {
            (Localization.LocalizeKey("Yes") ?? "Yes", () =>
            {
                bool flyBack = autolocateResetOnExitIsolation;
                autolocateResetOnExitIsolation = false;
                try
                {
                    if (isolationActive) RemoveIsolationNow();
                }
                finally { autolocateResetOnExitIsolation = flyBack; }
                YesCallback?.Invoke();
            }),
            (Localization.LocalizeKey("No") ?? "No", null),
            (Localization.LocalizeKey("More info") ?? "More info",
                () => popups.showNotification(Localization.Localize("information"), Localization.Localize(IsolationInfo), false, () => IsolationActiveRemoveNowPopup(messageToDisplay, YesCallback))),
        });
    }

    // The overlay covers the step when the scene has one; either way the step runs one frame later, on this
    // component, as the loading bracket would run it.
    void BehindLoading(string subTextKey, Action work)
    {
        if (!isActiveAndEnabled)
        {
            work();
            return;
        }
        var loading = LoadingManager.script;
        if (loading != null && !loading.IsDestroyed)
            StartCoroutine(loading.showHideLoadingScreen(Localization.LocalizeKey(subTextKey), work));
        else StartCoroutine(NextFrame(work));
    }

    static IEnumerator NextFrame(Action work)
    {
        yield return null;
        try { work(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // ---- show/hide-on-selection ------------------------------------------------------------------

    /// <summary>Switches show/hide-on-selection on with the recipe of that name and applies it to the current selections.</summary>
    public void ShowHideOnselection(string nameID)
    {
        nameID_OnSelection = nameID;
        showHideOnSelectionEnabled = true;
        var selection = SelectionObject_Manager.Instance();
        if (selection != null)
            foreach (var part in selection.currSelections.ToList()) ShowHideOnselection(part);
        OnShowHideOnSelection?.Invoke(true);
    }

    /// <summary>Reverts the previous application and applies the recipe around the part; only one stays applied.</summary>
    public void ShowHideOnselection(SelectionObject? part)
    {
        if (!showHideOnSelectionEnabled || string.IsNullOrEmpty(nameID_OnSelection)) return;
        ResetShowHideOnSelection();
        if (part == null || part.IsDestroyed) return;
        if (Application.isDebugBuild) Debug.Log("show hide on selection: " + nameID_OnSelection);
        var recipe = Recipe(part.selectionBasedData, nameID_OnSelection);
        if (recipe == null)
        {
            Debug.Log(ShowHideRecipeMissing);
            return;
        }
        showHideGoStateList = SetDisplayData(recipe, part.gameObject);
    }

    public void ResetShowHideOnSelection()
    {
        showHideGoStateList.SetGameobjectStateList();
        showHideGoStateList.Clear();
    }

    public void DisableShowHideOnSelection()
    {
        showHideOnSelectionEnabled = false;
        ResetShowHideOnSelection();
        OnShowHideOnSelection?.Invoke(false);
    }

    // ---- instantiate-on-selection ----------------------------------------------------------------

    /// <summary>Places a copy of the part's template at the middle of the part, parented under it.</summary>
    public void InstantiateOnSelection(SelectionObject? part)
    {
        if (part == null || part.IsDestroyed) return;
        var template = part.instantiateOnSelection;
        if (template == null || template.IsDestroyed) return;
        // A second selection event must not leave the first copy behind for good.
        RemoveInstantiatedFromSelection(part);
        var copy = Object.Instantiate(template, part.transform.GetPosition(), template.transform.rotation);
        copy.transform.SetParent(part.transform, true);
        part.instantiateOnSelectedReference = copy;
    }

    public void RemoveInstantiatedFromSelection(SelectionObject? part)
    {
        if (part == null) return;
        var copy = part.instantiateOnSelectedReference;
        if (copy != null && !copy.IsDestroyed) Object.Destroy(copy);
        part.instantiateOnSelectedReference = null;
    }
}
