using Brackwater.Engine.Rendering;

namespace Brackwater.Game.Cast;

/// <summary>
/// Builds a skinned mesh out of lofted pieces: each piece is a tube through a list of rings,
/// smoothed between them and closed with rounded ends. The pieces share one mesh, one material
/// and one set of bones, so a character's whole skin is a single draw; where pieces meet (an
/// arm into the shoulder, a leg into the hips) the end of one sits inside the other.
/// </summary>
internal sealed class SkinLoft
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<BoneWeight> _weights = new();
    private readonly List<int> _indices = new();
    private readonly SkinWeightMix _mix = new();

    public int VertexCount => _vertices.Count;

    /// <summary>
    /// Adds one piece. <paramref name="weigh"/> gathers the bones of a rest position into the mix
    /// it is given; <paramref name="smoothing"/> rings are added between each pair given.
    /// </summary>
    public void Tube(IReadOnlyList<SkinRing> rings, int slices, Action<Vector3, SkinWeightMix> weigh, int smoothing = 2, float capDepth = 1f)
    {
        var path = Smoothed(rings, smoothing);
        var start = Cap(path[1], path[0], capDepth);
        var end = Cap(path[^2], path[^1], capDepth);
        var all = new List<SkinRing>(start.Rings.Count + path.Count + end.Rings.Count);
        for (int i = start.Rings.Count - 1; i >= 0; i--)
        {
            all.Add(start.Rings[i]);
        }

        all.AddRange(path);
        all.AddRange(end.Rings);

        int firstPole = Add(start.Pole, weigh);
        int firstRing = _vertices.Count;
        for (int r = 0; r < all.Count; r++)
        {
            for (int j = 0; j < slices; j++)
            {
                Add(all[r].At(2f * MathF.PI * j / slices), weigh);
            }
        }

        int lastPole = Add(end.Pole, weigh);
        for (int r = 0; r + 1 < all.Count; r++)
        {
            var axis = (all[r].Centre + all[r + 1].Centre) * 0.5f;
            for (int j = 0; j < slices; j++)
            {
                int a = firstRing + (r * slices) + j;
                int b = firstRing + ((r + 1) * slices) + j;
                int c = firstRing + (r * slices) + ((j + 1) % slices);
                int d = firstRing + ((r + 1) * slices) + ((j + 1) % slices);
                Triangle(a, b, c, axis);
                Triangle(c, b, d, axis);
            }
        }

        for (int j = 0; j < slices; j++)
        {
            int next = (j + 1) % slices;
            Triangle(firstPole, firstRing + j, firstRing + next, all[0].Centre);
            int lastRing = firstRing + ((all.Count - 1) * slices);
            Triangle(lastPole, lastRing + next, lastRing + j, all[^1].Centre);
        }
    }

    public Mesh Build(string name)
    {
        var normals = new Vector3[_normals.Count];
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = MathX.SafeNormalize(_normals[i]);
        }

        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Normals = normals,
            UVs = new Vector2[_vertices.Count],
            Indices = _indices.ToArray(),
            BoneWeights = _weights.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    private int Add(Vector3 at, Action<Vector3, SkinWeightMix> weigh)
    {
        weigh(at, _mix);
        _weights.Add(_mix.Take());
        _vertices.Add(at);
        _normals.Add(Vector3.Zero);
        return _vertices.Count - 1;
    }

    /// <summary>Front faces wind so that cross(b − a, c − a) points into the piece; the summed face normals make the smooth shading.</summary>
    private void Triangle(int a, int b, int c, Vector3 inside)
    {
        var pa = _vertices[a];
        var cross = Vector3.Cross(_vertices[b] - pa, _vertices[c] - pa);
        var outward = ((pa + _vertices[b] + _vertices[c]) / 3f) - inside;
        if (Vector3.Dot(cross, outward) > 0f)
        {
            (b, c) = (c, b);
            cross = -cross;
        }

        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
        _normals[a] -= cross;
        _normals[b] -= cross;
        _normals[c] -= cross;
    }

    /// <summary>Rounded end beyond <paramref name="last"/>, away from <paramref name="before"/>: rings that shrink like a quarter circle, then a pole.</summary>
    private static (List<SkinRing> Rings, Vector3 Pole) Cap(in SkinRing before, in SkinRing last, float depth)
    {
        var n = MathX.SafeNormalize(last.Centre - before.Centre);
        float reach = MathF.Min(last.A, last.B) * depth;
        var rings = new List<SkinRing>(3);
        foreach (float degrees in (ReadOnlySpan<float>)[30f, 55f, 75f])
        {
            float th = degrees * MathF.PI / 180f;
            rings.Add(last with { Centre = last.Centre + (n * (reach * MathF.Sin(th))), A = last.A * MathF.Cos(th), B = last.B * MathF.Cos(th) });
        }

        return (rings, last.Centre + (n * reach));
    }

    /// <summary>Catmull-Rom through the given rings, so a profile of a dozen numbers gives a smooth silhouette.</summary>
    private static List<SkinRing> Smoothed(IReadOnlyList<SkinRing> rings, int between)
    {
        var path = new List<SkinRing>();
        for (int i = 0; i + 1 < rings.Count; i++)
        {
            var p0 = rings[Math.Max(i - 1, 0)];
            var p1 = rings[i];
            var p2 = rings[i + 1];
            var p3 = rings[Math.Min(i + 2, rings.Count - 1)];
            for (int s = 0; s <= between; s++)
            {
                float t = (float)s / (between + 1);
                var lerped = SkinRing.Lerp(p1, p2, t);
                path.Add(lerped with
                {
                    Centre = CatmullRom(p0.Centre, p1.Centre, p2.Centre, p3.Centre, t),
                    A = MathF.Max(CatmullRom(p0.A, p1.A, p2.A, p3.A, t), 0.001f),
                    B = MathF.Max(CatmullRom(p0.B, p1.B, p2.B, p3.B, t), 0.001f),
                });
            }
        }

        path.Add(rings[^1]);
        return path;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t) =>
        new(CatmullRom(p0.X, p1.X, p2.X, p3.X, t), CatmullRom(p0.Y, p1.Y, p2.Y, p3.Y, t), CatmullRom(p0.Z, p1.Z, p2.Z, p3.Z, t));

    private static float CatmullRom(float p0, float p1, float p2, float p3, float t)
    {
        float t2 = t * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t2 * t));
    }
}
