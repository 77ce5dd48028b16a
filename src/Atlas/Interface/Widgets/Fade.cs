// Sets the opacity of a set of interface objects at once: a canvas group when there is one, else the image.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class Fade : Behaviour
{
    public GetChildrenOptions gosToUse = new();
    public float fromAlpha = 1f;
    public float toAlpha = 0.3f;

    public void FadeNormal() => FadeNow(toAlpha);
    public void FadeReverse() => FadeNow(fromAlpha);

    public void FadeNow(float fadeFloat)
    {
        foreach (var go in gosToUse.GetChildren())
        {
            if (go == null || go.IsDestroyed) continue;
            if (go.GetComponent<CanvasGroup>() is { } group) group.alpha = fadeFloat;
            else if (go.GetComponent<Image>() is { } image) image.SetAlpha(fadeFloat);
            else if (go.GetComponent<RawImage>() is { } raw) raw.SetAlpha(fadeFloat);
        }
    }
}
