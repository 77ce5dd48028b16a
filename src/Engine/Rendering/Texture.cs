// Textures as CPU-side pixel data. The backend uploads a texture when its version changes;
// nothing here touches the GPU.
namespace Jingluo.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp, Mirror, MirrorOnce }
public enum TextureFormat { Alpha8 = 1, RGB24 = 3, RGBA32 = 4, ARGB32 = 5 }

public abstract class Texture : Object
{
    public virtual int width { get; set; }
    public virtual int height { get; set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;
    public int anisoLevel { get; set; } = 1;

    /// <summary>Changes on every edit that a backend must re-upload.</summary>
    public int version { get; protected set; }

    protected void Touch() => version++;

    /// <summary>Backend-owned GPU handle, if any (opaque to the engine).</summary>
    internal object? nativeHandle;

    /// <summary>Maps a texel coordinate into 0..size-1 as the wrap mode asks.</summary>
    protected int WrapCoordinate(int c, int size)
    {
        switch (wrapMode)
        {
            case TextureWrapMode.Repeat:
                c %= size;
                return c < 0 ? c + size : c;
            case TextureWrapMode.Mirror:
            {
                int period = size * 2;
                c %= period;
                if (c < 0) c += period;
                return c < size ? c : period - 1 - c;
            }
            case TextureWrapMode.MirrorOnce:
                if (c < 0) c = -c - 1;
                return System.Math.Clamp(c, 0, size - 1);
            default:
                return System.Math.Clamp(c, 0, size - 1);
        }
    }
}
