// Fades and disables a whole branch of the interface. Alpha is stored clamped to 0..1 (a NaN is taken as 0),
// so what is read back is what is drawn; group alphas multiply down the hierarchy until a group that
// ignores its parents.
namespace Jingluo.Engine.UI;

public class CanvasGroup : Behaviour
{
    float _alpha = 1f;
    public float alpha { get => _alpha; set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>Alpha, interactability and raycast blocking in force for an object, from its groups.</summary>
    public static void Resolve(Transform t, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f; interactable = true; blocksRaycasts = true;
        for (var n = t; n != null; n = n.parent)
        {
            var g = n.GetComponent<CanvasGroup>();
            if (g == null || !g.isActiveAndEnabled) continue;
            alpha *= g._alpha;
            interactable &= g.interactable;
            blocksRaycasts &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
    }
}
