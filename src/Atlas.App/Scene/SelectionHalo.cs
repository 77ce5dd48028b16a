// A ring around the selected point, sized on screen: a light band inside a dark one, so it reads on skin,
// on the meridian lines and on the background at every distance. It faces the camera and stands a little in
// front of the point, so the skin around the point does not cut it.
namespace Jingluo.App.Scene;

public sealed class SelectionHalo : Behaviour
{
    /// <summary>Inner and outer radius of the light band and the dark band's outer radius, in pixels.</summary>
    public float inner = 9f, middle = 12.5f, outer = 15f;
    public Camera? cam;
    /// <summary>Which selected parts get the ring (the points); others show only their highlight.</summary>
    public Func<GameObject, bool> ringed = _ => true;
    Transform? ring;

    public static readonly Color Light = new(1f, 1f, 1f, 1f), Dark = new(0.05f, 0.09f, 0.30f, 1f);

    protected override void Awake()
    {
        ring = new GameObject("Selection halo").transform;
        Band("Light band", inner / outer, middle / outer, Light);
        Band("Dark band", middle / outer, 1f, Dark);
        ring.gameObject.SetActive(false);
    }

    void Band(string name, float from, float to, Color colour)
    {
        var go = new GameObject(name);
        go.transform.SetParent(ring, false);
        go.AddComponent<MeshFilter>().sharedMesh = Annulus(from, to, 48);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(ShaderKind.Unlit) { name = "selection halo", color = colour };
        r.shadowCastingMode = ShadowCastingMode.Off;
        r.receiveShadows = false;
    }

    protected override void LateUpdate()
    {
        if (ring == null || cam == null) return;
        var part = Jingluo.Atlas.Model.SelectionObject_Manager.Instance()?.getSingleSelection();
        bool show = part != null && part.gameObject.activeInHierarchy && ringed(part.gameObject);
        if (ring.gameObject.activeSelf != show) ring.gameObject.SetActive(show);
        if (!show) return;
        var camT = cam.transform;
        var at = part!.transform.position;
        float height = Mathf.Max(1f, Screen.height * cam.rect.height);
        float depth = Mathf.Max(0.05f, Vector3.Dot(at - camT.position, camT.forward));
        float worldPerPixel = cam.orthographic
            ? 2f * cam.orthographicSize / height
            : 2f * depth * Mathf.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad) / height;
        float radius = outer * worldPerPixel * Mathf.Max(1f, Screen.height / 900f);
        ring.rotation = camT.rotation;
        // In front of the point by most of its radius, never past the near plane.
        ring.position = at - camT.forward * Mathf.Min(radius, Mathf.Max(0f, depth - cam.nearClipPlane * 2f));
        ring.localScale = new Vector3(radius, radius, radius);
    }

    protected override void OnDestroy()
    {
        if (ring != null && !ring.gameObject.IsDestroyed) Destroy(ring.gameObject);
    }

    /// <summary>A flat ring in the XY plane between the two radii (of a unit ring), both faces drawn.</summary>
    static Mesh Annulus(float from, float to, int segments)
    {
        var v = new Vector3[segments * 2];
        var n = new Vector3[segments * 2];
        var t = new List<int>(segments * 12);
        for (int i = 0; i < segments; i++)
        {
            float a = i * 2f * Mathf.PI / segments;
            var dir = new Vector3(Mathf.Cos(a), Mathf.Sin(a), 0);
            v[2 * i] = dir * from;
            v[2 * i + 1] = dir * to;
            n[2 * i] = n[2 * i + 1] = new Vector3(0, 0, -1);
            int a0 = 2 * i, a1 = 2 * i + 1, b0 = 2 * ((i + 1) % segments), b1 = b0 + 1;
            t.AddRange(new[] { a0, b0, a1, a1, b0, b1, a0, a1, b0, a1, b1, b0 });
        }
        var mesh = new Mesh("halo band") { vertices = v, normals = n, triangles = t.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }
}
