// A label: rich text laid out in its rect by TextLayout with the context's font metrics. The layout is
// cached and redone only when the text, a setting or the rect's size changes. Layout units are canvas
// units (pixelsPerUnit is 1); the draw list scales glyph sizes to world space.
namespace Jingluo.Engine.UI;

public class Text : Graphic
{
    string _text = "";
    string? _font;
    float _fontSize = 14;
    FontStyle _fontStyle;
    float _lineSpacing = 1;
    bool _richText = true;
    TextAnchor _alignment = TextAnchor.UpperLeft;
    HorizontalWrapMode _hOverflow = HorizontalWrapMode.Wrap;
    VerticalWrapMode _vOverflow = VerticalWrapMode.Truncate;
    bool _bestFit;
    int _minSize = 10, _maxSize = 40;

    readonly TextLayoutResult cached = new();
    [NonSerialized] int cachedVersion = -1;
    [NonSerialized] float cachedW = float.NaN, cachedH = float.NaN;
    [NonSerialized] IFontMetrics? cachedMetrics;
    [NonSerialized] int cachedMetricsVersion;

    public virtual string text { get => _text; set { value ??= ""; if (_text == value) return; _text = value; SetLayoutDirty(); } }
    public string? font { get => _font; set { _font = value; SetLayoutDirty(); } }
    public float fontSize { get => _fontSize; set { _fontSize = float.IsFinite(value) ? Mathf.Clamp(value, 1, 1000) : 14; SetLayoutDirty(); } }
    public FontStyle fontStyle { get => _fontStyle; set { _fontStyle = value; SetLayoutDirty(); } }
    public float lineSpacing { get => _lineSpacing; set { _lineSpacing = value; SetLayoutDirty(); } }
    public bool supportRichText { get => _richText; set { _richText = value; SetLayoutDirty(); } }
    public TextAnchor alignment { get => _alignment; set { _alignment = value; SetVerticesDirty(); } }
    public HorizontalWrapMode horizontalOverflow { get => _hOverflow; set { _hOverflow = value; SetLayoutDirty(); } }
    public VerticalWrapMode verticalOverflow { get => _vOverflow; set { _vOverflow = value; SetLayoutDirty(); } }
    public bool resizeTextForBestFit { get => _bestFit; set { _bestFit = value; SetLayoutDirty(); } }
    public int resizeTextMinSize { get => _minSize; set { _minSize = value; SetLayoutDirty(); } }
    public int resizeTextMaxSize { get => _maxSize; set { _maxSize = value; SetLayoutDirty(); } }
    public float pixelsPerUnit => 1f;

    [NonSerialized] Vector2 _scrollOffset;
    /// <summary>How far the drawn text is shifted left (x) and up (y) inside its rect, in layout units, without a
    /// new layout: an input field scrolls its long line this way. Pair it with a mask on the label.</summary>
    public Vector2 scrollOffset
    {
        get => _scrollOffset;
        set { if (_scrollOffset.x == value.x && _scrollOffset.y == value.y) return; _scrollOffset = value; SetVerticesDirty(); }
    }

    public TextSettings GetGenerationSettings(Vector2 extents) => new()
    {
        font = _font, fontSize = _fontSize, fontStyle = _fontStyle, color = color, richText = _richText,
        lineSpacing = _lineSpacing, alignment = _alignment, horizontalOverflow = _hOverflow, verticalOverflow = _vOverflow,
        resizeTextForBestFit = _bestFit, resizeTextMinSize = _minSize, resizeTextMaxSize = _maxSize,
        width = extents.x, height = extents.y,
    };

    static IFontMetrics Metrics => UIServices.Current.fontMetrics;

    /// <summary>The layout of the current text in the current rect.</summary>
    public TextLayoutResult layout
    {
        get
        {
            var r = rectTransform.rect;
            var m = Metrics;
            if (ReferenceEquals(m, cachedMetrics) && cachedMetricsVersion != m.version)
                SetLayoutDirty();   // the sizes the layout gave this label were measured with stand-in widths too
            if (cachedVersion != version || cachedW != r.width || cachedH != r.height || !ReferenceEquals(m, cachedMetrics))
            {
                TextLayout.Layout(_text, GetGenerationSettings(new Vector2(r.width, r.height)), m, cached);
                cachedVersion = version; cachedW = r.width; cachedH = r.height; cachedMetrics = m; cachedMetricsVersion = m.version;
            }
            return cached;
        }
    }

    // Layout groups ask for the preferred sizes several times per pass; measure once per change.
    [NonSerialized] int widthVersion = -1, heightVersion = -1;
    [NonSerialized] float cachedPreferredWidth, cachedPreferredHeight, heightForWidth = float.NaN;
    [NonSerialized] IFontMetrics? widthMetrics, heightMetrics;
    [NonSerialized] int widthMetricsVersion, heightMetricsVersion;

    /// <summary>Width of the text on one unbounded line per paragraph.</summary>
    public override float preferredWidth
    {
        get
        {
            var m = Metrics;
            if (widthVersion != version || !ReferenceEquals(m, widthMetrics) || widthMetricsVersion != m.version)
            {
                cachedPreferredWidth = TextLayout.PreferredWidth(_text, GetGenerationSettings(Vector2.zero), m);
                widthVersion = version; widthMetrics = m; widthMetricsVersion = m.version;
            }
            return cachedPreferredWidth;
        }
    }

    /// <summary>Height of the text wrapped at the rect's current width.</summary>
    public override float preferredHeight
    {
        get
        {
            var m = Metrics;
            float w = rectTransform.rect.width;
            if (heightVersion != version || w != heightForWidth || !ReferenceEquals(m, heightMetrics) || heightMetricsVersion != m.version)
            {
                cachedPreferredHeight = GetPreferredHeight(_text, w);
                heightVersion = version; heightForWidth = w; heightMetrics = m; heightMetricsVersion = m.version;
            }
            return cachedPreferredHeight;
        }
    }

    /// <summary>Height any text would take in this label's settings at a width.</summary>
    public float GetPreferredHeight(string? someText, float width) =>
        TextLayout.PreferredHeight(someText, GetGenerationSettings(new Vector2(width, 0)), width, Metrics);

    public float GetPreferredWidth(string? someText) =>
        TextLayout.PreferredWidth(someText, GetGenerationSettings(Vector2.zero), Metrics);

    public override Color color { get => base.color; set { base.color = value; } }

    internal override void Populate(CanvasDrawBuilder b, Rect r, Color c)
    {
        var l = layout;
        // Layout positions are from the top-left corner of the rect.
        b.Glyphs(l, new Vector2(r.xMin - _scrollOffset.x, r.yMax + _scrollOffset.y), _font);
    }
}
