using Brackwater.Engine.Rendering;

namespace Brackwater.Game.Cast;

/// <summary>
/// The lips as a bead bent into a curve: corners up for a smile, down for a frown. A handful of
/// curves are made once and shared, so a face changes its mouth by picking one, never by
/// building a mesh while it plays.
/// </summary>
public static class MouthShapes
{
    /// <summary>How many curves there are between the deepest frown (−1) and the widest smile (1).</summary>
    public const int Steps = 9;

    /// <summary>How far the corners rise (or sink) at full curve, in heights of the lips.</summary>
    public const float CornerRise = 0.75f;

    private static readonly Lazy<Mesh[]> Shapes = new(Build);

    /// <summary>The shared lips mesh closest to a curve of −1 … 1.</summary>
    public static Mesh For(float curve) => Shapes.Value[IndexOf(curve)];

    public static int IndexOf(float curve)
    {
        float c = float.IsFinite(curve) ? Math.Clamp(curve, -1f, 1f) : 0f;
        return (int)MathF.Round((c + 1f) * 0.5f * (Steps - 1));
    }

    /// <summary>The curve a step stands for.</summary>
    public static float CurveOf(int step) => (2f * step / (Steps - 1)) - 1f;

    private static Mesh[] Build()
    {
        var shapes = new Mesh[Steps];
        for (int i = 0; i < Steps; i++)
        {
            shapes[i] = Bent("face/mouth " + i, CurveOf(i));
        }

        return shapes;
    }

    /// <summary>A unit bead whose points rise by the curve times (2x)² and wrap back round the face at the ends.</summary>
    private static Mesh Bent(string name, float curve)
    {
        var bead = Primitives.Sphere(name, 16, 10);
        float rise = curve * CornerRise;
        const float Wrap = 0.35f;
        var v = bead.Vertices;
        var n = bead.Normals;
        for (int i = 0; i < v.Length; i++)
        {
            float x = v[i].X;
            float x2 = 4f * x * x;
            v[i] = new Vector3(x, v[i].Y + (rise * x2), v[i].Z - (Wrap * x2));

            // Normals follow the bend through the inverse transpose of its slope.
            var m = n[i];
            n[i] = MathX.SafeNormalize(new Vector3(m.X - (8f * rise * x * m.Y) + (8f * Wrap * x * m.Z), m.Y, m.Z));
        }

        bead.MarkChanged();
        return bead;
    }
}
