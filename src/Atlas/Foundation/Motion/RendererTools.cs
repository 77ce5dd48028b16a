namespace Jingluo.Atlas.Foundation;

public static class RendererTools
{
    /// <summary>Diagnostic: casts from the object toward the camera (and past it); every other object hit is logged
    /// and switched off, so the line of sight is cleared. True when anything was hit.</summary>
    public static bool IsSomethingInFrontOfThis(this Transform? transform, Camera? cam)
    {
        if (transform == null || transform.IsDestroyed || cam == null || cam.IsDestroyed) return false;
        var origin = transform.GetPosition();
        var hits = Physics.RaycastAll(new Ray(origin, cam.transform.position - origin), Mathf.Infinity);
        bool any = false;
        foreach (var hit in hits)
        {
            if (hit.transform == transform) continue;
            any = true;
            Debug.Log(hit.gameObject.name);
            hit.gameObject.SetActive(false);
        }
        return any;
    }
}
