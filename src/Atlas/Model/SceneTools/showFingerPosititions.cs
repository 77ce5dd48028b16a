// Diagnostics: a marker under each of the first two touches while they last, and a short-lived marker at a
// click position.
using System.Collections;

namespace Jingluo.Atlas.Model;

/// <summary>
/// Update polls the touches and moves the two markers by touch phase. InstantiateOnClick shares the
/// first marker's field with touch 0, so whichever comes later replaces the marker held there.
/// </summary>
public class showFingerPosititions : Behaviour
{
    public GameObject? instantiateOnFingerPos;
    GameObject? first, second;

    /// <summary>
    /// Clones the template under the template's own parent. Returns null when there is no live
    /// template, which is why the callers test for null.
    /// </summary>
    GameObject? Marker(Vector2 at)
    {
        if (instantiateOnFingerPos == null || instantiateOnFingerPos.IsDestroyed) return null;
        var m = Object.Instantiate(instantiateOnFingerPos, instantiateOnFingerPos.transform.parent);
        m.transform.position = new Vector3(at.x, at.y, 0);
        return m;
    }

    /// <summary>
    /// Takes the field by ref so that it is emptied together with the object.
    /// </summary>
    static void Remove(ref GameObject? marker)
    {
        if (marker != null && !marker.IsDestroyed) Object.Destroy(marker);
        marker = null;
    }

    protected override void Update()
    {
        if (Input.touchCount == 0) return;
        var t = Input.GetTouch(0);
        switch (t.phase)
        {
            case TouchPhase.Began: Remove(ref first); first = Marker(t.position); break;
            case TouchPhase.Moved: if (first != null) first.transform.position = new Vector3(t.position.x, t.position.y, 0); break;
            // The end of touch 0 clears both markers, so a second touch still moving in this frame
            // finds null and is skipped.
            case TouchPhase.Ended or TouchPhase.Canceled:
                Debug.Log("touch01 phase ended");
                Remove(ref first);
                Remove(ref second);
                break;
        }
        if (Input.touchCount < 2) return;
        var t2 = Input.GetTouch(1);
        switch (t2.phase)
        {
            case TouchPhase.Began: Remove(ref second); second = Marker(t2.position); break;
            case TouchPhase.Moved: if (second != null) second.transform.position = new Vector3(t2.position.x, t2.position.y, 0); break;
            case TouchPhase.Ended or TouchPhase.Canceled: Remove(ref second); break;
        }
    }

    public void InstantiateOnClick(Vector2 position) => StartCoroutine(ClickMarker(position));

    IEnumerator ClickMarker(Vector2 position)
    {
        Remove(ref first);
        var marker = Marker(position);
        // The local keeps this coroutine's own marker, since a touch or a later click may put
        // another into the field within the half second.
        first = marker;
        yield return new WaitForSeconds(0.5f);
        if (marker != null && !marker.IsDestroyed) Object.Destroy(marker);
        if (first == marker) first = null;
    }
}
