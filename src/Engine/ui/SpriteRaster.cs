namespace Brackwater.Engine.UI;

/// <summary>
/// Paints shapes given as signed distance functions (pixels, y down, negative inside) into an
/// RGBA buffer with one pixel of anti-aliasing. Used once per sprite when it is made.
/// </summary>
public sealed class SpriteRaster
{
    private readonly float[] _px;

    public SpriteRaster(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Composites a shape over what is there; <paramref name="coverage"/> maps distance to opacity.</summary>
    public void Paint(Func<Vector2, float> sdf, Color color, Func<float, float>? coverage = null)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = sdf(new Vector2(x + 0.5f, y + 0.5f));
                float a = (coverage is null ? Math.Clamp(0.5f - d, 0f, 1f) : coverage(d)) * color.a;
                if (a <= 0)
                {
                    continue;
                }

                int i = ((y * Width) + x) * 4;
                float keep = 1 - a;
                _px[i] = (color.r * a) + (_px[i] * keep);
                _px[i + 1] = (color.g * a) + (_px[i + 1] * keep);
                _px[i + 2] = (color.b * a) + (_px[i + 2] * keep);
                _px[i + 3] = a + (_px[i + 3] * keep);
            }
        }
    }

    /// <summary>Erases a shape (holes in icons).</summary>
    public void Cut(Func<Vector2, float> sdf)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float keep = 1 - Math.Clamp(0.5f - sdf(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                int i = ((y * Width) + x) * 4;
                _px[i] *= keep;
                _px[i + 1] *= keep;
                _px[i + 2] *= keep;
                _px[i + 3] *= keep;
            }
        }
    }

    /// <summary>Straight-alpha RGBA bytes; fully transparent pixels keep white so filtering never darkens edges.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _px.Length; i += 4)
        {
            float a = _px[i + 3];
            if (a <= 0.0001f)
            {
                bytes[i] = bytes[i + 1] = bytes[i + 2] = 255;
                bytes[i + 3] = 0;
                continue;
            }

            bytes[i] = ToByte(_px[i] / a);
            bytes[i + 1] = ToByte(_px[i + 1] / a);
            bytes[i + 2] = ToByte(_px[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }

        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Distance functions.
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length() - r;
    }

    /// <summary>Exact distance to a simple polygon; negative inside.</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y;
            bool c2 = p.Y < v[j].Y;
            bool c3 = (e.X * w.Y) > (e.Y * w.X);
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }

        return s * MathF.Sqrt(d);
    }

    /// <summary>A ring segment with round ends, from angle a0 to a1 (radians, y down so angles turn clockwise on screen).</summary>
    public static float Arc(Vector2 p, Vector2 c, float radius, float halfThickness, float a0, float a1)
    {
        var d = p - c;
        float ang = MathF.Atan2(d.Y, d.X);
        float rel = ang - a0;
        rel %= MathF.Tau;
        if (rel < 0)
        {
            rel += MathF.Tau;
        }

        if (rel <= a1 - a0)
        {
            return MathF.Abs(d.Length() - radius) - halfThickness;
        }

        var e0 = c + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius);
        var e1 = c + (new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius);
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - halfThickness;
    }
}
