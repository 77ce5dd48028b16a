// An off-screen target. The backend owns the GPU side; the engine keeps a CPU pixel buffer that the
// backend fills when the target is read back (ReadPixels), and that headless tests may fill themselves.
namespace Jingluo.Engine;

public class RenderTexture : Texture
{
    int widthField, heightField;
    bool created;

    public RenderTexture(int width, int height, int depth)
    {
        widthField = System.Math.Max(1, width);
        heightField = System.Math.Max(1, height);
        this.depth = depth;
    }

    public RenderTexture(int width, int height, int depth, int antiAliasing) : this(width, height, depth)
        => this.antiAliasing = antiAliasing;

    public override int width
    {
        get => widthField;
        set { if (created) throw new InvalidOperationException("Release the render texture before resizing it."); widthField = System.Math.Max(1, value); }
    }

    public override int height
    {
        get => heightField;
        set { if (created) throw new InvalidOperationException("Release the render texture before resizing it."); heightField = System.Math.Max(1, value); }
    }

    /// <summary>Depth buffer bits: 0, 16 or 24.</summary>
    public int depth { get; set; }

    int antiAliasingField = 1;
    /// <summary>Samples per pixel: 1, 2, 4 or 8.</summary>
    public int antiAliasing
    {
        get => antiAliasingField;
        set => antiAliasingField = value <= 1 ? 1 : value <= 2 ? 2 : value <= 4 ? 4 : 8;
    }

    /// <summary>The target drawing and ReadPixels use; null means the screen. One per engine.</summary>
    public static RenderTexture? active
    {
        get => EngineContext.Current.Service<FrameReadback>().activeTarget;
        set => EngineContext.Current.Service<FrameReadback>().activeTarget = value;
    }

    /// <summary>CPU copy of the contents (bottom row first), allocated on Create.</summary>
    public Color32[]? pixels { get; private set; }

    public bool IsCreated() => created;

    public bool Create()
    {
        if (created) return true;
        pixels = new Color32[widthField * heightField];
        created = true;
        Touch();
        return true;
    }

    /// <summary>Bumped by every release: a backend drops its GPU copy of a texture released since it made it.</summary>
    internal int releases;

    public void Release()
    {
        if (!created) return;
        created = false;
        releases++;
        pixels = null;
        if (active == this) active = null;
        Touch();
    }

    public void DiscardContents() { }

    protected internal override void ReleaseResources() => Release();

    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0, int antiAliasing = 1)
    {
        var rt = new RenderTexture(width, height, depthBuffer, antiAliasing);
        rt.Create();
        return rt;
    }

    public static void ReleaseTemporary(RenderTexture? temp)
    {
        if (temp == null) return;
        temp.Release();
        DestroyImmediate(temp);
    }
}
