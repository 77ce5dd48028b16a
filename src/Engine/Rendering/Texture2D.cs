// An RGBA32 image held on the CPU, bottom row first. Apply() bumps the version so the backend re-uploads.
namespace Jingluo.Engine;

public class Texture2D : Texture
{
    Color32[] pixels;
    int widthField, heightField;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, false) { }

    public Texture2D(int width, int height, TextureFormat textureFormat, bool mipChain)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"A texture needs a positive size, not {width}×{height}.");
        widthField = width;
        heightField = height;
        format = textureFormat;
        mipmapCount = mipChain ? 1 + (int)MathF.Floor(MathF.Log2(System.Math.Max(width, height))) : 1;
        pixels = new Color32[width * height];
        name = "";
    }

    public override int width { get => widthField; set => throw new NotSupportedException("Use Reinitialize to resize a texture."); }
    public override int height { get => heightField; set => throw new NotSupportedException("Use Reinitialize to resize a texture."); }
    public TextureFormat format { get; private set; }
    public int mipmapCount { get; private set; }
    public bool isReadable => true;

    /// <summary>Resizes the texture, clearing its pixels.</summary>
    public bool Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        widthField = width;
        heightField = height;
        pixels = new Color32[width * height];
        Touch();
        return true;
    }

    public bool Resize(int width, int height) => Reinitialize(width, height);

    public Color GetPixel(int x, int y) => pixels[WrapCoordinate(y, heightField) * widthField + WrapCoordinate(x, widthField)];

    /// <summary>Bilinear sample at normalised coordinates, honouring the wrap mode.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * widthField - 0.5f, fy = v * heightField - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color a = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        Color b = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(a, b, ty);
    }

    /// <summary>Sets one pixel; coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)widthField || (uint)y >= (uint)heightField) return;
        pixels[y * widthField + x] = color;
    }

    public Color[] GetPixels()
    {
        var result = new Color[pixels.Length];
        for (int i = 0; i < pixels.Length; i++) result[i] = pixels[i];
        return result;
    }

    public void SetPixels(Color[] colors)
    {
        CheckLength(colors.Length);
        for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
    }

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels32(Color32[] colors)
    {
        CheckLength(colors.Length);
        Array.Copy(colors, pixels, pixels.Length);
    }

    /// <summary>The live pixel array, for the backend's upload and read-back without a copy.</summary>
    internal Color32[] RawPixels => pixels;

    void CheckLength(int length)
    {
        if (length != pixels.Length)
            throw new ArgumentException($"{length} pixels given for a {widthField}×{heightField} texture.");
    }

    /// <summary>Marks the pixels changed so the backend uploads them.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false) => Touch();

    /// <summary>Replaces size and pixels with a decoded PNG or JPEG. On bad data the texture is left as it was and false returned.</summary>
    public bool LoadImage(byte[]? data, bool markNonReadable = false)
    {
        if (data == null)
        {
            Debug.LogWarning($"Texture '{name}': no image data.");
            return false;
        }
        if (!ImageCodec.TryDecode(data, out int w, out int h, out Color32[] decoded, out string? error))
        {
            Debug.LogWarning($"Texture '{name}': {error}");
            return false;
        }
        widthField = w;
        heightField = h;
        pixels = decoded;
        format = TextureFormat.RGBA32;
        Touch();
        return true;
    }

    public byte[] EncodeToPNG() => ImageCodec.EncodePng(widthField, heightField, pixels);
    public byte[] EncodeToJPG(int quality = 75) => ImageCodec.EncodeJpg(widthField, heightField, pixels, quality);

    /// <summary>
    /// Copies a block of the current target (RenderTexture.active, or the screen when none) into this texture
    /// at (destX, destY). Parts of the block outside the target or the texture are skipped.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        var readback = EngineContext.Current.Service<FrameReadback>();
        int sx = Mathf.RoundToInt(source.x), sy = Mathf.RoundToInt(source.y);
        int sw = Mathf.RoundToInt(source.width), sh = Mathf.RoundToInt(source.height);
        if (sw <= 0 || sh <= 0) return;
        Color32[]? block = readback.Read(RenderTexture.active, sx, sy, sw, sh);
        if (block == null) return;
        for (int y = 0; y < sh; y++)
        {
            int ty = destY + y;
            if ((uint)ty >= (uint)heightField) continue;
            for (int x = 0; x < sw; x++)
            {
                int tx = destX + x;
                if ((uint)tx >= (uint)widthField) continue;
                pixels[ty * widthField + tx] = block[y * sw + x];
            }
        }
    }

    protected override Object CloneObject()
    {
        var copy = (Texture2D)base.CloneObject();
        copy.pixels = (Color32[])pixels.Clone();
        copy.nativeHandle = null;
        return copy;
    }

    public static Texture2D whiteTexture => Solid(new Color32(255, 255, 255, 255));
    public static Texture2D blackTexture => Solid(new Color32(0, 0, 0, 255));

    static Texture2D Solid(Color32 c)
    {
        var t = new Texture2D(4, 4);
        Array.Fill(t.pixels, c);
        return t;
    }
}
