// Scrolls the texture of its renderer's own material upward (a flowing meridian): the offset grows by
// speed / 10 per second.
namespace Jingluo.Atlas.Model;

public class AnimateMatTexture : Behaviour
{
    public float speed = 20f;
    Renderer? target;
    float offset;

    protected override void Awake() => target = GetComponent<Renderer>();

    protected override void Update()
    {
        if (target == null || target.IsDestroyed) return;
        offset += Time.deltaTime * speed / 10f;
        target.material?.SetTextureOffset("_MainTex", new Vector2(0, offset));
    }
}
