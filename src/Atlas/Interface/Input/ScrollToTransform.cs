// Keeps the caret's line inside the visible window of the scroll view around a growing multi-line field:
// each caret move that takes the caret above or below the window scrolls the view by one line.
using System.Collections;

namespace Jingluo.Atlas.Interface;

public class ScrollToTransform : Behaviour
{
    public ScrollRect? scrollRect;
    public InputField? inputField;
    public int prevCaretPosition;
    public float offsetMinX, offsetMaxX;
    public bool disable;

    protected override void Start()
    {
        if (inputField == null) return;
        var r = (RectTransform)inputField.transform;
        offsetMinX = r.offsetMin.x;
        offsetMaxX = r.offsetMax.x;
    }

    public void Enable()
    {
        if (inputField != null) prevCaretPosition = inputField.caretPosition;
        disable = false;
    }

    public void Disable() => disable = true;

    protected override void LateUpdate()
    {
        if (inputField == null || disable || inputField.caretPosition == prevCaretPosition) return;
        prevCaretPosition = inputField.caretPosition;
        if (inputField.interactable && inputField.isActiveAndEnabled) StartCoroutine(Follow());
    }

    IEnumerator Follow()
    {
        yield return new WaitForEndOfFrame();
        Step();
    }

    /// <summary>One follow step: at most one line up or down.</summary>
    public void Step()
    {
        var label = inputField?.textComponent;
        if (scrollRect == null || label == null || inputField == null) return;
        float viewHeight = ((RectTransform)scrollRect.transform).rect.height;
        float E = label.rectTransform.rect.height - viewHeight;
        float D = E > 0 ? E * MathF.Abs(scrollRect.verticalNormalizedPosition - 1f) : 0f;
        float C = GetCaretPosition().y;
        float L = label.GetPreferredHeight("A", label.rectTransform.rect.width) / label.pixelsPerUnit;
        Debug.Log("scroll position: " + scrollRect.verticalNormalizedPosition);
        // Text that fits (E <= 0) or a line without height has nowhere to scroll.
        if (E > 0 && L > 0)
        {
            float step = 1f / (E / L);
            var pos = scrollRect.normalizedPosition;
            if (D + C > 0) scrollRect.normalizedPosition = new Vector2(Mathf.Clamp01(pos.x), Mathf.Clamp01(pos.y + step));
            else if (viewHeight < MathF.Abs(D + C) + L) scrollRect.normalizedPosition = new Vector2(Mathf.Clamp01(pos.x), Mathf.Clamp01(pos.y - step));
        }
        Debug.Log("scroll position: " + scrollRect.verticalNormalizedPosition);
        var r = (RectTransform)inputField.transform;
        r.offsetMax = new Vector2(offsetMaxX, r.offsetMax.y);
        r.offsetMin = new Vector2(offsetMinX, r.offsetMin.y);
    }

    /// <summary>The caret's place in the label (x right, y up from the label's top), in canvas units.</summary>
    public Vector2 GetCaretPosition()
    {
        var label = inputField?.textComponent;
        if (label == null || inputField == null) return Vector2.zero;
        var layout = label.layout;
        int count = inputField.text.Length;
        int i = inputField.caretPosition;
        if (i >= count) i--;
        if (count == 0 || i < 0) return Vector2.zero;
        var at = layout.GetCaretPosition(i);
        // The far edge of character i: the next caret stop when it is on the same line.
        float x = layout.GetLineOfIndex(i + 1) == layout.GetLineOfIndex(i) ? layout.GetCaretPosition(i + 1).x : at.x;
        return new Vector2(x / label.pixelsPerUnit, at.y / label.pixelsPerUnit);
    }
}
