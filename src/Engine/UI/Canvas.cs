// The root of an interface: fills the screen (overlay) or a plane in front of a camera, at a scale from its
// CanvasScaler. Root canvases are drawn in sorting order (creation order among equals); every graphic below
// a canvas belongs to it. The per-frame update (scale, layout, draw lists) runs from CanvasUpdate.
namespace Jingluo.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

public class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>Camera of a camera-space canvas; without one the canvas behaves as an overlay.</summary>
    public Camera? worldCamera;
    public float planeDistance = 100f;
    public int sortingOrder;
    public float referencePixelsPerUnit = 100f;
    internal int registrationOrder;

    float _scaleFactor = 1f;
    /// <summary>Screen pixels per canvas unit; written by the CanvasScaler when there is one.</summary>
    public float scaleFactor { get => _scaleFactor; set => _scaleFactor = float.IsFinite(value) && value > 0 ? value : 1f; }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.GetComponent<Canvas>();
                if (c != null && c.enabled) return false;
            }
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.GetComponent<Canvas>();
                if (c != null && c.enabled) root = c;
            }
            return root;
        }
    }

    /// <summary>The camera through which screen points reach this canvas; null for overlays.</summary>
    public Camera? eventCamera => renderMode == RenderMode.ScreenSpaceOverlay ? null : worldCamera;

    protected override void OnEnable() => CanvasUpdate.Current.Register(this);
    protected override void OnDisable() => CanvasUpdate.Current.Unregister(this);

    /// <summary>Places and sizes a root canvas for the current screen.</summary>
    internal void UpdateRootPlacement()
    {
        if (!isRootCanvas || renderMode == RenderMode.WorldSpace) return;
        float w = System.Math.Max(1, Screen.width), h = System.Math.Max(1, Screen.height);
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null && scaler.enabled) scaleFactor = scaler.ComputeScaleFactor(w, h);
        var rt = rectTransform;
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w / scaleFactor, h / scaleFactor);
        Vector3 position, scale;
        Quaternion rotation;
        var cam = worldCamera;
        if (renderMode == RenderMode.ScreenSpaceCamera && cam != null)
        {
            var ct = cam.transform;
            float worldPerPixel;
            if (cam.orthographic) worldPerPixel = 2f * cam.orthographicSize / h;
            else worldPerPixel = 2f * planeDistance * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad) / h;
            position = ct.position + ct.forward * planeDistance;
            rotation = ct.rotation;
            float s = worldPerPixel * scaleFactor;
            scale = new Vector3(s, s, s);
        }
        else
        {
            position = new Vector3(w * 0.5f, h * 0.5f, 0);
            rotation = Quaternion.identity;
            scale = new Vector3(scaleFactor, scaleFactor, scaleFactor);
        }
        // Writing a placement dirties the whole interface below; write only what moved.
        if (!Same(rt.localScale, scale)) rt.localScale = scale;
        if (rt.rotation != rotation) rt.rotation = rotation;
        if (!Same(rt.position, position)) rt.position = position;
    }

    static bool Same(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;

    /// <summary>Forces the scale, layout and draw lists of every canvas to be brought up to date now.</summary>
    public static void ForceUpdateCanvases() => CanvasUpdate.Current.Run();
}
