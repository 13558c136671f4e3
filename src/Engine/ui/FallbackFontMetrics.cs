namespace Brackwater.Engine.UI;

/// <summary>
/// Deterministic widths for headless runs: a proportional table close to a rounded sans font, so
/// wrapping and best fit behave plausibly without loading a font.
/// </summary>
public sealed class FallbackFontMetrics : IFontMetrics
{
    public static readonly FallbackFontMetrics Instance = new();

    public float Advance(char c, float size, bool bold)
    {
        float em = c switch
        {
            ' ' => 0.3f,
            'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.3f,
            'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' => 0.4f,
            'm' or 'w' or 'M' or 'W' or '@' => 0.85f,
            >= 'A' and <= 'Z' => 0.68f,
            >= '0' and <= '9' => 0.6f,
            _ => 0.56f,
        };
        return em * size * (bold ? 1.05f : 1f);
    }

    public float LineHeight(float size) => size * 1.2f;
}
