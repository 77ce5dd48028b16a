namespace Jingluo.Atlas.Model;

/// <summary>How one billboard follows the camera: which Euler angles, and within which limits (degrees; a
/// limit of 350 is read as -10).</summary>
[Serializable]
public class FaceCameraSetting
{
    public Transform? transform;
    public bool faceX = true, faceY = true, faceZ = true;
    public bool useClamping;
    public Vector3 clamped_min;
    public Vector3 clamped_max;
}
