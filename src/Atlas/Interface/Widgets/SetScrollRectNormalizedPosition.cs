// Puts the scroll view on its own object at preset positions (the top of a list when it opens, say).
using System.Collections;

namespace Jingluo.Atlas.Interface;

/// <summary>
/// Writes the preset values into the ScrollRect on the same object, each axis only when its flag is
/// set. Enabling the component can do this through a coroutine, while other code may call the same
/// setters directly.
/// </summary>
public class SetScrollRectNormalizedPosition : Behaviour
{
    public bool runOnEnable;
    public bool setVertical;
    public float verticalNormalized;
    public bool setHorizontal;
    public float horizontalNormalized;

    protected override void OnEnable()
    {
        if (runOnEnable) StartCoroutine(SetScrollRectWithPredefinedValuesDelayed());
    }

    public IEnumerator SetScrollRectWithPredefinedValuesDelayed()
    {
        // Layout later in the same frame could still resize the content and shift the position, so
        // the write waits until the frame ends.
        yield return new WaitForEndOfFrame();
        SetScrollRectWithPredefinedValues();
    }

    public void SetScrollRectWithPredefinedValues()
    {
        if (setVertical) SetScrollRectVertical(verticalNormalized);
        if (setHorizontal) SetScrolLRectHorizontal(horizontalNormalized);
    }

    public void SetScrollRectVertical(float normalized)
    {
        var view = GetComponent<ScrollRect>();
        if (view != null) view.verticalNormalizedPosition = normalized;
    }

    public void SetScrolLRectHorizontal(float normalized)
    {
        var view = GetComponent<ScrollRect>();
        if (view != null) view.horizontalNormalizedPosition = normalized;
    }
}
