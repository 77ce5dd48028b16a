// Moves a transform between two recorded world positions in a tenth of a second; requests made while it
// moves are ignored.
using System.Collections;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class TweenTransform : Behaviour
{
    public Transform? transformToUse;
    public Vector3 from, to;
    public bool tweeningPosition;

    Transform Target => transformToUse != null && !transformToUse.IsDestroyed ? transformToUse : transform;

    public void SetCurrPositionFrom() => from = Target.position;
    public void SetCurrPositionTo() => to = Target.position;
    public void TweenFromTo() => Move(from, to);
    public void TweenToFrom() => Move(to, from);

    // A move cut short by switching the component off never reaches its end; the flag must not stay set,
    // or every later request would be ignored.
    protected override void OnDisable() => tweeningPosition = false;

    void Move(Vector3 a, Vector3 b)
    {
        if (tweeningPosition || !isActiveAndEnabled) return;
        tweeningPosition = true;
        StartCoroutine(Run(a, b));
    }

    IEnumerator Run(Vector3 a, Vector3 b)
    {
        yield return Target.TweenPosition(a, b, 10f);
        tweeningPosition = false;
    }
}
