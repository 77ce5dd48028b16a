// Labels (code and name) beside the selected point and its two neighbours on each side along its meridian,
// each a small world-space card that the billboard service turns to face the view. A label shows only while
// it would be drawn large enough to read at its distance from the camera, and while its point is not hidden
// behind the model from the camera (checked by a ray when the view, the labelled points or what can hide
// them change: a part hidden, shown or x-rayed, an isolation begun or left). A see-through part hides nothing.
using Jingluo.App.Content;
using Jingluo.Atlas.Model;

namespace Jingluo.App.Scene;

public sealed class PointLabels : Behaviour
{
    /// <summary>Neighbours labelled on each side of the selected point, along its meridian.</summary>
    public const int Neighbours = 2;
    /// <summary>Canvas units of a label, and how large one canvas unit is in the model (cm).</summary>
    public const float FontSize = 24, Width = 260, Height = 34, UnitSize = 0.035f;
    /// <summary>The smallest height in pixels at which a label's text still reads.</summary>
    public const float MinReadablePixels = 9;
    /// <summary>How far off the skin (cm) a label's edge sits, along the point's normal.</summary>
    public const float Lift = 0.9f;
    /// <summary>How much nearer than its point (cm) a hit must be for the point to count as hidden: more than
    /// the point's own hit sphere and its meridian's tube, which the ray meets just before the point.</summary>
    public const float OccluderMargin = 2f;
    /// <summary>What hides a point: every collider but the interface's.</summary>
    public const int OccluderMask = ~(1 << UIBuild.UILayer);

    /// <summary>The cards' sorting order: below every interface canvas (theirs are 0 and up).</summary>
    public const int BelowInterface = -100;

    public Camera? view;
    /// <summary>While this holds, no label shows (a quiz asks what is selected: a label would tell).</summary>
    public Func<bool>? hideWhile;
    readonly List<(GameObject part, PointPart data)> points = new();
    readonly List<(GameObject root, Text text)> labels = new();
    readonly List<(GameObject part, PointPart data)> shown = new();
    readonly bool[] behind = new bool[2 * Neighbours + 1];
    readonly List<RaycastHit> hits = new();
    bool shownChanged = true;
    Vector3 checkedFrom;
    Quaternion checkedTurn;
    int checkedColliders = -1;

    public static PointLabels Build(Camera camera, IEnumerable<(GameObject part, PointPart data)> points)
    {
        var labels = new GameObject("Point labels").AddComponent<PointLabels>();
        labels.view = camera;
        labels.points.AddRange(points);
        for (int i = 0; i < 2 * Neighbours + 1; i++) labels.labels.Add(Card(labels.transform, camera, i));
        return labels;
    }

