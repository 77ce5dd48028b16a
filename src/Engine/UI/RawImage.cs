// A texture drawn over the rect through a texture-coordinate window (uvRect), e.g. a camera's render target.
namespace Jingluo.Engine.UI;

public class RawImage : Graphic
{
    Texture? _texture;
    public Texture? texture { get => _texture; set { _texture = value; SetLayoutDirty(); } }
    public Rect uvRect = new(0, 0, 1, 1);

    public override float preferredWidth => _texture?.width ?? 0;
    public override float preferredHeight => _texture?.height ?? 0;

    public void SetNativeSize()
    {
        if (_texture == null) return;
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new Vector2(_texture.width, _texture.height);
    }

    internal override void Populate(CanvasDrawBuilder b, Rect r, Color c) => b.Quad(r, uvRect, c);
}
