using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Characters;

/// <summary>
/// Hair as one smooth shell hugging the head: above the hairline it stands off the scalp by the
/// hair's thickness, below it curls in under the skin, with a short rounded roll between, so the
/// edge reads as soft hair rather than the cut of two shapes through each other.
/// </summary>
public static class HairMeshes
{
    /// <summary>Half-sizes of the unit head the shell is made for (the head's ball before its scale).</summary>
    public static readonly Vector3 HeadRadii = new(0.125f, 0.13f, 0.1225f);

    private const int Slices = 64;
    private const int Stacks = 60;
    private const float Band = 0.12f;
    private const float Tucked = -0.1f;
    private const int SmoothPasses = 6;

    private static readonly Dictionary<HairShape, Mesh> Cache = new();

    /// <summary>The shell for a shape, centred on the head's middle (made once per shape).</summary>
    public static Mesh Shell(HairShape shape)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(shape, out var mesh))
            {
                mesh = Build(shape);
                Cache[shape] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>How far off the scalp the shell lies in direction <paramref name="d"/> (unit, head space), as a share of the head's radius.</summary>
    public static float Lift(HairShape s, Vector3 d)
    {
        float around = MathF.Abs(MathF.Atan2(d.X, d.Z));
        float line = Hairline(s, around);
        if (s.Locks > 0 && around < 1.1f)
        {
            // The fringe falls in rounded locks: the line dips at the middle of each.
            float wave = 0.5f - (0.5f * MathF.Cos(MathF.Atan2(d.X, d.Z) * s.Locks * 2f));
            line -= s.LockDepth * (1f - wave) * (1f - (around / 1.1f));
        }

        float covered = SmoothStep(line - Band, line + Band, d.Y);
        float side = MathF.Sin(MathF.Min(around, MathF.PI - 0.3f));
        float thick = s.Thickness + (s.Crown * MathF.Max(0f, d.Y)) + (s.Puff * MathF.Max(0f, -d.Y) * side);
        return Tucked + ((thick - Tucked) * covered);
    }

    private static float Hairline(HairShape s, float around)
    {
        // Keys round the head from the middle of the forehead (0) to the nape (π).
        ReadOnlySpan<float> at = [0f, 0.55f, 1.05f, 1.6f, 2.3f, MathF.PI];
        Span<float> height = [s.Fringe, s.Fringe, s.Temple, s.Side, (s.Side + s.Back) * 0.5f, s.Back];
        for (int i = 1; i < at.Length; i++)
        {
            if (around <= at[i])
            {
                float t = (around - at[i - 1]) / (at[i] - at[i - 1]);
                t = 0.5f - (0.5f * MathF.Cos(t * MathF.PI));
                return height[i - 1] + ((height[i] - height[i - 1]) * t);
            }
        }

        return s.Back;
    }

    private static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static Mesh Build(HairShape shape)
    {
        // Rings from the crown down with no repeated seam column, closed by a point at each pole,
        // so normals from the triangles come out smooth all round.
        int ringCount = Stacks - 1;
        var v = new Vector3[2 + (ringCount * Slices)];
        var dirs = new Vector3[v.Length];
        var lift = new float[v.Length];
        dirs[0] = Vector3.UnitY;
        dirs[^1] = -Vector3.UnitY;
        for (int s = 1; s <= ringCount; s++)
        {
            float phi = MathF.PI * s / Stacks;
            for (int k = 0; k < Slices; k++)
            {
                float th = 2f * MathF.PI * k / Slices;
                dirs[1 + ((s - 1) * Slices) + k] = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
            }
        }

        for (int i = 0; i < v.Length; i++)
        {
            lift[i] = Lift(shape, dirs[i]);
        }

        // A few passes of averaging with the neighbours round off the hair's edge into a roll.
        var smoothed = new float[lift.Length];
        for (int pass = 0; pass < SmoothPasses; pass++)
        {
            smoothed[0] = lift[0];
            smoothed[^1] = lift[^1];
            for (int s = 0; s < ringCount; s++)
            {
                for (int k = 0; k < Slices; k++)
                {
                    int i = 1 + (s * Slices) + k;
                    float up = s == 0 ? lift[0] : lift[i - Slices];
                    float down = s == ringCount - 1 ? lift[^1] : lift[i + Slices];
                    float left = lift[1 + (s * Slices) + ((k + Slices - 1) % Slices)];
                    float right = lift[1 + (s * Slices) + ((k + 1) % Slices)];
                    smoothed[i] = (lift[i] * 0.4f) + ((up + down + left + right) * 0.15f);
                }
            }

            (lift, smoothed) = (smoothed, lift);
        }

        for (int i = 0; i < v.Length; i++)
        {
            v[i] = dirs[i] * HeadRadii * (1f + lift[i]);
        }

        int bottom = v.Length - 1;
        var idx = new List<int>(Slices * Stacks * 6);
        for (int k = 0; k < Slices; k++)
        {
            int next = (k + 1) % Slices;
            idx.Add(0);
            idx.Add(1 + k);
            idx.Add(1 + next);
        }

        for (int s = 0; s < ringCount - 1; s++)
        {
            int a0 = 1 + (s * Slices);
            int b0 = a0 + Slices;
            for (int k = 0; k < Slices; k++)
            {
                int next = (k + 1) % Slices;
                idx.Add(a0 + k);
                idx.Add(b0 + k);
                idx.Add(a0 + next);
                idx.Add(a0 + next);
                idx.Add(b0 + k);
                idx.Add(b0 + next);
            }
        }

        int last = 1 + ((ringCount - 1) * Slices);
        for (int k = 0; k < Slices; k++)
        {
            int next = (k + 1) % Slices;
            idx.Add(last + k);
            idx.Add(bottom);
            idx.Add(last + next);
        }

        // Front faces wind so that cross(b − a, c − a) points into the shell (the renderer's
        // convention); the shell is seen from its centre in every direction, so outward is known.
        var indices = idx.ToArray();
        var n = new Vector3[v.Length];
        for (int i = 0; i < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (Vector3.Dot(cross, v[a] + v[b] + v[c]) > 0f)
            {
                (indices[i + 1], indices[i + 2]) = (c, b);
                cross = -cross;
            }

            n[a] -= cross;
            n[b] -= cross;
            n[c] -= cross;
        }

        for (int i = 0; i < n.Length; i++)
        {
            n[i] = MathX.SafeNormalize(n[i]);
        }

        var mesh = new Mesh("character/hair " + shape.GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            Vertices = v,
            Normals = n,
            UVs = new Vector2[v.Length],
            Indices = indices,
        };
        mesh.MarkChanged();
        return mesh;
    }
}
