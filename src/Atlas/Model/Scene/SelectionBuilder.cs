// The selection of the working scene: the selection manager with its warm amber highlight, the
// selection label in the top bar, the tap watcher that knows the interface layer, and the event system
// that hands pointer events to the parts.
namespace Jingluo.Atlas.Model;

public sealed record SelectionRig(SelectionObject_Manager manager, eventHit_Manager taps, Text? label, Material highlight);

public static class SelectionBuilder
{
    public static readonly Color HighlightColor = new(1f, 0.72f, 0.25f, 1f);
    public static readonly Color HighlightEmission = new(0.55f, 0.32f, 0.05f, 1f);

    public static Material CreateHighlightMaterial()
    {
        var m = new Material(ShaderKind.Lit) { name = "selection highlight" };
        m.color = HighlightColor;
        m.SetColor("_EmissionColor", HighlightEmission);
        m.SetColor("_SpecColor", new Color(0.3f, 0.3f, 0.3f, 1f));
        m.SetFloat("_Shininess", 0.4f);
        return m;
    }

    /// <param name="topBar">Where the selection label goes; without it the selection has no label.</param>
    public static SelectionRig Build(Component? topBar, Material? highlight = null, string name = "Selection")
    {
        if (Object.FindObjectOfType<EventSystem>() == null) UIBuild.CreateEventSystem();
        var go = new GameObject(name);
        var taps = go.AddComponent<eventHit_Manager>();
        taps.UILayer = 1 << UIBuild.UILayer;
        var manager = go.AddComponent<SelectionObject_Manager>();
        manager.selectionMaterial = highlight ?? CreateHighlightMaterial();
        Text? label = null;
        if (topBar != null)
        {
            label = topBar.AddLabel("Selection label", SelectionObject_Manager.NothingSelected, 16);
            label.supportRichText = true;
            manager.selectionLabel = label;
        }
        return new SelectionRig(manager, taps, label, manager.selectionMaterial);
    }
}
