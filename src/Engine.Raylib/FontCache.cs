// The interface fonts: regular, bold, italic and bold italic of the system's interface font, plus a
// CJK fallback for the characters of point names. Each style is rasterised at every pixel size the
// interface asks for, so text stays crisp at every interface scale. Characters outside the loaded set
// are collected and the affected atlases are rebuilt before the next draw. Also the real glyph metrics
// that feed the engine's text layout.
using System.IO.MemoryMappedFiles;
using Raylib_cs;
using Jingluo.Engine.UI;

namespace Jingluo.Engine.RaylibBackend;

internal sealed unsafe class FontCache : IFontMetrics, IDisposable
{
    readonly string?[] files = new string?[4];   // by FontStyle
    readonly string? cjkFile;
    readonly HashSet<int> codepoints = new();
    readonly HashSet<int> cjkCodepoints = new();
    readonly Dictionary<(int style, int size), Font> fonts = new();
    readonly Dictionary<int, Font> cjkFonts = new();
    readonly Dictionary<(int style, int size, char c), float> advances = new();
    readonly Dictionary<(int style, int size), float> baselines = new();
    bool dirty, cjkDirty;
    // Characters noted since the atlases were last made: only their advances are stand-ins until the next Refresh.
    readonly HashSet<char> unmade = new();
    bool standInsGiven;

    /// <summary>Goes up at a Refresh after stand-in advances were given, so texts measured with them lay out again.</summary>
    public int version { get; private set; }
    /// <summary>The atlases hold printable ASCII and the first screen's characters only, until the full list comes.</summary>
    bool lean;
    public bool UsesFallback { get; }

    public FontCache() : this(FontLocator.Locate()) { }

    /// <summary>With the font files already looked up (<see cref="FontLocator.Locate"/>). Given
    /// <paramref name="firstCharacters"/>, the atlases start with printable ASCII and those (and any measured
    /// since) until <see cref="Require"/> brings the full list: a first screen of a few words gets atlases of
    /// about 100 characters instead of some 350, in a third of the time.</summary>
    public FontCache((string? regular, string? bold, string? cjk) located, string? firstCharacters = null)
    {
        var (regular, bold, cjk) = located;
        files[(int)FontStyle.Normal] = regular;
        files[(int)FontStyle.Bold] = bold ?? regular;
        files[(int)FontStyle.Italic] = regular;
        files[(int)FontStyle.BoldAndItalic] = bold ?? regular;
        cjkFile = cjk;
        UsesFallback = regular == null;
        if (UsesFallback) Debug.LogWarning("no system interface font found (install fontconfig and fonts-dejavu-core); using raylib's built-in font");
        else Debug.Log($"interface font: {regular}; bold: {files[(int)FontStyle.Bold]}; Chinese: {cjk ?? "none found (install fonts-noto-cjk or fonts-wqy-microhei)"}");
        // Printable ASCII at least: raylib sizes an atlas by a guess that leaves no room for a few glyphs.
        for (int c = 32; c < 127; c++) Note((char)c);
        lean = firstCharacters != null;
        if (lean) Require(firstCharacters!, full: false);
        else AddCommonCharacters();
        dirty = cjkDirty = false;   // no atlas made yet
        unmade.Clear();
    }

    void AddCommonCharacters()
    {
        for (int c = 160; c < 384; c++) Note((char)c);       // Latin-1 and Latin Extended-A
        foreach (char c in "–—‘’‚“”„•…‹›€™−×÷·°±→←↑↓▲▼►◄✓✕") Note(c);
    }

    /// <summary>Makes sure these characters are in the atlases (call with all texts known at start). After a
    /// lean start, this also brings the common characters in.</summary>
    public void Require(string text) => Require(text, full: true);

    void Require(string text, bool full)
    {
        if (full && lean)
        {
            lean = false;
            AddCommonCharacters();
        }
        foreach (char c in text) Note(c);
    }

    /// <summary>The characters the next atlases of the interface font hold (checks).</summary>
    internal IReadOnlyCollection<int> Characters => codepoints;

    void Note(char c)
    {
        if (c < 32) return;
        if (IsCjk(c)) { if (cjkCodepoints.Add(c)) { cjkDirty = true; unmade.Add(c); } }
        else if (codepoints.Add(c)) { dirty = true; unmade.Add(c); }
    }

