// Glyph measurements for text layout. The window backend supplies real metrics from its fonts;
// headless runs use MonospaceFontMetrics so that layout results are exact and repeatable.
namespace Jingluo.Engine.UI;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

public interface IFontMetrics
{
    /// <summary>Horizontal advance of one character at a font size (0 for control characters).</summary>
    float GetAdvance(string? font, char c, float size, FontStyle style);
    /// <summary>Distance between the baselines of two lines at a font size.</summary>
    float GetLineHeight(string? font, float size);
    /// <summary>Height above the baseline at a font size.</summary>
    float GetAscent(string? font, float size);
    /// <summary>Goes up whenever advances given before may since have changed (a character first seen was given a
    /// stand-in width until its glyph was made): texts laid out with the older figures lay themselves out again.</summary>
    int version => 0;
}

/// <summary>Deterministic metrics: every printable character is half the size wide (bold 10 % wider),
/// lines are 1.2 × size high with the baseline at 0.8 × size.</summary>
public sealed class MonospaceFontMetrics : IFontMetrics
{
    public float GetAdvance(string? font, char c, float size, FontStyle style)
    {
        if (char.IsControl(c)) return 0f;
        float w = size * 0.5f;
        return style is FontStyle.Bold or FontStyle.BoldAndItalic ? w * 1.1f : w;
    }

    public float GetLineHeight(string? font, float size) => size * 1.2f;
    public float GetAscent(string? font, float size) => size * 0.8f;
}
