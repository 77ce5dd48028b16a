// Enlarges a button while it is pressed and lets it go back a tenth of a second after the release.
using System.Collections;

namespace Jingluo.Atlas.Interface;

/// <summary>
/// Awake records the resting scale and picks the transform to resize; a press applies toSize at
/// once, and a release starts a coroutine that restores fromSize.
/// </summary>
public class TweenButtonClick : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Vector3 toSize = new(1.33f, 1.33f, 1.33f);
    public Transform? useAlternativeTrans;
    public Vector3 fromSize = Vector3.one;
    public Transform? transformToUse;

    protected override void Awake()
    {
        // Replaces whatever fromSize was authored with.
        fromSize = transform.localScale;
        transformToUse = useAlternativeTrans != null ? useAlternativeTrans : transform;
    }

    protected override void OnEnable()
    {
        // An object deactivated while pressed, or during the release delay, would otherwise come
        // back still enlarged.
        if (transformToUse != null) transformToUse.localScale = fromSize;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (transformToUse != null) transformToUse.localScale = toSize;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // A coroutine cannot start on an inactive object; there OnEnable restores the scale later.
        if (isActiveAndEnabled) StartCoroutine(Release());
    }

    public void OnPointerEnter(PointerEventData eventData) { }
    public void OnPointerExit(PointerEventData eventData) { }

    IEnumerator Release()
    {
        yield return new WaitForSeconds(0.1f);
        if (transformToUse != null) transformToUse.localScale = fromSize;
    }
}