    static bool IsCjk(char c) => (c >= 0x2E80 && c <= 0x9FFF) || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFF00 && c <= 0xFFEF) || (c >= 0x3000 && c <= 0x303F);

    /// <summary>Rebuilds atlases that miss characters seen since the last frame.</summary>
    public void Refresh()
    {
        if (dirty)
        {
            foreach (var f in fonts.Values) Unload(f);
            fonts.Clear(); advances.Clear(); baselines.Clear();
            dirty = false;
        }
        if (cjkDirty)
        {
            foreach (var f in cjkFonts.Values) Unload(f);
            cjkFonts.Clear(); advances.Clear();
            cjkDirty = false;
        }
        unmade.Clear();
        if (standInsGiven)
        {
            standInsGiven = false;
            version++;
        }
    }

    static void Unload(Font f)
    {
        if (f.Texture.Id != 0 && f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
    }

    static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), 6, 160);

    public Font Get(FontStyle style, float size, char c, out bool cjk)
    {
        cjk = IsCjk(c) && cjkFile != null;
        int px = PixelSize(size);
        if (cjk)
        {
            if (!cjkFonts.TryGetValue(px, out var cf))
            {
                int[] cps = cjkCodepoints.Count > 0 ? cjkCodepoints.ToArray() : new[] { 0x4E2D };
                cf = LoadFile(cjkFile!, px, cps);
                Raylib.SetTextureFilter(cf.Texture, TextureFilter.Bilinear);
                cjkFonts[px] = cf;
            }
            return cf;
        }
        int s = (int)style;
        if (!fonts.TryGetValue((s, px), out var f))
        {
            string? file = files[s];
            if (file == null) f = Raylib.GetFontDefault();
            else
            {
                int[] cps = codepoints.ToArray();
                f = LoadFile(file, px, cps);
                if (f.Texture.Id == 0) f = Raylib.GetFontDefault();
                else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            }
            fonts[(s, px)] = f;
        }
        return f;
    }

    // A collection (several megabytes for a CJK font) is mapped for the time of one atlas and let go: the
    // rasteriser reads only the tables and glyphs it needs, and the pages are the file's, not a copy on the
    // heap. The mapping is copy-on-write, so moving the table directory touches only its first page.
    readonly HashSet<string> unusable = new();

    /// <summary>raylib reads single fonts only; the first face of a font collection (.ttc) is handed over
    /// as a single font by moving its table directory to the front (table offsets are absolute, so they
    /// stay valid).</summary>
    Font LoadFile(string path, int px, int[] cps)
    {
        if (!path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)) return Raylib.LoadFontEx(path, px, cps, cps.Length);
        if (unusable.Contains(path)) return Raylib.GetFontDefault();
        try
        {
            using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
            using var view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.CopyOnWrite);
            var handle = view.SafeMemoryMappedViewHandle;
            byte* start = null;
            handle.AcquirePointer(ref start);
            try
            {
                long length = new FileInfo(path).Length;
                if (length <= 0 || length > int.MaxValue) throw new ArgumentException("not a font collection of a usable size");
                byte* data = start + view.PointerOffset;
                FirstFaceOfCollection(new Span<byte>(data, (int)length));
                fixed (byte* type = ".ttf\0"u8)
                fixed (int* codepoints = cps)
                    return Raylib.LoadFontFromMemory((sbyte*)type, data, (int)length, px, codepoints, cps.Length);
            }
            finally { handle.ReleasePointer(); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            unusable.Add(path);
            return Raylib.GetFontDefault();
        }
    }

    internal static void FirstFaceOfCollection(Span<byte> ttc)
    {
        static int Be32(Span<byte> b, int o) => b[o] << 24 | b[o + 1] << 16 | b[o + 2] << 8 | b[o + 3];
        static int Be16(Span<byte> b, int o) => b[o] << 8 | b[o + 1];
        if (ttc.Length < 16 || ttc[0] != 't' || ttc[1] != 't' || ttc[2] != 'c' || ttc[3] != 'f') return;
        int offset = Be32(ttc, 12);
        if (offset < 0 || offset + 12 > ttc.Length) throw new ArgumentException("broken font collection");
        int length = 12 + 16 * Be16(ttc, offset + 4);
        if (offset + length > ttc.Length) throw new ArgumentException("broken font collection");
        ttc.Slice(offset, length).CopyTo(ttc);
    }

    /// <summary>Distance from the top of a glyph line box to the baseline, in pixels at the atlas size.</summary>
    public float BaselineOffset(Font f)
    {
        int gi = Raylib.GetGlyphIndex(f, 'H');
        GlyphInfo g = f.Glyphs[gi];
        Rectangle rec = f.Recs[gi];
        return g.OffsetY + rec.Height;
    }

    // ---- IFontMetrics ---------------------------------------------------------------------------------

    public float GetAdvance(string? font, char c, float size, FontStyle style)
    {
        if (char.IsControl(c)) return 0f;
        Note(c);
        int px = PixelSize(size);
        var key = ((int)style, px, c);
        if (advances.TryGetValue(key, out float a)) return a * size / px;
        // Only a character the atlases do not have yet gets a stand-in; the others are measured from the atlas even
        // while a rebuild is pending (they keep their glyphs through it).
        bool pending = unmade.Contains(c) || ((IsCjk(c) && cjkFile != null) ? !cjkCodepoints.Contains(c) : !codepoints.Contains(c));
        if (pending)
        {
            standInsGiven = true;
            return (IsCjk(c) ? 1.0f : 0.6f) * size;   // measured properly once the atlas has it
        }
        Font f = Get(style, px, c, out _);
        int gi = Raylib.GetGlyphIndex(f, c);
        GlyphInfo g = f.Glyphs[gi];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[gi].Width;
        adv *= (float)px / Math.Max(1, f.BaseSize);
        advances[key] = adv;
        return adv * size / px;
    }

    public float GetLineHeight(string? font, float size) => size * 1.2f;

    public float GetAscent(string? font, float size) => size * 0.82f;

    public void Dispose()
    {
        foreach (var f in fonts.Values) Unload(f);
        foreach (var f in cjkFonts.Values) Unload(f);
        fonts.Clear(); cjkFonts.Clear();
    }
}
