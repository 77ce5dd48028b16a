// Interface helpers shared by the framework and the feature screens: copy, capture, tween and re-pivot
// rect layouts; set a toggle without firing its listeners; alpha and interactability of panels; fill a
// text from lines; show textures; make list rows from a template and hand them their item.
using System.Collections;
using System.Text;

namespace Jingluo.Atlas.Foundation;

/// <summary>Marks a list data item.</summary>
public interface IData { }

/// <summary>The component of a list-row template that shows one item.</summary>
public interface IDataElement
{
    void setup(IData data);
}

public static class UIExtensions
{
    /// <summary>Stands in for a toggle's listeners while it is set silently.</summary>
    public static readonly EventList<bool> emptyToggleEvent = new();

    // ---- toggles, interactability, alpha -------------------------------------------------------

    public static void SetToggleSilenced(this Toggle? toggle, bool state)
    {
        if (toggle == null || toggle.IsDestroyed) return;
        var kept = toggle.onValueChanged;
        toggle.onValueChanged = new EventList<bool>();
        toggle.isOn = state;
        toggle.onValueChanged = kept;
    }

    public static void SetToggleWithoutEvent(this Toggle? toggle, bool value)
    {
        if (toggle == null || toggle.IsDestroyed) return;
        var kept = toggle.onValueChanged;
        toggle.onValueChanged = emptyToggleEvent;
        toggle.isOn = value;
        toggle.onValueChanged = kept;
    }

    public static void SetInteractability(this GameObject? go, bool state, bool includeChildren)
    {
        if (go == null || go.IsDestroyed) return;
        var button = go.GetComponent<Button>();
        if (button != null) button.interactable = state;
        var toggle = go.GetComponent<Toggle>();
        if (toggle != null) toggle.interactable = state;
        if (!includeChildren) return;
        foreach (var b in go.GetComponentsInChildren<Button>()) b.interactable = state;
        foreach (var t in go.GetComponentsInChildren<Toggle>()) t.interactable = state;
    }

