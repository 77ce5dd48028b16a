// Watches every press and release of the pointer, wherever it lands, and reports three facts through
// static events: whether a press began over the interface (the camera ignores that gesture), whether a
// quick tap hit anything (the selection clears or comes back on taps into empty space), and whether the
// wheel turns over the interface. Only the first touch, else the mouse, is polled.
namespace Jingluo.Atlas.Model;

public class eventHit_Manager : Behaviour
{
    /// <summary>A release no later than this after its press is a quick tap.</summary>
    public const float QuickTapSeconds = 0.15f;

    /// <summary>The layer of the interface elements.</summary>
    public LayerMask UILayer;
    public float selectBeganTime;
    public bool SomethingHitOnTabBegin;
    public Vector2 lastScrollCheckMousePosition;

    public static event Action<bool>? uiHitOnTabStart;
    public static event Action<bool>? somethingHitOnTab;
    public static event Action<bool>? uiHitOnScrolling;

    // Only a press of the left button (or a finger) can become a tap; the other buttons still report where
    // they began, so a pan that starts on a panel leaves the camera alone too.
    bool tapEligible;
    readonly List<RaycastResult> hits = new();

    public static void Subscribe_uiHitOnTabStart(Action<bool> a) => uiHitOnTabStart += a;
    public static void Unsubscribe_uiHitOnTabStart(Action<bool> a) => uiHitOnTabStart -= a;
    public static void Subscribe_somethingHitOnTab(Action<bool> a) => somethingHitOnTab += a;
    public static void Unsubscribe_somethingHitOnTab(Action<bool> a) => somethingHitOnTab -= a;
    public static void Subscribe_uiHitOnScrolling(Action<bool> a) => uiHitOnScrolling += a;
    public static void Unsubscribe_uiHitOnScrolling(Action<bool> a) => uiHitOnScrolling -= a;

    protected override void Update()
    {
        if (Input.touchCount > 0)
        {
            var t = Input.GetTouch(0);
            if (t.phase == TouchPhase.Began) tabBegin(t.position, tap: true);
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) tabEnd(t.position);
            return;
        }
        var mouse = (Vector2)Input.mousePosition;
        if (Input.GetMouseButtonDown(0)) tabBegin(mouse, tap: true);
        else if (Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2)) tabBegin(mouse, tap: false);
        if (Input.GetMouseButtonUp(0)) tabEnd(mouse);
        if (Input.mouseScrollDelta.y != 0f) Scroll(mouse);
    }

    public void tabBegin(Vector2 position) => tabBegin(position, tap: true);

    void tabBegin(Vector2 position, bool tap)
    {
        RaycastAll(position);
        SomethingHitOnTabBegin = hits.Count > 0;
        selectBeganTime = Time.time;
        tapEligible = tap;
        uiHitOnTabStart?.Invoke(UIHitIn(hits));
    }

    public void tabEnd(Vector2 position)
    {
        if (!tapEligible) return;
        tapEligible = false;
        if (Time.time - selectBeganTime > QuickTapSeconds + 1e-4f) return;
        somethingHitOnTab?.Invoke(SomethingHitOnTabBegin);
    }

    public void Scroll(Vector2 position)
    {
        if ((position - lastScrollCheckMousePosition).sqrMagnitude < 1e-10f) return;
        lastScrollCheckMousePosition = position;
        uiHitOnScrolling?.Invoke(checkIfUIisHit(position));
    }

    public bool checkIfUIisHit(Vector2 position)
    {
        RaycastAll(position);
        return UIHitIn(hits);
    }

    public bool IsAnythingHit(Vector2 position)
    {
        RaycastAll(position);
        return hits.Count > 0;
    }

    bool UIHitIn(List<RaycastResult> results)
    {
        int mask = UILayer.value;
        foreach (var h in results)
            if (h.gameObject != null && !h.gameObject.IsDestroyed && (mask & (1 << h.gameObject.layer)) != 0) return true;
        return false;
    }

    void RaycastAll(Vector2 position)
    {
        hits.Clear();
        var system = EventSystem.current;
        if (system == null) return;
        system.RaycastAll(new PointerEventData(system) { position = position }, hits);
    }
}
