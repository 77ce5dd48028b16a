// Shows one set while an object's world Y angle lies in a window (e.g. the labels of the side facing the
// camera) and the other set while it does not.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class ShowHideBasedOnAngle : Behaviour
{
    public Transform? getAngleFrom;
    /// <summary>Lower and upper bound in degrees.</summary>
    public Vector2 YAngleBetween;
    public List<GameObject> showIfBetweenElseHide = new();
    public List<GameObject> hideIfBetweenElseShow = new();

    protected override void Update()
    {
        if (getAngleFrom == null || getAngleFrom.IsDestroyed) return;
        bool between = TransformTools.IsAngleInbetween(getAngleFrom.eulerAngles.y, YAngleBetween.x, YAngleBetween.y);
        showIfBetweenElseHide.setActive(between);
        hideIfBetweenElseShow.setActive(!between);
    }
}
