// Keeps popups off the selection: while a part is selected, a popup's card opens in the half of the model's
// view the part is not in (growing away from it), beside the information panel, instead of over the point the
// user just tapped. Without a selection the card stands in the middle of the window.
namespace Jingluo.App.Scene;

public sealed class PopupPlacement : Behaviour
{
    public RectTransform? card;
    public Camera? cam;
    public const float Margin = 16;

    // Runs when the popup opens, before its slide starts from the card's home (the card and the slide's
    // remembered home rect are moved together).
    protected override void OnEnable() => Place();

    public void Place()
    {
        if (card == null) return;
        var home = card.parent?.Find(card.name + Jingluo.Atlas.Interface.TweenInOutUI.ReferenceSuffix) as RectTransform;
        var (pivotY, position, width) = Spot();
        foreach (var rect in new[] { card, home })
        {
            if (rect == null) continue;
            rect.pivot = new Vector2(0.5f, pivotY);
            rect.anchoredPosition = position;
            rect.sizeDelta = new Vector2(width, rect.sizeDelta.y);
        }
    }

    (float pivotY, Vector2 position, float width) Spot()
    {
        float designed = Jingluo.Atlas.Interface.PopupPanelBuilder.CardSize.x;
        var part = Jingluo.Atlas.Model.SelectionObject_Manager.Instance()?.getSingleSelection();
        var canvas = card!.GetComponentInParent<Canvas>();
        float scale = canvas != null ? Mathf.Max(0.01f, canvas.scaleFactor) : 1f;
        if (part == null || cam == null) return (0.5f, Vector2.zero, designed);
        var p = cam.WorldToScreenPoint(part.transform.position);
        var view = cam.pixelRect;
        if (p.z <= 0 || !view.Contains(new Vector2(p.x, p.y))) return (0.5f, Vector2.zero, designed);
        float x = (view.center.x - Screen.width / 2f) / scale;
        float top = (view.yMax - Screen.height / 2f) / scale - WindowLayout.TopBarHeight - Margin;
        float bottom = (view.yMin - Screen.height / 2f) / scale + WindowLayout.ToolbarHeight + Margin;
        // Wider than designed where the view allows, so a long text needs fewer lines of the half it has.
        float width = Mathf.Clamp(view.width / scale - 2 * Margin, Mathf.Min(designed, view.width / scale), 760f);
        // The part in the upper half: the card stands on the bottom and grows upward; else the other way round.
        return p.y > view.center.y ? (0f, new Vector2(x, bottom), width) : (1f, new Vector2(x, top), width);
    }
}
