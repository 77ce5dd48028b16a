// Scales a backdrop to fill a camera's view at the backdrop's distance: its drawn size is measured once at
// scale 1 and no rotation, then each fit sets the scale that makes it as wide and as high as the view.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class GoToFustrumSize : Behaviour
{
    public bool runOnEnable;
    public Camera? camToUse;
    float width, height, depth;
    bool measured;

    protected override void Awake() => Initialize();

    protected override void OnEnable()
    {
        if (runOnEnable) SetSize();
    }

    public void Initialize()
    {
        if (measured) return;
        var t = transform;
        var parent = t.parent;
        var scale = t.localScale;
        var rotation = t.localRotation;
        t.SetParent(null, true);
        t.localScale = Vector3.one;
        t.rotation = Quaternion.identity;
        var size = GetComponent<Renderer>()?.bounds.size ?? Vector3.zero;
        (width, height, depth) = (size.x, size.y, size.z);
        t.SetParent(parent, true);
        t.localScale = scale;
        t.localRotation = rotation;
        measured = true;
    }

    public void SetSize()
    {
        if (camToUse == null || camToUse.IsDestroyed) return;
        Initialize();
        if (width <= 0 || height <= 0) return;
        float distance = Vector3.Distance(camToUse.transform.position, transform.position);
        var view = camToUse.GetFustrumSizeAtDistance(distance);
        transform.localScale = new Vector3(view.x / width, view.y / height, 1f);
    }
}
