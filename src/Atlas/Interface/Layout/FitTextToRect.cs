// An input field that grows with its text: its height becomes the text's preferred height plus a margin,
// at least the parent's height when capped, so a scroll view around it scrolls the whole text.
using System.Collections;

namespace Jingluo.Atlas.Interface;

/// <summary>
/// Measures the label's preferred height at its present width and writes the result to both the
/// label's rect and the field's own. FitText does the work and can be called directly or through
/// three optional triggers: enabling, a window size change, or a label size that differs from the
/// one saved at the last check. Awake must find the label's rect first, since without it FitText
/// and Update do nothing.
/// </summary>
public class FitTextToRect : Behaviour
{
    public InputField? inputField;
    public float bottomMargin;
    public bool capToMinParentheight = true;
    public bool RunOnWindowsSizeChange, RunOnRectSizeChange, RunOnEnable;
    public RectTransform? inputFieldRect;
    public float savedRectWidth, savedRectHeight, parentHeight;

    protected override void Awake()
    {
        inputFieldRect = inputField?.textComponent?.rectTransform;
        if (inputFieldRect == null) return;
        savedRectWidth = inputFieldRect.rect.width;
        savedRectHeight = inputFieldRect.rect.height;
    }

    protected override void OnEnable()
    {
        if (RunOnWindowsSizeChange) Jingluo.Atlas.Foundation.ApplicationEvents.OnWindowsSizeChange += FitTextOnWindowSizeChange;
        if (RunOnEnable) FitText();
    }

    /// <summary>
    /// Unsubscribes whatever the flag says now, so switching it off while enabled leaves no handler
    /// behind.
    /// </summary>
    protected override void OnDisable() => Jingluo.Atlas.Foundation.ApplicationEvents.OnWindowsSizeChange -= FitTextOnWindowSizeChange;

    protected override void Update()
    {
        if (!RunOnRectSizeChange || inputFieldRect == null) return;
        var r = inputFieldRect.rect;
        if (r.width == savedRectWidth && r.height == savedRectHeight) return;
        FitText();
        // Read again because FitText may have changed the height; saving the earlier size would
        // trigger another fit next frame.
        savedRectWidth = inputFieldRect.rect.width;
        savedRectHeight = inputFieldRect.rect.height;
    }

    public void FitTextOnWindowSizeChange()
    {
        if (isActiveAndEnabled) StartCoroutine(FitLater());
    }

    IEnumerator FitLater()
    {
        // Waits two frames, so the fit uses the width the rect has by then.
        yield return null;
        yield return null;
        FitText();
    }

    public void FitText()
    {
        var label = inputField?.textComponent;
        if (inputField == null || label == null || inputFieldRect == null) return;
        // With a preferred height of 240, 2 pixels per unit and a margin of 10, H is 130; a capped
        // field in a parent 200 high gets 200.
        float H = label.GetPreferredHeight(inputField.text, inputFieldRect.rect.width) / label.pixelsPerUnit + bottomMargin;
        parentHeight = inputField.transform.parent is RectTransform p ? p.rect.height : 0;
        if (capToMinParentheight && H < parentHeight) H = parentHeight;
        Debug.Log("input min height: " + H);
        inputFieldRect.sizeDelta = new Vector2(inputFieldRect.sizeDelta.x, H);
        var own = (RectTransform)inputField.transform;
        own.sizeDelta = new Vector2(own.sizeDelta.x, H);
    }
}
