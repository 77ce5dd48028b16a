// Screen-area anchoring for the safe-area fitters, text height measuring, the outermost canvas, and the
// scroll position that centres an item.
namespace Jingluo.Atlas.Foundation;

public static class GUITools
{
    /// <summary>Anchors the rect to a screen area (pixels, origin bottom-left) on the chosen sides; the other sides
    /// go to the screen's edges when asked, else stay. Offsets are left alone.</summary>
    public static void ConfromToRect(RectTransform? RectToSet, Rect Area, bool conformLeft, bool conformRight,
        bool conformBottom, bool conformTop, bool nonConformUseScreenSize)
    {
        if (RectToSet == null || RectToSet.IsDestroyed) return;
        float w = Screen.width, h = Screen.height;
        var min = RectToSet.anchorMin;
        var max = RectToSet.anchorMax;
        if (conformLeft) min.x = Area.x / w; else if (nonConformUseScreenSize) min.x = 0f;
        if (conformRight) max.x = (Area.x + Area.width) / w; else if (nonConformUseScreenSize) max.x = 1f;
        if (conformBottom) min.y = Area.y / h; else if (nonConformUseScreenSize) min.y = 0f;
        if (conformTop) max.y = (Area.y + Area.height) / h; else if (nonConformUseScreenSize) max.y = 1f;
        RectToSet.anchorMax = max;
        RectToSet.anchorMin = min;
    }

    /// <summary>The height the text needs in the field's current width, with the field's own font settings.</summary>
    public static float GetHeightForFitText(Text textRect, string textToFit) =>
        textRect.GetPreferredHeight(textToFit, textRect.rectTransform.rect.width) / textRect.pixelsPerUnit;

    /// <summary>The outermost canvas above the object (inactive ones included), or nothing.</summary>
    public static Canvas? GetRootCanvas(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return null;
        var canvases = go.GetComponentsInParent<Canvas>(true);
        return canvases.Length == 0 ? null : canvases[^1];
    }

    /// <summary>The normalised scroll position that centres the item; a direction that does not scroll keeps its
    /// value, and content no larger than the view keeps the current position.</summary>
    public static Vector2 GetHorizontalNomalPositionToCenterItem(ScrollRect scrollRect, RectTransform contentSize, RectTransform itemToCenterOn)
    {
        var position = scrollRect.normalizedPosition;
        var view = ((RectTransform)scrollRect.transform).rect;
        float viewW = MathF.Abs(view.width), viewH = MathF.Abs(view.height);
        float contentW = MathF.Abs(contentSize.rect.width), contentH = MathF.Abs(contentSize.rect.height);
        if ((scrollRect.horizontal && viewW >= contentW) || (scrollRect.vertical && viewH >= contentH)) return position;
        var item = itemToCenterOn.localPosition;
        if (scrollRect.horizontal) position.x = Mathf.Clamp01((MathF.Abs(item.x) - viewW / 2f) / (contentW - viewW));
        if (scrollRect.vertical) position.y = 1f - Mathf.Clamp01((MathF.Abs(item.y) - viewH / 2f) / (contentH - viewH));
        return position;
    }
}
