namespace Brackwater.Engine.UI;

/// <summary>
/// Breaks text into lines: at explicit line breaks always, and when wrapping at the last space
/// that keeps a line within the width (a word longer than the width is broken between
/// characters). Spaces at a wrap point are dropped. Lines go into a caller-owned list so a
/// label relaying out every frame allocates nothing.
/// </summary>
public static class TextLayout
{
    public static void Layout(string text, float size, bool bold, float maxWidth, bool wrap, List<TextLine> lines)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var m = FontMetrics.Current;
        int lineStart = 0;
        float lineWidth = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                lines.Add(new TextLine(lineStart, i - lineStart, lineWidth));
                i++;
                lineStart = i;
                lineWidth = 0;
                lastSpace = -1;
                continue;
            }

            float adv = m.Advance(c, size, bold);
            if (wrap && c != ' ' && lineWidth + adv > maxWidth && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    lines.Add(new TextLine(lineStart, lastSpace - lineStart, widthAtSpace));
                    i = lastSpace + 1;
                    while (i < text.Length && text[i] == ' ')
                    {
                        i++;
                    }
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i - lineStart, lineWidth));
                }

                lineStart = i;
                lineWidth = 0;
                lastSpace = -1;
                continue;
            }

            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = lineWidth;
            }

            lineWidth += adv;
            i++;
        }

        lines.Add(new TextLine(lineStart, text.Length - lineStart, lineWidth));
    }

    /// <summary>The largest whole font size in [min, max] at which the text fits the box, or min when none does.</summary>
    public static int BestFitSize(string text, bool bold, float width, float height, bool wrap, float lineSpacing, int min, int max, List<TextLine> scratch)
    {
        if (max < min)
        {
            max = min;
        }

        int lo = min;
        int hi = max;
        int best = min;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(text, mid, bold, width, height, wrap, lineSpacing, scratch))
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return best;
    }

    public static bool Fits(string text, float size, bool bold, float width, float height, bool wrap, float lineSpacing, List<TextLine> scratch)
    {
        Layout(text, size, bold, width, wrap, scratch);
        float total = scratch.Count * FontMetrics.Current.LineHeight(size) * lineSpacing;
        if (total > height + 0.01f)
        {
            return false;
        }

        for (int i = 0; i < scratch.Count; i++)
        {
            if (scratch[i].Width > width + 0.01f)
            {
                return false;
            }
        }

        return true;
    }
}
