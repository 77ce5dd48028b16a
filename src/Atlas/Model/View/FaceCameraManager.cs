// The scene's billboard service: in frames where the camera's view direction changed, turns every
// registered billboard to the view's Euler angles on its chosen axes (within its limits). Nothing is done
// while the camera does not turn.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class FaceCameraManager : Behaviour
{
    public Camera? cam;
    public List<FaceCameraSetting> FaceCameraSettings = new();
    Vector3 lastForward = new(float.NaN, float.NaN, float.NaN);

    static FaceCameraManager? cached;

    public static FaceCameraManager? Instance() => SceneSingleton.Instance(ref cached, "FaceCameraManager");

    protected override void Update()
    {
        if (cam == null || cam.IsDestroyed) return;
        var forward = cam.transform.forward;
        if ((forward - lastForward).sqrMagnitude < 1e-10f) return;
        lastForward = forward;
        Turn(Quaternion.LookRotation(forward, Vector3.up).eulerAngles);
    }

    /// <summary>Turns one billboard to the camera's present view at once (one just shown, say), without waiting
    /// for the camera to turn.</summary>
    public void Face(FaceCameraSetting setting)
    {
        if (cam == null || cam.IsDestroyed) return;
        Turn(Quaternion.LookRotation(cam.transform.forward, Vector3.up).eulerAngles, setting);
    }

    /// <summary>Turns the billboards to the view angles <paramref name="e"/> (each 0..360).</summary>
    public void Turn(Vector3 e)
    {
        foreach (var s in FaceCameraSettings) Turn(e, s);
    }

    static void Turn(Vector3 e, FaceCameraSetting s)
    {
        var t = s.transform;
        if (t == null || t.IsDestroyed) return;
        var r = t.eulerAngles;
        if (s.faceX) r.x = Follow(e.x, s.useClamping, s.clamped_min.x, s.clamped_max.x);
        if (s.faceY) r.y = Follow(e.y, s.useClamping, s.clamped_min.y, s.clamped_max.y);
        if (s.faceZ) r.z = Follow(e.z, s.useClamping, s.clamped_min.z, s.clamped_max.z);
        t.eulerAngles = r;
    }

    /// <summary>The view angle, within the limits when clamped. Angles and limits are compared as signed
    /// (-180..180] values, so a view tilted to 350 is -10 and stays inside limits of -10..10.</summary>
    public static float Follow(float angle, bool clamp, float min, float max)
    {
        if (!clamp) return angle;
        float signed = Mathf.Clamp(Signed(angle), Limit(min), Limit(max));
        return signed < 0 ? signed + 360 : signed;
    }

    static float Signed(float a) => Mathf.DeltaAngle(0, a);

    /// <summary>A limit beyond ±180 is the same direction on the signed side (350 is -10); ±180 stay as given.</summary>
    static float Limit(float a) => a > 180 ? a - 360 : a < -180 ? a + 360 : a;
}
