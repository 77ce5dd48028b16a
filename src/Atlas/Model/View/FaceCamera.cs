// A billboard: while it is enabled and seen by a camera, the scene's billboard service turns it parallel to
// the view plane on its chosen axes.
namespace Jingluo.Atlas.Model;

public class FaceCamera : Behaviour
{
    public FaceCameraSetting faceCameraSetting = new();
    bool quitting;

    protected override void Awake()
    {
        faceCameraSetting.transform ??= transform;
    }

    /// <summary>Authoring reset: the billboard turns itself.</summary>
    public void Reset() => faceCameraSetting.transform = transform;

    protected override void OnEnable() => Register();

    protected override void OnDisable()
    {
        if (!quitting) Unregister();
    }

    protected override void OnApplicationQuit() => quitting = true;

    void OnBecameVisible()
    {
        Debug.Log("visible: " + name);
        Register();
    }

    void OnBecameInvisible()
    {
        Debug.Log("invisible: " + name);
        Unregister();
    }

    void Register()
    {
        if (faceCameraSetting.transform == null) return;
        var manager = FaceCameraManager.Instance();
        if (manager != null && !manager.FaceCameraSettings.Contains(faceCameraSetting)) manager.FaceCameraSettings.Add(faceCameraSetting);
    }

    void Unregister()
    {
        if (faceCameraSetting.transform == null) return;
        FaceCameraManager.Instance()?.FaceCameraSettings.Remove(faceCameraSetting);
    }
}
