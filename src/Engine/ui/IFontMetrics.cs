namespace Brackwater.Engine.UI;

/// <summary>Glyph widths of the UI font; the backend supplies the real font's, headless runs a fixed table.</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of a character at a font size, in the same units as the size.</summary>
    float Advance(char c, float size, bool bold);

    /// <summary>Distance between baselines of consecutive lines at a font size, before line spacing.</summary>
    float LineHeight(float size);
}
