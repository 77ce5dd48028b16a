// Scales a rect so it fits inside another: by width when the other is taller than wide, else by height.
namespace Jingluo.Atlas.Interface;

public class SetAspect : Behaviour
{
    public RectTransform? rectToFit, fitInside;
    public bool resetScale = true, resetPostion = true;

    public void Set()
    {
        if (rectToFit == null || fitInside == null) return;
        if (Application.isDebugBuild) Debug.Log("fit rect inside other: " + rectToFit.name);
        // The scale must be reset before measuring, because the factor below is computed from
        // width or height times localScale.
        if (resetScale) rectToFit.localScale = Vector3.one;
        if (resetPostion) rectToFit.localPosition = Vector3.zero;
        Debug.Log("fitInside.rect.width: " + fitInside.rect.width);
        Debug.Log("rectToFit.rect.width: " + rectToFit.rect.width);
        float f;
        // Only one axis is measured, and a square target takes the height branch. Inside a 300 ×
        // 600 target, a rect 600 wide at scale 1 gets f = 300 / 600 = 0.5.
        if (fitInside.rect.width < fitInside.rect.height)
        {
            float d = rectToFit.rect.width * rectToFit.localScale.x;
            f = d != 0 ? fitInside.rect.width / d : 1f;
            Debug.Log("fscaleX: " + f);
        }
        else
        {
            float d = rectToFit.rect.height * rectToFit.localScale.y;
            f = d != 0 ? fitInside.rect.height / d : 1f;
            Debug.Log("scaleY " + f);
        }
        // The factor goes into sizeDelta, not localScale. A rect of zero measured size got 1 and
        // stays unchanged.
        rectToFit.sizeDelta *= f;
    }
}
