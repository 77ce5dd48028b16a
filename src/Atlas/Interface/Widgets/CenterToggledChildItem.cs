// Scrolls a horizontal strip of toggles (tabs) so the one switched on stands in the middle.
using System.Collections;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

/// <summary>
/// Toggle changes and, if runOnEnable is set, enabling both lead to CenterToggledItem, which takes
/// the first child toggle that is on, gets its scroll position from GUITools and starts
/// TweenNormalization to move there.
/// </summary>
public class CenterToggledChildItem : Behaviour
{
    public bool runOnEnable;
    public ScrollRect? scrollRect;
    public float speed = 2f;

    protected override void Start()
    {
        // Toggles added as children after Start get no listener.
        foreach (var toggle in GetComponentsInChildren<Toggle>())
            toggle.onValueChanged.AddListener(_ =>
            {
                if (gameObject.activeInHierarchy) CenterToggledItem();
            });
    }

    protected override void OnEnable()
    {
        if (runOnEnable && gameObject.activeInHierarchy) StartCoroutine(RunOnEnable());
    }

    public IEnumerator RunOnEnable()
    {
        // Puts the lookup off to the next frame instead of doing it inside OnEnable.
        yield return null;
        CenterToggledItem();
    }

    public void CenterToggledItem()
    {
        if (!gameObject.activeInHierarchy || !isActiveAndEnabled || scrollRect == null) return;
        var on = GetComponentsInChildren<Toggle>().FirstOrDefault(t => t.isOn);
        if (on == null) return;
        var target = GUITools.GetHorizontalNomalPositionToCenterItem(scrollRect, (RectTransform)transform, (RectTransform)on.transform);
        StartCoroutine(TweenNormalization(speed, target));
    }

    public IEnumerator TweenNormalization(float speed, Vector2 targetNormalizedPosition)
    {
        var view = scrollRect;
        if (view == null) yield break;
        var start = view.normalizedPosition;
        if (Application.isDebugBuild) Debug.Log("center to normalized pos: " + targetNormalizedPosition);
        float t = 0;
        // With a speed of 0 or less t would never reach 1, so the loop is skipped and the view
        // jumps to the target. Speed 2 takes about 0.5 s.
        while (t < 1 && speed > 0)
        {
            t += Time.deltaTime * speed;
            // Measured from the fixed start, so t = 0.5 is exactly half-way; the clamp absorbs the
            // last step past 1.
            view.normalizedPosition = start + (targetNormalizedPosition - start) * Mathf.Clamp01(t);
            yield return null;
        }
        view.normalizedPosition = targetNormalizedPosition;
    }
}
