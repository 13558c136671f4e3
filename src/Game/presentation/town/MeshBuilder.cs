using Brackwater.Engine.Rendering;

namespace Brackwater.Game.Town;

/// <summary>
/// Collects flat-shaded, vertex-coloured parts (boxes, quads, lathe shapes, blobs) into one
/// mesh, so a whole prop draws in one call. Every triangle is wound from the normal it is
/// meant to face, so callers never think about corner order.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _i = new();

    public int VertexCount => _v.Count;

    public int TriangleCount => _i.Count / 3;

    /// <summary>A quad a-b-c-d (in order around its edge) facing <paramref name="normal"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color, float uvScale = 1f)
    {
        int s = _v.Count;
        var u = Vector3.Normalize(b - a);
        var w = Vector3.Cross(normal, u);
        Add(a, normal, color, Project(a, a, u, w, uvScale));
        Add(b, normal, color, Project(b, a, u, w, uvScale));
        Add(c, normal, color, Project(c, a, u, w, uvScale));
        Add(d, normal, color, Project(d, a, u, w, uvScale));
        Tri(s, s + 1, s + 2, normal);
        Tri(s, s + 2, s + 3, normal);
    }

    /// <summary>A single triangle facing <paramref name="normal"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color)
    {
        int s = _v.Count;
        Add(a, normal, color, new Vector2(0, 0));
        Add(b, normal, color, new Vector2(1, 0));
        Add(c, normal, color, new Vector2(0.5f, 1));
        Tri(s, s + 1, s + 2, normal);
    }

    /// <summary>An axis-aligned box around <paramref name="center"/>, optionally turned about y.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, float yawDegrees = 0f, float uvScale = 1f) =>
        OrientedBox(center, size, MathX.Euler(0, yawDegrees, 0), color, uvScale);

    /// <summary>A box of <paramref name="size"/> turned by <paramref name="rotation"/> around its centre.</summary>
    public void OrientedBox(Vector3 center, Vector3 size, Quaternion rotation, Color color, float uvScale = 1f)
    {
        var ax = Vector3.Transform(MathX.Right, rotation);
        var ay = Vector3.Transform(MathX.Up, rotation);
        var az = Vector3.Transform(MathX.Forward, rotation);
        var hx = ax * (size.X * 0.5f);
        var hy = ay * (size.Y * 0.5f);
        var hz = az * (size.Z * 0.5f);
        Face(center, hx, hy, hz, ax, color, uvScale);
        Face(center, -hx, hy, -hz, -ax, color, uvScale);
        Face(center, hy, hz, hx, ay, color, uvScale);
        Face(center, -hy, hz, -hx, -ay, color, uvScale);
        Face(center, hz, hy, -hx, az, color, uvScale);
        Face(center, -hz, hy, hx, -az, color, uvScale);
    }

    /// <summary>
    /// Revolves a profile of (radius, height) points about the y axis through <paramref name="baseCenter"/>.
    /// The profile runs from the bottom outwards, up the side and back inwards over the top, so
    /// each band faces (dy, -dr) in the profile plane; bands of one colour each, flat per band.
    /// </summary>
    public void Lathe(Vector3 baseCenter, ReadOnlySpan<Vector2> profile, int slices, Color color, ReadOnlySpan<Color> bandColors = default, float phaseDegrees = 0f)
    {
        for (int p = 0; p + 1 < profile.Length; p++)
        {
            var p0 = profile[p];
            var p1 = profile[p + 1];
            var d = p1 - p0;
            if (d.LengthSquared() < 1e-10f)
            {
                continue;
            }

            var col = p < bandColors.Length ? bandColors[p] : color;
            var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X));
            for (int k = 0; k < slices; k++)
            {
                float t0 = (MathF.PI * 2f * k / slices) + (phaseDegrees * MathX.Deg2Rad);
                float t1 = (MathF.PI * 2f * (k + 1) / slices) + (phaseDegrees * MathX.Deg2Rad);
                float tm = (t0 + t1) * 0.5f;
                var r0 = new Vector3(MathF.Sin(t0), 0, MathF.Cos(t0));
                var r1 = new Vector3(MathF.Sin(t1), 0, MathF.Cos(t1));
                var rm = new Vector3(MathF.Sin(tm), 0, MathF.Cos(tm));
                var normal = Vector3.Normalize((rm * n2.X) + new Vector3(0, n2.Y, 0));
                var a = baseCenter + (r0 * p0.X) + new Vector3(0, p0.Y, 0);
                var b = baseCenter + (r1 * p0.X) + new Vector3(0, p0.Y, 0);
                var c = baseCenter + (r1 * p1.X) + new Vector3(0, p1.Y, 0);
                var e = baseCenter + (r0 * p1.X) + new Vector3(0, p1.Y, 0);
                bool bottomOnAxis = p0.X < 1e-5f;
                bool topOnAxis = p1.X < 1e-5f;
                if (bottomOnAxis)
                {
                    Triangle(a, c, e, normal, col);
                }
                else if (topOnAxis)
                {
                    Triangle(a, b, c, normal, col);
                }
                else
                {
                    Quad(a, b, c, e, normal, col);
                }
            }
        }
    }

    /// <summary>
    /// A faceted ball (a lathe over a half circle), squashed by <paramref name="scale"/>; each
    /// facet's colour is picked from <paramref name="palette"/> by a fixed hash so blobs look hand-painted.
    /// </summary>
    public void Blob(Vector3 center, Vector3 scale, int slices, int stacks, ReadOnlySpan<Color> palette, int seed = 0)
    {
        for (int s = 0; s < stacks; s++)
        {
            float ph0 = MathF.PI * s / stacks;
            float ph1 = MathF.PI * (s + 1) / stacks;
            for (int k = 0; k < slices; k++)
            {
                float t0 = MathF.PI * 2f * k / slices;
                float t1 = MathF.PI * 2f * (k + 1) / slices;
                var a = Sphere(ph0, t0);
                var b = Sphere(ph0, t1);
                var c = Sphere(ph1, t1);
                var d = Sphere(ph1, t0);
                var col = palette[Hash(seed, s, k) % palette.Length];
                var pa = center + (a * scale);
                var pb = center + (b * scale);
                var pc = center + (c * scale);
                var pd = center + (d * scale);
                var normal = MathX.SafeNormalize(((a + b + c + d) * 0.25f) / scale);
                if (s == 0)
                {
                    Triangle(pa, pc, pd, normal, col);
                }
                else if (s == stacks - 1)
                {
                    Triangle(pa, pb, pc, normal, col);
                }
                else
                {
                    Quad(pa, pb, pc, pd, normal, col);
                }
            }
        }
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name)
        {
            Vertices = _v.ToArray(),
            Normals = _n.ToArray(),
            UVs = _uv.ToArray(),
            Colors = _c.ToArray(),
            Indices = _i.ToArray(),
        };
        m.MarkChanged();
        return m;
    }

    private static Vector3 Sphere(float phi, float theta) =>
        new(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));

    private static int Hash(int seed, int a, int b)
    {
        unchecked
        {
            uint h = (uint)((seed * 73856093) ^ (a * 19349663) ^ (b * 83492791));
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return (int)(h & 0x7fffffff);
        }
    }

    private static Vector2 Project(Vector3 p, Vector3 origin, Vector3 u, Vector3 w, float scale) =>
        new(Vector3.Dot(p - origin, u) * scale, Vector3.Dot(p - origin, w) * scale);

    private void Face(Vector3 center, Vector3 toFace, Vector3 up, Vector3 side, Vector3 normal, Color color, float uvScale)
    {
        var c = center + toFace;
        Quad(c - up - side, c - up + side, c + up + side, c + up - side, normal, color, uvScale);
    }

    private void Add(Vector3 p, Vector3 n, Color c, Vector2 uv)
    {
        _v.Add(p);
        _n.Add(n);
        _c.Add(c);
        _uv.Add(uv);
    }

    // Front faces: cross(b - a, c - a) points against the face's outward normal (clockwise seen
    // from outside in our left-handed frame); swap two corners when the given order disagrees.
    private void Tri(int a, int b, int c, Vector3 normal)
    {
        var cross = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(cross, normal) > 0)
        {
            (b, c) = (c, b);
        }

        _i.Add(a);
        _i.Add(b);
        _i.Add(c);
    }
}
