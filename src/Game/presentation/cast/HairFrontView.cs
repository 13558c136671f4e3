using Brackwater.Engine.Characters;

namespace Brackwater.Game.Cast;

/// <summary>
/// A style's hair pieces as the 3D model has them, seen straight from the front, for a portrait:
/// how much of each pixel the hair covers in front of the face and beside the head, and how much
/// of it lies behind the head (to go under the shoulders). Drawing the very pieces the model is
/// built from keeps a portrait's fringe, parting and outline the same as the 3D head's.
/// <see cref="Beside"/> goes down first, under the neck and shoulders (the fall of long hair
/// hangs behind them); <see cref="Front"/> goes over the face.
/// </summary>
internal sealed class HairFrontView
{
    /// <summary>Where the middle of the head's ball lands on a 256-pixel portrait, y down.</summary>
    public static readonly Vector2 HeadCentre = new(128f, 118f);

    /// <summary>Portrait pixels (of 256) per metre of the unscaled head, across and up: the head's ball fills the portrait's face.</summary>
    public static readonly Vector2 PixelsPerMetre = new(58f / HairMeshes.HeadRadii.X, 64f / HairMeshes.HeadRadii.Y);

    // Samples per pixel along each side; the shell's faces are a few pixels across.
    private const int Samples = 3;

    // Hair must stand this far out of the skin to show over it, metres (the shell's tucked edge sits just under).
    private const float OverSkin = 0.0015f;

    private HairFrontView(int size, float[] front, float[] beside)
    {
        Size = size;
        Front = front;
        Beside = beside;
    }

    public int Size { get; }

    /// <summary>Share of each pixel (row by row from the top) the hair covers over the face, or beside the head and in front of its middle.</summary>
    public float[] Front { get; }

    /// <summary>Share of each pixel the hair covers outside the head's outline, in front of it or behind.</summary>
    public float[] Beside { get; }

    /// <summary>Where a point of head-bone space (unscaled head, looking along +z) lands on a 256-pixel portrait.</summary>
    public static Vector2 ToPortrait(Vector3 headPoint) => new(
        HeadCentre.X - (headPoint.X * PixelsPerMetre.X),
        HeadCentre.Y - ((headPoint.Y - HairPieces.BallHeight) * PixelsPerMetre.Y));

    public float FrontAt(Vector2 p) => At(Front, p);

    public float BesideAt(Vector2 p) => At(Beside, p);

    private float At(float[] cover, Vector2 p)
    {
        int x = (int)p.X;
        int y = (int)p.Y;
        return x < 0 || y < 0 || x >= Size || y >= Size ? 0f : cover[(y * Size) + x];
    }

    public static HairFrontView Of(HairStyle style, int size)
    {
        int n = size * Samples;
        var depth = new float[n * n];
        Array.Fill(depth, float.NegativeInfinity);
        float toSample = size / 256f * Samples;
        foreach (var piece in HairPieces.Of(style, 1f))
        {
            Rasterise(piece, depth, n, toSample);
        }

        var front = new float[size * size];
        var beside = new float[size * size];
        float share = 1f / (Samples * Samples);
        for (int sy = 0; sy < n; sy++)
        {
            for (int sx = 0; sx < n; sx++)
            {
                float z = depth[(sy * n) + sx];
                if (float.IsNegativeInfinity(z))
                {
                    continue;
                }

                var head = FromSample(sx + 0.5f, sy + 0.5f, toSample);
                float skin = SkinDepth(head);
                int pixel = ((sy / Samples) * size) + (sx / Samples);
                if (float.IsNaN(skin))
                {
                    // Behind the head's middle the hair stays under the shoulders and neck.
                    beside[pixel] += share;
                    if (z >= -0.01f)
                    {
                        front[pixel] += share;
                    }
                }
                else if (z > skin + OverSkin)
                {
                    front[pixel] += share;
                }
            }
        }

        return new HairFrontView(size, front, beside);
    }

    private static Vector2 FromSample(float sx, float sy, float toSample) => new(
        -((sx / toSample) - HeadCentre.X) / PixelsPerMetre.X,
        HairPieces.BallHeight - (((sy / toSample) - HeadCentre.Y) / PixelsPerMetre.Y));

    /// <summary>How far forward the face's skin is at a point of the front view, or NaN beside the head.</summary>
    private static float SkinDepth(Vector2 head)
    {
        var r = HairMeshes.HeadRadii;
        float u = head.X / r.X;
        float w = (head.Y - HairPieces.BallHeight) / r.Y;
        float inside = 1f - (u * u) - (w * w);
        return inside <= 0f ? float.NaN : r.Z * MathF.Sqrt(inside);
    }

    /// <summary>Keeps the nearest depth of a piece's triangles in every sample they cover.</summary>
    private static void Rasterise(in HairPiece piece, float[] depth, int n, float toSample)
    {
        var mesh = piece.Mesh;
        var projected = new Vector3[mesh.Vertices.Length];
        for (int i = 0; i < projected.Length; i++)
        {
            var q = piece.Place(mesh.Vertices[i]);
            var p = ToPortrait(q) * toSample;
            projected[i] = new Vector3(p.X, p.Y, q.Z);
        }

        var indices = mesh.Indices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = projected[indices[t]];
            var b = projected[indices[t + 1]];
            var c = projected[indices[t + 2]];
            float area = Edge(a, b, c.X, c.Y);
            if (MathF.Abs(area) < 1e-9f)
            {
                continue;
            }

            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    float px = x + 0.5f;
                    float py = y + 0.5f;
                    float wa = Edge(b, c, px, py) / area;
                    float wb = Edge(c, a, px, py) / area;
                    float wc = 1f - wa - wb;
                    if (wa < 0f || wb < 0f || wc < 0f)
                    {
                        continue;
                    }

                    float z = (wa * a.Z) + (wb * b.Z) + (wc * c.Z);
                    int i = (y * n) + x;
                    if (z > depth[i])
                    {
                        depth[i] = z;
                    }
                }
            }
        }
    }

    private static float Edge(Vector3 a, Vector3 b, float x, float y) => ((b.X - a.X) * (y - a.Y)) - ((b.Y - a.Y) * (x - a.X));
}