    static (GameObject, Text) Card(Transform parent, Camera camera, int index)
    {
        var go = new GameObject("Label " + index, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = camera;
        // Part of the model's scene: drawn before the interface, so the bars, panels and popups cover a label
        // as they cover the model.
        canvas.sortingOrder = BelowInterface;
        var rect = (RectTransform)go.transform;
        rect.sizeDelta = new Vector2(Width, Height);
        rect.pivot = new Vector2(0, 0.5f);
        rect.localScale = Vector3.one * UnitSize;
        var card = go.AddComponent<Image>();
        card.color = new Color(0.08f, 0.09f, 0.11f, 0.78f);
        card.raycastTarget = false;
        var text = new GameObject("Text", typeof(RectTransform)).AddComponent<Text>();
        text.transform.SetParent(go.transform, false);
        text.rectTransform.Stretch(8, 8, 0, 0);
        text.fontSize = (int)FontSize;
        text.alignment = TextAnchor.MiddleLeft;
        text.color = new Color(1f, 0.97f, 0.9f, 1f);
        text.raycastTarget = false;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Turned to the view; tilted at most 60 degrees up or down, so a view from straight above or below
        // does not lay the card flat.
        var billboard = go.AddComponent<FaceCamera>();
        billboard.faceCameraSetting.useClamping = true;
        billboard.faceCameraSetting.clamped_min = new Vector3(-60, -180, -180);
        billboard.faceCameraSetting.clamped_max = new Vector3(60, 180, 180);
        go.SetActive(false);
        return (go, text);
    }

    protected override void OnEnable()
    {
        SelectionObject_Manager.onEverySelection += Selected;
        SelectionObject_Manager.onNothingSelected += Clear;
        ModelHooks.Current.stateLoaded += Restored;
        SelectionObjectExtended_Manager.OnIsolation += VisibilityChanged;
    }

    protected override void OnDisable()
    {
        SelectionObject_Manager.onEverySelection -= Selected;
        SelectionObject_Manager.onNothingSelected -= Clear;
        ModelHooks.Current.stateLoaded -= Restored;
        SelectionObjectExtended_Manager.OnIsolation -= VisibilityChanged;
    }

    void Clear() { shown.Clear(); shownChanged = true; }

    // An isolation turns parts see-through without taking their colliders away.
    void VisibilityChanged(bool _) => shownChanged = true;

    // A loaded view restores its selection without selection events: label what it left selected.
    void Restored()
    {
        var part = SelectionObject_Manager.Instance()?.getSingleSelection();
        if (part != null) Selected(part); else Clear();
    }

    void Selected(SelectionObject part)
    {
        shown.Clear();
        shownChanged = true;
        int at = points.FindIndex(p => p.part == part.gameObject);
        if (at < 0) return;
        var selected = points[at].data;
        foreach (var p in points)
            if (p.data.Meridian == selected.Meridian && p.data.Part == selected.Part && Math.Abs(p.data.Number - selected.Number) <= Neighbours)
                shown.Add(p);
        shown.Sort((a, b) => a.data.Number.CompareTo(b.data.Number));
        for (int i = 0; i < shown.Count && i < labels.Count; i++)
        {
            var (root, text) = labels[i];
            var (go, data) = shown[i];
            text.text = go.name;
            text.fontStyle = go == part.gameObject ? FontStyle.Bold : FontStyle.Normal;
            ((RectTransform)root.transform).sizeDelta = new Vector2(text.preferredWidth + 16, Height);
            root.transform.position = go.transform.position + new Vector3(data.Normal.X, data.Normal.Y, data.Normal.Z) * Lift;
        }
    }

    protected override void LateUpdate()
    {
        bool hidden = hideWhile != null && hideWhile();
        UpdateOcclusion();
        for (int i = 0; i < labels.Count; i++)
        {
            var root = labels[i].root;
            bool on = !hidden && i < shown.Count && !shown[i].part.IsDestroyed && shown[i].part.activeInHierarchy && !behind[i] && Readable(root.transform.position);
            if (root.activeSelf == on) continue;
            root.SetActive(on);
            // A label shown while the camera holds still faces it at once.
            if (on) FaceCameraManager.Instance()?.Face(root.GetComponent<FaceCamera>()!.faceCameraSetting);
        }
    }

    // Rays only when the camera moved or turned, other points are labelled, or a part was hidden, shown or
    // x-rayed (each of which switches a collider: the registry's version counts them): nothing is allocated.
    void UpdateOcclusion()
    {
        if (view == null) return;
        var eye = view.transform.position;
        var turn = view.transform.rotation;
        int colliders = EngineContext.Current.Service<ColliderRegistry>().Version;
        if (!shownChanged && eye == checkedFrom && turn == checkedTurn && colliders == checkedColliders) return;
        shownChanged = false;
        checkedFrom = eye;
        checkedTurn = turn;
        checkedColliders = colliders;
        var seeThrough = SelectionObjectExtended_Manager.Instance()?.xrayMaterial;
        for (int i = 0; i < behind.Length; i++)
            behind[i] = i < shown.Count && !shown[i].part.IsDestroyed && Hidden(eye, shown[i].part.transform.position, seeThrough, hits);
    }

    /// <summary>Whether something lies clearly between the eye and the spot; parts drawn in
    /// <paramref name="seeThrough"/> (the x-ray look) hide nothing. <paramref name="hits"/> is scratch space.</summary>
    public static bool Hidden(Vector3 eye, Vector3 at, Material? seeThrough = null, List<RaycastHit>? hits = null)
    {
        var toward = at - eye;
        float distance = toward.magnitude;
        if (distance <= OccluderMargin) return false;
        hits ??= new List<RaycastHit>();
        Physics.RaycastAllInto(new Ray(eye, toward), hits, distance - OccluderMargin, OccluderMask);
        foreach (var hit in hits)
            if (seeThrough == null || hit.collider.GetComponent<Renderer>()?.sharedMaterial != seeThrough) return true;
        return false;
    }

    /// <summary>Whether text of the label's size reads at that spot: its height on screen in pixels.</summary>
    public bool Readable(Vector3 at)
    {
        if (view == null) return false;
        float pixels = PixelHeight(view, at, FontSize * UnitSize);
        return pixels >= MinReadablePixels;
    }

    public static float PixelHeight(Camera camera, Vector3 at, float worldHeight)
    {
        var local = camera.transform.InverseTransformPoint(at);
        if (local.z <= camera.nearClipPlane) return 0;
        float screen = Mathf.Max(1, camera.pixelRect.height);
        if (camera.orthographic) return worldHeight / (2 * camera.orthographicSize) * screen;
        return worldHeight / (2 * local.z * Mathf.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad)) * screen;
    }
}
