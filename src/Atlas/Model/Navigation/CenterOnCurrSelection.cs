// Flies the camera to the current selection on request, or explains why it cannot.
namespace Jingluo.Atlas.Model;

/// <summary>
/// Sends the camera to the selected parts when CenterSelection is called. A single part flies
/// through its own AutoLocate, while several are merged into one goal for AutoLocate_Manager. The
/// flags choose which refusals are announced, and the multi-selection one also blocks the merge
/// while it is set.
/// </summary>
public class CenterOnCurrSelection : Behaviour
{
    public bool showErrorIfNoSelectionMade = true;
    public bool showErrorIfMultiSelectionMade = true;
    public bool showErrorIfSelGotNoAutoLocScript = true;

    public void CenterSelection()
    {
        var selection = SelectionObject_Manager.Instance();
        // A missing manager counts as an empty selection, so both end the same way.
        var parts = selection?.currSelections ?? new List<SelectionObject>();
        if (parts.Count == 0)
        {
            if (showErrorIfNoSelectionMade) ModelHooks.Notify("error", "Please make a selection first in order to focus the camera on it", true);
            return;
        }
        if (parts.Count == 1)
        {
            var one = parts[0].GetComponent<AutoLocate>();
            if (one != null) one.autoLocate();
            else if (showErrorIfSelGotNoAutoLocScript) ModelHooks.Notify("error", "Cannot focus on current selection...", true);
            return;
        }
        if (showErrorIfMultiSelectionMade)
        {
            ModelHooks.Notify("error", "Cannot focus on a multi selection.", true);
            return;
        }
        var position = Vector3.zero;
        var rotation = Vector3.zero;
        float width = 0f, height = 0f;
        int count = 0;
        foreach (var part in parts)
        {
            // Destroyed parts and parts without AutoLocate stay out of the count, so they don't
            // pull the average position towards zero.
            var goal = part != null && !part.IsDestroyed ? part.GetComponent<AutoLocate>() : null;
            if (goal == null) continue;
            position += goal.Position;
            rotation += goal.Rotation;
            // Each side keeps its own maximum: frustums of 4 by 1 and 2 by 3 give 4 by 3.
            width = MathF.Max(width, goal.Frustum.x);
            height = MathF.Max(height, goal.Frustum.y);
            count++;
        }
        var manager = AutoLocate_Manager.Instance();
        // With no usable part there is nothing to divide by below.
        if (count == 0 || manager == null) return;
        Debug.LogWarning("average rotation not implemented yet!");
        manager.Auto(position / count, rotation / count, manager.GetTargetDistance(width, height));
    }
}
