// Scene lights as the backend reads them: directional lights shine along the object's +Z.
namespace Jingluo.Engine;

public enum LightType { Spot, Directional, Point }
public enum LightShadows { None, Hard, Soft }

public class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Reach of point and spot lights, in world units.</summary>
    public float range = 10f;
    public float spotAngle = 30f;
    public LightShadows shadows = LightShadows.None;
    public float shadowStrength = 1f;
    public int cullingMask = -1;

    /// <summary>Direction the light travels (directional and spot lights).</summary>
    public Vector3 direction => transform.forward;

    public static Light[] GetLights(LightType type, int layer)
        => EngineContext.Current.Service<RenderRegistry>().lights
            .Where(l => l.type == type && (l.cullingMask & (1 << layer)) != 0).ToArray();

    protected override void OnEnable() => RenderRegistry.Join(RenderRegistry.Of(this).lights, this);
    protected override void OnDisable() => RenderRegistry.Of(this).lights.Remove(this);
}
