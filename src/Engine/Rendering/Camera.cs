// A view into the world. The world is left-handed and the camera looks along its +Z; its view matrix maps
// into OpenGL view space (looking down −Z), and its projection into OpenGL clip space (depth −1..1), so the
// backend uploads the matrices as they are. Screen points are in pixels from the bottom-left corner, with z
// the distance in front of the camera.
namespace Jingluo.Engine;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>Implemented by a backend that can draw one camera on request (Camera.Render).</summary>
public interface ICameraRenderer
{
    void RenderCamera(EngineContext ctx, Camera camera);
}

public class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    float fieldOfViewField = 60f;
    float nearField = 0.3f, farField = 1000f;
    float orthographicSizeField = 5f;
    bool orthographicField;
    Rect rectField = new(0, 0, 1, 1);
    float? aspectOverride;
    Matrix4x4? projectionOverride;
    Matrix4x4? worldToCameraOverride;

    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 0f);
    public int cullingMask = -1;
    public RenderTexture? targetTexture;

    /// <summary>Vertical field of view in degrees, kept within 0.01..179.</summary>
    public float fieldOfView { get => fieldOfViewField; set => fieldOfViewField = Mathf.Clamp(value, 0.01f, 179f); }
    public bool orthographic { get => orthographicField; set => orthographicField = value; }
    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize { get => orthographicSizeField; set => orthographicSizeField = value; }
    public float nearClipPlane { get => nearField; set => nearField = value; }
    public float farClipPlane { get => farField; set => farField = value; }

    /// <summary>The part of the target drawn into, in 0..1 of its width and height (clamped to it).</summary>
    public Rect rect
    {
        get => rectField;
        set
        {
            float x0 = Mathf.Clamp01(value.xMin), y0 = Mathf.Clamp01(value.yMin);
            float x1 = Mathf.Clamp01(value.xMax), y1 = Mathf.Clamp01(value.yMax);
            rectField = Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
    }

    /// <summary>The drawn area in pixels of the target (the render texture, or else the screen).</summary>
    public Rect pixelRect
    {
        get
        {
            (int w, int h) = TargetSize;
            return new Rect(rectField.x * w, rectField.y * h, rectField.width * w, rectField.height * h);
        }
        set
        {
            (int w, int h) = TargetSize;
            rect = new Rect(value.x / w, value.y / h, value.width / w, value.height / h);
        }
    }

    (int, int) TargetSize => targetTexture != null
        ? (targetTexture.width, targetTexture.height)
        : (System.Math.Max(1, Screen.width), System.Math.Max(1, Screen.height));

    public int pixelWidth => System.Math.Max(1, (int)MathF.Round(pixelRect.width));
    public int pixelHeight => System.Math.Max(1, (int)MathF.Round(pixelRect.height));

    /// <summary>Width over height of the drawn area, unless set.</summary>
    public float aspect
    {
        get
        {
            if (aspectOverride is float a) return a;
            Rect r = pixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
        set => aspectOverride = value > 0 ? value : null;
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>The camera's projection; assigning overrides it until ResetProjectionMatrix.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            if (projectionOverride is Matrix4x4 m) return m;
            if (orthographicField)
            {
                float h = orthographicSizeField, w = h * aspect;
                return Matrix4x4.Ortho(-w, w, -h, h, nearField, farField);
            }
            return Matrix4x4.Perspective(fieldOfViewField, aspect, nearField, farField);
        }
        set => projectionOverride = value;
    }

    public void ResetProjectionMatrix() => projectionOverride = null;

    /// <summary>World to OpenGL view space: the camera's +Z becomes −Z; scale of the camera object is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            if (worldToCameraOverride is Matrix4x4 m) return m;
            Transform t = transform;
            return Matrix4x4.Scale(new Vector3(1, 1, -1)) * Matrix4x4.TRS(t.position, t.rotation, Vector3.one).inverse;
        }
        set => worldToCameraOverride = value;
    }

    public void ResetWorldToCameraMatrix() => worldToCameraOverride = null;

    public Matrix4x4 cameraToWorldMatrix => worldToCameraMatrix.inverse;

    /// <summary>Projection · view, world to clip space.</summary>
    public Matrix4x4 viewProjectionMatrix => projectionMatrix * worldToCameraMatrix;

    // ---- conversions ----------------------------------------------------------------------------

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        Vector3 v = worldToCameraMatrix.MultiplyPoint3x4(position);
        Vector4 clip = projectionMatrix * new Vector4(v.x, v.y, v.z, 1f);
        float w = clip.w == 0f ? 1e-20f : clip.w;
        return new Vector3((clip.x / w + 1f) * 0.5f, (clip.y / w + 1f) * 0.5f, -v.z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        Rect r = pixelRect;
        return new Vector3(r.x + position.x * r.width, r.y + position.y * r.height, position.z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        Rect r = pixelRect;
        return new Vector3((position.x - r.x) / r.width, (position.y - r.y) / r.height, position.z);
    }

    /// <summary>Ray from the near plane through the viewport point (0..1 across the drawn area).</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        (Vector3 near, Vector3 far) = NearFar(position);
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    /// <summary>The world point at the viewport position, position.z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        (Vector3 near, Vector3 far) = NearFar(position);
        Matrix4x4 view = worldToCameraMatrix;
        float dn = -view.MultiplyPoint3x4(near).z, df = -view.MultiplyPoint3x4(far).z;
        float t = df != dn ? (position.z - dn) / (df - dn) : 0f;
        return Vector3.LerpUnclamped(near, far, t);
    }

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    (Vector3 near, Vector3 far) NearFar(Vector3 viewport)
    {
        Matrix4x4 inv = viewProjectionMatrix.inverse;
        float x = viewport.x * 2f - 1f, y = viewport.y * 2f - 1f;
        return (inv.MultiplyPoint(new Vector3(x, y, -1f)), inv.MultiplyPoint(new Vector3(x, y, 1f)));
    }

    // ---- cameras of the engine ------------------------------------------------------------------

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in EngineContext.Current.Service<RenderRegistry>().cameras)
                if (c.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>Every enabled camera, in drawing order (lowest depth first; ties in the order they were enabled).</summary>
    public static Camera[] allCameras
        => EngineContext.Current.Service<RenderRegistry>().cameras.OrderBy(c => c.depth).ToArray();

    public static int allCamerasCount => EngineContext.Current.Service<RenderRegistry>().cameras.Count;

    /// <summary>Draws this camera now when the backend can; headless it does nothing.</summary>
    public void Render()
    {
        var ctx = gameObject.context;
        if (ctx.Renderer is ICameraRenderer r)
        {
            try { r.RenderCamera(ctx, this); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    protected override void OnEnable() => RenderRegistry.Join(RenderRegistry.Of(this).cameras, this);
    protected override void OnDisable() => RenderRegistry.Of(this).cameras.Remove(this);
}
