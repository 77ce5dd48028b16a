// Makes one camera look like another: the chosen parts of its placement, projection and view rect, in order.
namespace Jingluo.Atlas.Model;

public class CopyCamSettings : Behaviour
{
    public Camera? copyFrom;
    public Camera? copyTo;
    /// <summary>
    /// All flags start false, so a copy with none set changes nothing; copyOnEnable only decides
    /// when Copy runs by itself.
    /// </summary>
    public bool copyPosition, copyRotation, copyProjection, copyFov, copyOrthoSize, copyViewRect, copyOnEnable;

    protected override void OnEnable()
    {
        if (copyOnEnable) Copy();
    }

    public void Copy()
    {
        // Both cameras are checked before the first write, so a missing one logs an error and
        // leaves the target untouched.
        if (copyFrom == null || copyFrom.IsDestroyed || copyTo == null || copyTo.IsDestroyed)
        {
            Debug.LogError("could not copy cam settings! missing to or from cam");
            return;
        }
        // World-space values, so the cameras may sit under different parents.
        if (copyPosition) copyTo.transform.position = copyFrom.transform.position;
        if (copyRotation) copyTo.transform.rotation = copyFrom.transform.rotation;
        if (copyProjection) copyTo.orthographic = copyFrom.orthographic;
        if (copyFov) copyTo.fieldOfView = copyFrom.fieldOfView;
        // Independent of copyProjection: a perspective target given only this size stays
        // perspective.
        if (copyOrthoSize) copyTo.orthographicSize = copyFrom.orthographicSize;
        if (copyViewRect) copyTo.rect = copyFrom.rect;
    }
}
