// Wires controls of the window to the selection through the selection-driven components: controls that act
// on the selection are usable only while something is selected, and those that leave an isolation only
// while one is in force. An unusable control takes no clicks and is drawn faded (its background as the
// isolation fades the controls it locks, and its label).
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public static class SelectionDrivenControls
{
    public const float FadedLabelAlpha = 0.4f;

    /// <summary>The controls are usable only while at least one part is selected and, with
    /// <paramref name="outsideIsolation"/>, no isolation is in force.</summary>
    public static OnSimpleSelectionEvents WhileSomethingSelected(string name, IEnumerable<Selectable> controls, bool outsideIsolation = false)
    {
        var list = controls.ToList();
        bool selected = false, isolated = false;
        var events = FollowSelection(name, on => { selected = on; SetUsable(list, selected && !isolated); });
        if (outsideIsolation)
        {
            var go = events.gameObject;
            go.SetActive(false);
            var isolation = go.AddComponent<OnSelectionEventExtended>();
            isolation.runOnEnable = true;
            isolation.OnEnterIsolation.AddPersistentListener(() => { isolated = true; SetUsable(list, false); });
            isolation.OnExitIsolation.AddPersistentListener(() => { isolated = false; SetUsable(list, selected); });
            go.SetActive(true);
        }
        return events;
    }

    /// <summary>Tells <paramref name="somethingSelected"/> whether anything is selected, now and on every change.</summary>
    public static OnSimpleSelectionEvents FollowSelection(string name, Action<bool> somethingSelected)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var events = go.AddComponent<OnSimpleSelectionEvents>();
        events.runOnEnable = true;
        events.runOnChange = true;
        events.OnSelectionChange.AddPersistentListener(somethingSelected);
        go.SetActive(true);
        return events;
    }

    /// <summary>The controls are usable only while an isolation is in force.</summary>
    public static OnSelectionEventExtended WhileIsolated(string name, IEnumerable<Selectable> controls)
    {
        var list = controls.ToList();
        var go = new GameObject(name);
        go.SetActive(false);
        var events = go.AddComponent<OnSelectionEventExtended>();
        events.runOnEnable = true;
        events.OnEnterIsolation.AddPersistentListener(() => SetUsable(list, true));
        events.OnExitIsolation.AddPersistentListener(() => SetUsable(list, false));
        go.SetActive(true);
        return events;
    }

    public static void SetUsable(IEnumerable<Selectable> controls, bool on)
    {
        foreach (var control in controls)
        {
            if (control == null || control.IsDestroyed) continue;
            control.interactable = on;
            control.gameObject.SetAlpha(on ? 1f : SelectionObjectExtended_Manager.FadedAlpha, false);
            foreach (var label in control.GetComponentsInChildren<Text>(true))
            {
                var c = label.color;
                label.color = new Color(c.r, c.g, c.b, on ? 1f : FadedLabelAlpha);
            }
        }
    }
}
