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
    public void Tube(IReadOnlyList<SkinRing> rings, int slices, Action<Vector3, SkinWeightMix> weigh, int smoothing = 2, float capDepth = 1f) =>
        Tube(rings, slices, weigh, SkinTubeEnd.Capped, SkinTubeEnd.Capped, smoothing, capDepth);

    /// <summary>
    /// Adds one piece whose ends are each either closed with a rounded cap or left open as a
    /// hem: an open end turns inward over a lip <see cref="HemThickness"/> thick and runs back
    /// inside as a lining, <see cref="LiningLength"/> long (or the whole piece), so an edge of
    /// cloth looks like cloth from every side instead of a paper-thin cut.
    /// </summary>
    public void Tube(IReadOnlyList<SkinRing> rings, int slices, Action<Vector3, SkinWeightMix> weigh, SkinTubeEnd start, SkinTubeEnd end, int smoothing = 2, float capDepth = 1f)
    {
        var path = Smoothed(rings, smoothing);
        var all = new List<SkinRing>(path.Count + 8);
        Vector3? firstPole = null, lastPole = null;
        if (start == SkinTubeEnd.Capped)
        {
            var cap = Cap(path[1], path[0], capDepth);
            for (int i = cap.Rings.Count - 1; i >= 0; i--)
            {
                all.Add(cap.Rings[i]);
            }

            firstPole = cap.Pole;
        }

        all.AddRange(path);
        if (end == SkinTubeEnd.Capped)
        {
            var cap = Cap(path[^2], path[^1], capDepth);
            all.AddRange(cap.Rings);
            lastPole = cap.Pole;
        }

        int outer = Band(all, slices, weigh, inward: false);
        int poleStart = firstPole is { } fp ? Add(fp, weigh) : -1;
        int poleEnd = lastPole is { } lp ? Add(lp, weigh) : -1;
        int lastRing = outer + ((all.Count - 1) * slices);
        for (int j = 0; j < slices; j++)
        {
            int next = (j + 1) % slices;
            if (poleStart >= 0)
            {
                Triangle(poleStart, outer + j, outer + next, all[0].Centre);
            }

            if (poleEnd >= 0)
            {
                Triangle(poleEnd, lastRing + next, lastRing + j, all[^1].Centre);
            }
        }

        if (start == SkinTubeEnd.Hemmed)
        {
            Hem(path, reverse: true, outer, slices, weigh);
        }

        if (end == SkinTubeEnd.Hemmed)
        {
            Hem(path, reverse: false, lastRing, slices, weigh);
        }
    }

    /// <summary>How thick an open end's lip is, in metres.</summary>
    public float HemThickness { get; set; } = 0.006f;

    /// <summary>How far an open end's lining runs back inside the piece; infinity lines it all.</summary>
    public float LiningLength { get; set; } = 0.03f;

    /// <summary>Rings of vertices joined into quads; returns the first vertex. Inward bands face the axis.</summary>
    private int Band(List<SkinRing> rings, int slices, Action<Vector3, SkinWeightMix> weigh, bool inward)
    {
        int first = _vertices.Count;
        for (int r = 0; r < rings.Count; r++)
        {
            for (int j = 0; j < slices; j++)
            {
                Add(rings[r].At(2f * MathF.PI * j / slices), weigh);
            }
        }

        for (int r = 0; r + 1 < rings.Count; r++)
        {
            var axis = (rings[r].Centre + rings[r + 1].Centre) * 0.5f;
            for (int j = 0; j < slices; j++)
            {
                int a = first + (r * slices) + j;
                int b = first + ((r + 1) * slices) + j;
                int c = first + (r * slices) + ((j + 1) % slices);
                int d = first + ((r + 1) * slices) + ((j + 1) % slices);
                Triangle(a, b, c, axis, inward);
                Triangle(c, b, d, axis, inward);
            }
        }

        return first;
    }

    /// <summary>
    /// The lip and lining of an open end: the end ring's vertices (from <paramref name="edge"/>)
    /// join a ring just inside them, and from there a lining runs back along the piece.
    /// </summary>
    private void Hem(List<SkinRing> path, bool reverse, int edge, int slices, Action<Vector3, SkinWeightMix> weigh)
    {
        float t = HemThickness;
        var lining = new List<SkinRing>();
        float run = 0f;
        for (int k = 0; k < path.Count; k++)
        {
            var ring = path[reverse ? k : path.Count - 1 - k];
            if (k > 0)
            {
                run += Vector3.Distance(ring.Centre, lining[^1].Centre);
            }

            lining.Add(ring with { A = MathF.Max(ring.A - t, 0.002f), B = MathF.Max(ring.B - t, 0.002f) });
            if (run >= LiningLength)
            {
                break;
            }
        }

        int inner = Band(lining, slices, weigh, inward: true);
        var end = reverse ? path[0] : path[^1];
        var along = reverse ? path[0].Centre - path[1].Centre : path[^1].Centre - path[^2].Centre;
        var within = end.Centre - MathX.SafeNormalize(along);
        for (int j = 0; j < slices; j++)
        {
            int next = (j + 1) % slices;
            Triangle(edge + j, inner + j, edge + next, within);
            Triangle(edge + next, inner + j, inner + next, within);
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

    /// <summary>
    /// Front faces wind so that cross(b − a, c − a) points into the piece (toward
    /// <paramref name="inside"/>), or away from it for a face seen from within; the summed face
    /// normals make the smooth shading.
    /// </summary>
    private void Triangle(int a, int b, int c, Vector3 inside, bool inward = false)
    {
        var pa = _vertices[a];
        var cross = Vector3.Cross(_vertices[b] - pa, _vertices[c] - pa);
        var outward = ((pa + _vertices[b] + _vertices[c]) / 3f) - inside;
        if ((Vector3.Dot(cross, outward) > 0f) != inward)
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
