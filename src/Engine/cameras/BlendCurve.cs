namespace Brackwater.Engine.Cameras;

/// <summary>
/// A weight curve over the normalised time of a blend: keys of (time, weight) with time in
/// 0…1, straight lines between keys, flat before the first and after the last.
/// </summary>
public sealed class BlendCurve
{
    public List<Vector2> Keys = new();

    public BlendCurve()
    {
    }

    public BlendCurve(params Vector2[] keys) => Keys.AddRange(keys);

    public float Evaluate(float t)
    {
        var keys = Keys;
        int n = keys.Count;
        if (n == 0)
        {
            return t;
        }

        if (t <= keys[0].X)
        {
            return keys[0].Y;
        }

        for (int i = 1; i < n; i++)
        {
            var b = keys[i];
            if (t <= b.X)
            {
                var a = keys[i - 1];
                float span = b.X - a.X;
                return span <= 1e-9f ? b.Y : a.Y + ((b.Y - a.Y) * ((t - a.X) / span));
            }
        }

        return keys[n - 1].Y;
    }
}
