// Isolation for the working scene: every part without recipes of its own gets the default isolation recipe
// (every other part switched off, the body seen through in x-ray, the camera on the part), the selection and
// the visibility menu are locked while it is in force, and the toolbar gets Isolate and Leave isolation.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

/// <summary>One toolbar action: object name, localisation key, English label, what a click does, whether its
/// button is locked while an isolation is in force, and whether it leaves an isolation (usable only during one).</summary>
public sealed record IsolationTool(string name, string key, string label, Action action, bool fadeDuringIsolation = false,
    bool leavesIsolation = false);

public sealed record IsolationRig(SelectionObjectExtended_Manager manager, IReadOnlyList<IsolationTool> tools)
{
    /// <summary>Fades the control and takes its clicks away while an isolation is in force.</summary>
    public void RegisterIsolationButton(Component button)
    {
        manager.fadeDisable_OnIsolation.Add(button.gameObject);
        manager.ButtonManagment();
    }
}

public static class IsolationBuilder
{
    public const string DefaultRecipe = "isolate";

    /// <summary>Shows the part alone among the tagged parts under <paramref name="partsRoot"/>, fades
    /// <paramref name="body"/> and flies to the part's own camera goal when it has one.</summary>
    public static SelectionExtendedDisplayData DefaultRecipeFor(SelectionObject part, GameObject partsRoot, GameObject? body, string partTag)
    {
        var recipe = new SelectionExtendedDisplayData
        {
            nameID = DefaultRecipe,
            excludeCurrentSelection = true,
            AutoLocateOnActivation = part.GetComponent<AutoLocate>(),
        };
        recipe.hide.Add(new GetChildrenOptions
        {
            parents = new List<GameObject> { partsRoot },
            includeChildren = true,
            excludeParents = true,
            onlyWithTag = new List<string> { partTag },
        });
        if (body != null) recipe.fade.Add(new GetChildrenOptions { parents = new List<GameObject> { body } });
        return recipe;
    }

    /// <summary>Gives the default recipe to every part under the root that has no isolation recipes, locks
    /// selections and the visibility menu (when given) during an isolation, and returns the toolbar actions.</summary>
    public static IsolationRig Build(SelectionObjectExtended_Manager manager, GameObject partsRoot, GameObject? body, string partTag,
        IDisplaySettingsLock? displaySettings = null)
    {
        if (displaySettings != null) IsolationHooks.Current.displaySettings = displaySettings;
        foreach (var part in partsRoot.GetComponentsInChildren<SelectionObject>(true))
            if (part.isolationData.Count == 0) part.isolationData.Add(DefaultRecipeFor(part, partsRoot, body, partTag));
        manager.disableSelectionsOnIsolation = true;
        manager.disableChangingDisplaySettingsOnIsolation = true;
        ModelHooks.Current.isolation = new SelectionExtendedIsolation();
        var tools = new List<IsolationTool>
        {
            new("Isolate", "isolateSelection", "Isolate", () => manager.SetIsolation(DefaultRecipe), fadeDuringIsolation: true),
            new("LeaveIsolation", "leaveIsolation", "Leave isolation", manager.RemoveIsolationNoLoading, leavesIsolation: true),
        };
        return new IsolationRig(manager, tools);
    }
}
