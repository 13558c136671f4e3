namespace Brackwater.Engine.Rendering;

/// <summary>A colour ramp over 0…1 made of keys; between keys colours blend linearly.</summary>
public sealed class Gradient
{
    /// <summary>Keys in any order; an empty ramp is plain white.</summary>
    public List<GradientKey> Keys = new();

    public Gradient()
    {
    }

    public Gradient(Color start, Color end)
    {
        Keys.Add(new GradientKey(0f, start));
        Keys.Add(new GradientKey(1f, end));
    }

    public static Gradient Solid(Color color) => new(color, color);

    public Color Evaluate(float t)
    {
        var keys = Keys;
        if (keys.Count == 0)
        {
            return Color.White;
        }

        // Keys are few and rarely sorted by hand, so find the neighbours in one pass
        // instead of keeping a sorted copy.
        int below = -1;
        int above = -1;
        for (int i = 0; i < keys.Count; i++)
        {
            float k = keys[i].Time;
            if (k <= t && (below < 0 || k >= keys[below].Time))
            {
                below = i;
            }

            if (k >= t && (above < 0 || k < keys[above].Time))
            {
                above = i;
            }
        }

        if (below < 0)
        {
            return keys[above].Color;
        }

        if (above < 0 || above == below)
        {
            return keys[below].Color;
        }

        var a = keys[below];
        var b = keys[above];
        float span = b.Time - a.Time;
        return span <= 1e-6f ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
    }
}