    /// <summary>The canvas group's alpha, else the raw image's, else the image's, else 1.</summary>
    public static float GetAlpha(this GameObject? go)
    {
        if (go == null || go.IsDestroyed) return 1f;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null) return group.alpha;
        var raw = go.GetComponent<RawImage>();
        if (raw != null) return raw.color.a;
        var image = go.GetComponent<Image>();
        if (image != null) return image.color.a;
        return 1f;
    }

    public static void SetAlpha(this GameObject? go, float alpha, bool includeChildren)
    {
        if (go == null || go.IsDestroyed) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null) group.alpha = alpha;
        SetAlpha(go.GetComponent<RawImage>(), alpha);
        SetAlpha(go.GetComponent<Image>(), alpha);
        if (!includeChildren) return;
        foreach (var raw in go.GetComponentsInChildren<RawImage>()) SetAlpha(raw, alpha);
        foreach (var image in go.GetComponentsInChildren<Image>()) SetAlpha(image, alpha);
        foreach (var g in go.GetComponentsInChildren<CanvasGroup>()) g.alpha = alpha;
    }

    public static void SetAlpha(this RawImage? rawImage, float alpha)
    {
        if (rawImage == null || rawImage.IsDestroyed) return;
        var c = rawImage.color;
        rawImage.color = new Color(c.r, c.g, c.b, alpha);
    }

    public static void SetAlpha(this Image? image, float alpha)
    {
        if (image == null || image.IsDestroyed) return;
        var c = image.color;
        image.color = new Color(c.r, c.g, c.b, alpha);
    }

    // ---- rect layouts ----------------------------------------------------------------------------

    /// <summary>Copies pivot, anchors, offsets, local position, local scale and world rotation, in that order:
    /// anchors before offsets, and the position last so it wins over what the offsets implied.</summary>
    public static void SetToRect(this RectTransform? rectTransform, RectTransform? toRectTransform)
    {
        if (!Present(rectTransform) || !Present(toRectTransform)) return;
        // Captured first, so copying a rect onto itself or onto its own child reads values before any changes.
        rectTransform.SetToRectSetting(new MyRectSetting(toRectTransform!));
    }

    public static void SetToRectSetting(this RectTransform? rectTransform, MyRectSetting? myRectSetting)
    {
        if (!Present(rectTransform) || myRectSetting == null) return;
        rectTransform!.pivot = myRectSetting.pivot;
        rectTransform.anchorMax = myRectSetting.anchorMax;
        rectTransform.anchorMin = myRectSetting.anchorMin;
        rectTransform.offsetMax = myRectSetting.offsetMax;
        rectTransform.offsetMin = myRectSetting.offsetMin;
        rectTransform.localPosition = myRectSetting.localPosition;
        rectTransform.localScale = myRectSetting.localScale;
        rectTransform.eulerAngles = myRectSetting.eulerAngles;
    }

    /// <summary>Each step moves every layout value a share of its remaining gap (so it eases in), then snaps
    /// exactly onto the target.</summary>
    public static IEnumerator SetToRectTweened(this RectTransform? rectTransform, RectTransform? toRectTransform, float speed)
    {
        if (Application.isDebugBuild) Debug.Log("tween to rect");
        return TweenLoop.Run(speed, () => Present(rectTransform) && Present(toRectTransform), t =>
        {
            float f = Mathf.Clamp01(t);
            var r = rectTransform!;
            var to = toRectTransform!;
            r.pivot = Vector2.LerpUnclamped(r.pivot, to.pivot, f);
            r.anchorMax = Vector2.LerpUnclamped(r.anchorMax, to.anchorMax, f);
            r.anchorMin = Vector2.LerpUnclamped(r.anchorMin, to.anchorMin, f);
            r.offsetMax = Vector2.LerpUnclamped(r.offsetMax, to.offsetMax, f);
            r.offsetMin = Vector2.LerpUnclamped(r.offsetMin, to.offsetMin, f);
            r.localPosition = Vector3.LerpUnclamped(r.localPosition, to.localPosition, f);
            r.localScale = Vector3.LerpUnclamped(r.localScale, to.localScale, f);
            r.eulerAngles = Vector3.LerpUnclamped(r.eulerAngles, to.eulerAngles, f);
        }, () => SetToRect(rectTransform, toRectTransform));
    }

    /// <summary>A new rect under <paramref name="parent"/> (the rect's own parent by default) holding a copy of the
    /// rect's whole layout, named after it with the suffix: how interface components remember a home layout.</summary>
    public static RectTransform CreateReferenceRect(this RectTransform rect, string suffix, Transform? parent = null)
    {
        var go = new GameObject(rect.name + suffix, typeof(RectTransform)) { layer = rect.gameObject.layer };
        var reference = (RectTransform)go.transform;
        reference.SetParent(parent ?? rect.parent, false);
        reference.SetToRect(rect);
        return reference;
    }

    /// <summary>A new pivot with the rect kept where it is on screen.</summary>
    public static void SetPivot(this RectTransform? rectTransform, Vector2 pivot)
    {
        if (!Present(rectTransform)) return;
        var size = rectTransform!.rect.size;
        var scale = rectTransform.localScale;
        var delta = rectTransform.pivot - pivot;
        rectTransform.pivot = pivot;
        rectTransform.localPosition -= new Vector3(delta.x * size.x * scale.x, delta.y * size.y * scale.y, 0f);
    }

    // ---- texts and textures ----------------------------------------------------------------------

    public static void SetText(this Text? text, List<string>? stringList)
    {
        if (text == null || text.IsDestroyed) return;
        text.text = JoinLines(stringList);
    }

    public static void SetText(this InputField? inputField, List<string>? stringList)
    {
        if (inputField == null || inputField.IsDestroyed) return;
        inputField.text = JoinLines(stringList);
    }

    /// <summary>Each line followed by a line feed, then white space trimmed from both ends of the whole.</summary>
    static string JoinLines(List<string>? lines)
    {
        if (lines == null) return "";
        var sb = new StringBuilder();
        foreach (var line in lines) sb.Append(line).Append('\n');
        return sb.ToString().Trim();
    }

    public static void SetTexture(this RawImage? rawImage, Texture? texture)
    {
        if (rawImage == null || rawImage.IsDestroyed || !Present(texture)) return;
        rawImage.texture = texture;
    }

    public static void SetTextureWithAspect(this RawImage? rawImage, Texture? texture)
    {
        if (rawImage == null || rawImage.IsDestroyed || !Present(texture)) return;
        rawImage.texture = texture;
        rawImage.rectTransform.sizeDelta = new Vector2(texture.width, texture.height);
    }

    // ---- list rows -------------------------------------------------------------------------------

    /// <summary>A copy of the template under <paramref name="parentTo"/> at scale 1, handed its item.</summary>
    public static GameObject InstantitiateElement(IData data, GameObject elementToInstantiate, Transform parentTo)
    {
        var go = Object.Instantiate(elementToInstantiate);
        go.transform.SetParent(parentTo, true);
        go.transform.localScale = Vector3.one;
        go.GetComponent<IDataElement>()?.setup(data);
        return go;
    }

    public static T? InstantiateAndParent<T>(GameObject ElementToInstantiate, Transform parentTo) where T : class
    {
        var go = Object.Instantiate(ElementToInstantiate);
        go.transform.SetParent(parentTo, true);
        go.transform.localScale = Vector3.one;
        return go.GetComponent<T>();
    }

    public static IEnumerator TweenFade(this CanvasGroup? cg, float fromA, float toA, float speed, Action? callback) =>
        TweenLoop.Run(speed, () => Present(cg), t => cg!.alpha = fromA + Mathf.Clamp01(t) * (toA - fromA), callback);

    static bool Present([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Object? o) => o != null && !o.IsDestroyed;
}
