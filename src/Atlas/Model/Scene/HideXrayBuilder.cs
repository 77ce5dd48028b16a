// Hide, x-ray and undo for the working scene: the selection options manager with its pale blue see-through
// material, the isolation seam's undo of a user-hidden part, and the toolbar actions the window lays out.
// Undo buttons handed back through RegisterUndoButton are switched off while there is nothing to undo.
namespace Jingluo.Atlas.Model;

/// <summary>One toolbar action: object name, localisation key, English label, what a click does, and whether
/// the button is an undo button that hides while there is nothing to undo.</summary>
public sealed record HideXrayTool(string name, string key, string label, Action action, bool undoButton);

public sealed record HideXrayRig(SelectionObjectExtended_Manager manager, Material xray, IReadOnlyList<HideXrayTool> tools)
{
    /// <summary>Lets the manager switch the button off while there is nothing to undo.</summary>
    public void RegisterUndoButton(Component button)
    {
        manager.fadeDisable_IfNoUndos.Add(button.gameObject);
        manager.ButtonManagment();
    }
}

public static class HideXrayBuilder
{
    // A slate blue that stays visible on the light background, so a line inside the body can be placed on it.
    public static readonly Color XrayColor = new(0.36f, 0.50f, 0.76f, 0.45f);

    public static Material CreateXrayMaterial()
    {
        var m = new Material(ShaderKind.TransparentXRay) { name = "x-ray" };
        m.color = XrayColor;
        return m;
    }

    public static HideXrayRig Build(Material? xray = null, string name = "Selection options")
    {
        var go = new GameObject(name);
        var manager = go.AddComponent<SelectionObjectExtended_Manager>();
        manager.xrayMaterial = xray ?? CreateXrayMaterial();
        var hooks = ModelHooks.Current;
        // The isolation service fills the whole seam when it joins; until then only the undo is served.
        hooks.isolation ??= new SelectionExtendedIsolation();
        var tools = new List<HideXrayTool>
        {
            new("Hide", "hideSelection", "Hide", manager.HideCurrentSelections, false),
            new("Xray", "xraySelection", "X-ray", manager.XrayCurrentSelections, false),
            new("ShowSelection", "showSelection", "Show selected", manager.UndoCurrentSelections, false),
            new("UndoLast", "undoLast", "Undo last", manager.undoLastItem, true),
            new("UndoAll", "undoAll", "Undo all", manager.undoAllItems, true),
        };
        return new HideXrayRig(manager, manager.xrayMaterial, tools);
    }
}
