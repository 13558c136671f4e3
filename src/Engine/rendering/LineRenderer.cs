namespace Brackwater.Engine.Rendering;

/// <summary>
/// A polyline drawn as a flat ribbon of a given width, coloured by a gradient along its
/// length and textured by its material. The material's "_Alpha" fades the whole line.
/// </summary>
public sealed class LineRenderer : Component
{
    /// <summary>The line's points, in world space (or the object's space when <see cref="UseWorldSpace"/> is off).</summary>
    public List<Vector3> Positions = new();

    public bool UseWorldSpace = true;

    public float StartWidth = 0.1f;

    public float EndWidth = 0.1f;

    public float WidthMultiplier = 1f;

    public Gradient ColorGradient = Gradient.Solid(Color.White);

    public Material? Material;

    public LineTextureMode TextureMode = LineTextureMode.Stretch;

    public LineAlignment Alignment = LineAlignment.View;

    public bool CastShadows;

    public bool ReceiveShadows;

    public int PositionCount
    {
        get => Positions.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < Positions.Count)
            {
                Positions.RemoveRange(value, Positions.Count - value);
            }

            while (Positions.Count < value)
            {
                Positions.Add(Positions.Count > 0 ? Positions[^1] : Vector3.Zero);
            }
        }
    }

    public Color StartColor
    {
        get => ColorGradient.Evaluate(0f);
        set => ColorGradient = new Gradient(value, EndColor);
    }

    public Color EndColor
    {
        get => ColorGradient.Evaluate(1f);
        set => ColorGradient = new Gradient(StartColor, value);
    }

    public Vector3 GetPosition(int index) => Positions[index];

    public void SetPosition(int index, Vector3 position) => Positions[index] = position;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        Positions.Clear();
        for (int i = 0; i < points.Length; i++)
        {
            Positions.Add(points[i]);
        }
    }

    /// <summary>The point in world space.</summary>
    public Vector3 WorldPoint(int index) =>
        UseWorldSpace ? Positions[index] : Transform.TransformPoint(Positions[index]);

    /// <summary>
    /// Builds the ribbon as seen from <paramref name="eye"/>: widths blend from start to end by
    /// distance along the line, vertex colours are the gradient times the material's colour
    /// and opacity, and texture u runs 0…1 over the line (stretch) or one unit per width (tile).
    /// </summary>
    public void BuildRibbon(Vector3 eye, RibbonBuffer into)
    {
        int n = Positions.Count;
        into.VertexCount = 0;
        if (n < 2)
        {
            return;
        }

        into.Ensure(n * 2);
        float total = 0f;
        for (int i = 1; i < n; i++)
        {
            total += Vector3.Distance(WorldPoint(i - 1), WorldPoint(i));
        }

        var tint = Material?.Color ?? Color.White;
        float opacity = Material?.Opacity ?? 1f;
        var facing = Transform.Forward;
        float meanWidth = MathF.Max((StartWidth + EndWidth) * 0.5f * WidthMultiplier, 1e-4f);
        float along = 0f;
        var previousSide = Vector3.UnitX;
        for (int i = 0; i < n; i++)
        {
            var p = WorldPoint(i);
            if (i > 0)
            {
                along += Vector3.Distance(WorldPoint(i - 1), p);
            }

            var tangent = MathX.SafeNormalize(WorldPoint(Math.Min(i + 1, n - 1)) - WorldPoint(Math.Max(i - 1, 0)));
            var normal = Alignment == LineAlignment.View ? eye - p : facing;
            var side = Vector3.Cross(normal, tangent);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : previousSide;
            previousSide = side;

            float t = total > 1e-6f ? along / total : (float)i / (n - 1);
            float half = float.Lerp(StartWidth, EndWidth, t) * WidthMultiplier * 0.5f;
            float u = TextureMode == LineTextureMode.Tile ? along / meanWidth : t;
            var c = ColorGradient.Evaluate(t) * tint;
            c.a *= opacity;

            int v = i * 2;
            into.Positions[v] = p - (side * half);
            into.Positions[v + 1] = p + (side * half);
            into.UVs[v] = new Vector2(u, 0f);
            into.UVs[v + 1] = new Vector2(u, 1f);
            into.Colors[v] = c;
            into.Colors[v + 1] = c;
        }

        into.VertexCount = n * 2;
    }

}
