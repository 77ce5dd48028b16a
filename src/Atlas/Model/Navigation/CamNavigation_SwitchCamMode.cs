// An interface control's way to switch the camera mode: at once, as a projection morph, or as a morph
// that also turns the view to the nearest right angle.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class CamNavigation_SwitchCamMode : Behaviour
{
    public CamMode camMode;
    public bool animated = true;
    public bool rotateCamToClosestHardAngleOnTwoDmode = true;

    public void SetCamMode()
    {
        if (!animated)
        {
            CamNavigation.Instance()?.SwitchCamMode(camMode);
            return;
        }
        var manager = AutoLocate_Manager.Instance();
        if (manager == null) return;
        if (!rotateCamToClosestHardAngleOnTwoDmode)
        {
            manager.Auto(camMode);
            return;
        }
        var nav = CamNavigation.Instance();
        if (nav == null) return;
        manager.Auto(null, TransformTools.GetClosestHardAngle(nav.currentRotation), null, camMode);
    }
}
