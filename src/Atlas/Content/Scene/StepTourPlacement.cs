// Keeps the tour's frames around the controls they point at, and its card beside the frame shown: below or
// above a control in a bar, beside a tall one (a side panel), always inside the window. Controls move when
// the window is resized or a bar folds buttons into its "More" menu, so this runs every frame.
namespace Jingluo.Atlas.Content;

public class StepTourPlacement : Behaviour
{
    public sealed class Pointer
    {
        public required RectTransform frame;
        /// <summary>The control shown now (a button folded into "More" gives that menu's button).</summary>
        public required Func<RectTransform?> target;
    }

    public const float Pad = 6, Gap = 12, Edge = 8;

    public readonly List<Pointer> pointers = new();
    public RectTransform? card;
    /// <summary>The card's labels that set its height: the step's text is the one shown.</summary>
    public readonly List<Text> texts = new();
    /// <summary>Height of the card besides its text: padding, counter and buttons.</summary>
    public float controlsHeight = 60;

    readonly Vector3[] corners = new Vector3[4];

    protected override void LateUpdate()
    {
        var root = (RectTransform)transform;
        FitCard();
        foreach (var p in pointers)
        {
            if (!p.frame.gameObject.activeSelf) continue;
            var target = p.target();
            if (target == null || target.IsDestroyed || !target.gameObject.activeInHierarchy) continue;
            var r = LocalRect(root, target);
            var frame = new Rect(r.xMin - Pad, r.yMin - Pad, r.width + 2 * Pad, r.height + 2 * Pad);
            // A control at the window's edge keeps its whole frame in view.
            frame = Clamp(frame, root.rect, 2);
            SetRect(root, p.frame, frame);
            if (card != null) SetRect(root, card, CardBeside(frame, root.rect, card.rect.size));
        }
    }

    void FitCard()
    {
        if (card == null) return;
        float text = 0;
        foreach (var t in texts)
            if (t.gameObject.activeSelf) text = Mathf.Max(text, t.preferredHeight);
        card.sizeDelta = new Vector2(card.sizeDelta.x, text + controlsHeight);
    }

    Rect LocalRect(RectTransform root, RectTransform target)
    {
        target.GetWorldCorners(corners);
        var a = root.InverseTransformPoint(corners[0]);
        var b = root.InverseTransformPoint(corners[2]);
        return Rect.MinMaxRect(Mathf.Min(a.x, b.x), Mathf.Min(a.y, b.y), Mathf.Max(a.x, b.x), Mathf.Max(a.y, b.y));
    }

    /// <summary>Where the card goes for a frame: beside a tall frame on the side with more room, else under it
    /// when it fits there (a control in the top bar), else above it.</summary>
    public static Rect CardBeside(Rect frame, Rect area, Vector2 size)
    {
        Rect at;
        if (frame.height > area.height * 0.5f)
        {
            bool left = frame.xMin - area.xMin >= area.xMax - frame.xMax;
            float x = left ? frame.xMin - Gap - size.x : frame.xMax + Gap;
            at = new Rect(x, frame.center.y - size.y / 2, size.x, size.y);
        }
        else
        {
            bool below = frame.yMin - area.yMin >= size.y + Gap + Edge || frame.center.y > area.center.y;
            float y = below ? frame.yMin - Gap - size.y : frame.yMax + Gap;
            at = new Rect(frame.center.x - size.x / 2, y, size.x, size.y);
        }
        return Clamp(at, area, Edge);
    }

    static Rect Clamp(Rect r, Rect area, float margin)
    {
        float x = Mathf.Clamp(r.x, area.xMin + margin, Mathf.Max(area.xMin + margin, area.xMax - margin - r.width));
        float y = Mathf.Clamp(r.y, area.yMin + margin, Mathf.Max(area.yMin + margin, area.yMax - margin - r.height));
        return new Rect(x, y, r.width, r.height);
    }

    /// <summary>Places a child of the root at a rect in the root's local space.</summary>
    static void SetRect(RectTransform root, RectTransform child, Rect r)
    {
        child.anchorMin = child.anchorMax = Vector2.zero;
        child.pivot = Vector2.zero;
        child.sizeDelta = r.size;
        child.anchoredPosition = new Vector2(r.x - root.rect.xMin, r.y - root.rect.yMin);
    }
}
