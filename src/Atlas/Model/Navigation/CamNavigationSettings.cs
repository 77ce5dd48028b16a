namespace Jingluo.Atlas.Model;

/// <summary>A snapshot of the camera controller's targets, for saved states and isolation.</summary>
[Serializable]
public class CamNavigationSettings
{
    public Vector3 targetPos;
    /// <summary>Euler degrees.</summary>
    public Vector3 camRototation;
    public float targetDistance;
    public float orthoGraphicsize;
    /// <summary>Degrees.</summary>
    public float fov;
    public CamMode camMode;
}
