// The camera controller in a saved view: the rotation shown at the moment of saving (not the one it was
// still gliding to), its goal position and distance, and the camera mode.
namespace Jingluo.Atlas.Model;

[Serializable]
public class CamNavigationManagerState
{
    public float desiredDistance;
    public Vector3 targetRotation;
    public Vector3 targetPosition;
    public CamMode savedCamMode;
}
