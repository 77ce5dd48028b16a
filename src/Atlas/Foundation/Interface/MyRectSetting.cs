/*
 * Takes a snapshot of a RectTransform as plain values, which UIExtensions.SetToRectSetting later
 * writes to a target, unaffected by changes to the source in between.
 */
namespace Jingluo.Atlas.Foundation;

/// <summary>A captured rect layout: the eight values <see cref="UIExtensions.SetToRect"/> copies, in its order.</summary>
[Serializable]
public class MyRectSetting
{
    public Vector2 pivot;
    public Vector2 anchorMax;
    public Vector2 anchorMin;
    public Vector2 offsetMax;
    public Vector2 offsetMin;
    /// <summary>
    /// Relative to the parent, so a target under a different parent can land elsewhere on screen.
    /// </summary>
    public Vector3 localPosition;
    /// <summary>
    /// Starts at one because a setting built with the empty constructor would otherwise shrink its
    /// target to nothing.
    /// </summary>
    public Vector3 localScale = Vector3.one;
    /// <summary>World-space rotation in degrees.</summary>
    public Vector3 eulerAngles;

    public MyRectSetting() { }

    /// <summary>
    /// Needs a live rect; SetToRect checks for that before calling.
    /// </summary>
    public MyRectSetting(RectTransform rectTransform)
    {
        pivot = rectTransform.pivot;
        anchorMax = rectTransform.anchorMax;
        anchorMin = rectTransform.anchorMin;
        offsetMax = rectTransform.offsetMax;
        offsetMin = rectTransform.offsetMin;
        localPosition = rectTransform.localPosition;
        localScale = rectTransform.localScale;
        eulerAngles = rectTransform.eulerAngles;
    }
}
