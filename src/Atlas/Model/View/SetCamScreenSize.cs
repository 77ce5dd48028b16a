// Fits a camera's viewport to the screen area of an interface rectangle (or back to the whole screen), at
// once or as a tween, so the 3D view stays clear of panels that slide in.
using System.Collections;

namespace Jingluo.Atlas.Model;

public class SetCamScreenSize : Behaviour
{
    public Camera? cameraToUse;
    public RectTransform? setTo;
    public float speed = 1f;
    public AnimationCurve animCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public EventList OnTweenInEnd = new();

    static readonly Rect FullScreen = new(0, 0, 1, 1);

    public void HardSet()
    {
        if (cameraToUse != null) cameraToUse.rect = GetNormalizedRect();
    }

    public void HardSetFullScreen()
    {
        if (cameraToUse != null) cameraToUse.rect = FullScreen;
    }

    public void TweenSet() => StartTween(fullScreen: false);

    public void TweenSetFullScreen() => StartTween(fullScreen: true);

    void StartTween(bool fullScreen)
    {
        if (!gameObject.activeInHierarchy || !isActiveAndEnabled) return;
        StopAllCoroutines();
        StartCoroutine(Tween(fullScreen));
    }

    /// <summary>The viewport (screen fractions) that <see cref="setTo"/> covers; the whole screen without one.</summary>
    public Rect GetNormalizedRect()
    {
        if (setTo == null || setTo.IsDestroyed) return FullScreen;
        var c = new Vector3[4];
        setTo.GetWorldCorners(c);
        float w = Mathf.Max(1, Screen.width), h = Mathf.Max(1, Screen.height);
        return new Rect(c[0].x / w, c[0].y / h, (c[3].x - c[0].x) / w, (c[2].y - c[0].y) / h);
    }

    IEnumerator Tween(bool fullScreen)
    {
        // Layouts settle first.
        yield return null;
        if (cameraToUse == null) yield break;
        var goal = fullScreen ? FullScreen : GetNormalizedRect();
        var start = cameraToUse.rect;
        float t = 0;
        while (t < 1)
        {
            t += Time.deltaTime * speed;
            float k = Mathf.Clamp01(animCurve.Evaluate(t));
            cameraToUse.rect = new Rect(
                start.x + (goal.x - start.x) * k, start.y + (goal.y - start.y) * k,
                start.width + (goal.width - start.width) * k, start.height + (goal.height - start.height) * k);
            yield return null;
        }
        cameraToUse.rect = goal;
        OnTweenInEnd.Invoke();
    }
}
