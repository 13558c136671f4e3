namespace Brackwater.Engine.UI;

/// <summary>The metrics every label measures with. The backend installs the real font's when its window opens.</summary>
public static class FontMetrics
{
    private static IFontMetrics _current = FallbackFontMetrics.Instance;

    public static IFontMetrics Current
    {
        get => _current;
        set => _current = value ?? FallbackFontMetrics.Instance;
    }

    public static float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
    {
        float w = 0;
        var m = _current;
        for (int i = 0; i < text.Length; i++)
        {
            w += m.Advance(text[i], size, bold);
        }

        return w;
    }
}
