// Named rect settings the scene switches between (a wide and a narrow layout, say): each applies a
// reference rect's layout or a captured one to every listed rect, one rect per frame, optionally tweened.
using System.Collections;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class SetToRect : Behaviour
{
    public List<RectTransform> rectToSet = new();
    public List<SetUIItem> rectSettingList = new();
    public float tweenSpeed = 2f;

    public void SetRectToRectSetting(string name) => SetRectToRectSetting(name, false);

    public void TweenSetRectToRectSetting(string name) => SetRectToRectSetting(name, true);

    public void SetRectToRectSetting(string name, bool tween)
    {
        if (Application.isDebugBuild) Debug.Log("set rect to setting: " + name);
        if (rectSettingList.Count == 0 || rectToSet == null)
        {
            if (Application.isDebugBuild) Debug.Log("rect list is empty or no recttoset found");
            return;
        }
        // Names are matched exactly, case included; if two settings share a name, the first in the
        // list wins.
        var item = rectSettingList.Find(s => s.name == name);
        if (item == null)
        {
            if (Application.isDebugBuild) Debug.Log("rect setting not found, with name: " + name);
            return;
        }
        item.show.setActive(true);
        // The routine needs an active object to run on. While this one is inactive, the show list
        // is still switched on but no rect changes.
        if (gameObject.activeInHierarchy) StartCoroutine(Apply(item, tween));
    }

    IEnumerator Apply(SetUIItem item, bool tween)
    {
        // The loop spans several frames, so it walks a copy: a change to rectToSet in between
        // would break the enumeration.
        foreach (var rect in rectToSet.ToList())
        {
            if (rect == null || rect.IsDestroyed) continue;
            if (item.reparentTo != null && !item.reparentTo.IsDestroyed) rect.SetParent(item.reparentTo, true);
            yield return null;
            // The rect may have been destroyed during the frame just waited.
            if (rect.IsDestroyed) continue;
            if (item.rectSettingsReference != null && !item.rectSettingsReference.IsDestroyed)
            {
                // The tween runs as its own routine and is not awaited, so the next rect starts
                // while this one is still moving. A captured setting is applied at once, even when
                // tween is true.
                if (tween) StartCoroutine(rect.SetToRectTweened(item.rectSettingsReference, tweenSpeed));
                else rect.SetToRect(item.rectSettingsReference);
            }
            else if (item.rectSetting != null) rect.SetToRectSetting(item.rectSetting);
            // Hiding comes after a rect has been handled, so if every listed rect is missing or
            // destroyed, the hide list stays as it was.
            item.hide.setActive(false);
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }
}
