using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Characters;

/// <summary>
/// Upper eyelids as smooth domes hugging the front of the eye, from a thin lid at the top of an
/// open eye to one covering it whole, each with a dark lash line along its edge. A lid lowers by
/// picking the next of a handful of shapes made once and shared, so nothing is built while the
/// game plays. Sizes are for an eye of scale 1: the lid object takes the head's and eyes' scale.
/// </summary>
public static class EyelidShapes
{
    /// <summary>How many shapes there are from open (0) to shut (<see cref="Steps"/> − 1).</summary>
    public const int Steps = 13;

    /// <summary>Half-sizes of the dome: a little wider and taller than the eye's white and standing out in front of its iris.</summary>
    public static readonly Vector3 Radii = new(0.0245f, 0.0285f, 0.0175f);

    // Where the edge of the lid crosses the middle of the eye, as a share of the dome's half-height, open and shut.
    private const float OpenEdge = 0.8f;
    private const float ShutEdge = -1f;

    // The edge dips toward the middle of the eye by this share of the half-height, as a lid's edge does.
    private const float Dip = 0.12f;

    // How far out of the dome the lash line sits and how wide it is, as shares of the dome's size and of its half-height.
    private const float LashOut = 1.04f;
    private const float LashWidth = 0.09f;

    // How far a lid's normals lean from its own dome toward straight ahead.
    private const float FaceLean = 0.7f;

    private const int Across = 24;
    private const int Down = 10;

    private static readonly Lazy<(Mesh[] Lids, Mesh[] Lashes)> Shapes = new(Build);

    /// <summary>The step nearest to a closing of 0 (open) … 1 (shut).</summary>
    public static int IndexOf(float closed)
    {
        float c = float.IsFinite(closed) ? Math.Clamp(closed, 0f, 1f) : 0f;
        return (int)MathF.Round(c * (Steps - 1));
    }

    /// <summary>The closing a step stands for, 0 … 1.</summary>
    public static float ClosedOf(int step) => Math.Clamp(step, 0, Steps - 1) / (float)(Steps - 1);

    public static Mesh Lid(int step) => Shapes.Value.Lids[Math.Clamp(step, 0, Steps - 1)];

    public static Mesh Lash(int step) => Shapes.Value.Lashes[Math.Clamp(step, 0, Steps - 1)];

    /// <summary>How high the lid's edge reaches at <paramref name="across"/> (−1 … 1 from one corner to the other), in eye space.</summary>
    public static float EdgeHeight(float closed, float across)
    {
        float middle = OpenEdge + ((ShutEdge - OpenEdge) * Math.Clamp(closed, 0f, 1f));
        // Short of the dome's bottom point, where its columns would meet in a pinch.
        return MathF.Max(-0.97f, middle - (Dip * (1f - (across * across)))) * Radii.Y;
    }

    private static (Mesh[] Lids, Mesh[] Lashes) Build()
    {
        var lids = new Mesh[Steps];
        var lashes = new Mesh[Steps];
        for (int i = 0; i < Steps; i++)
        {
            float closed = ClosedOf(i);
            lids[i] = Dome("face/lid " + i, closed);
            lashes[i] = LashLine("face/lash " + i, closed);
        }

        return (lids, lashes);
    }

    /// <summary>A point on the dome: <paramref name="down"/> from the top (0) along the front, <paramref name="across"/> −1 … 1.</summary>
    private static Vector3 OnDome(float down, float across, float scale = 1f)
    {
        float side = across * MathF.PI * 0.5f;
        return new Vector3(
            Radii.X * MathF.Sin(down) * MathF.Sin(side),
            Radii.Y * MathF.Cos(down),
            Radii.Z * MathF.Sin(down) * MathF.Cos(side)) * scale;
    }

    /// <summary>How far down the dome (radians from its top) the edge lies at a point across the eye.</summary>
    private static float EdgeAngle(float closed, float across) => MathF.Acos(Math.Clamp(EdgeHeight(closed, across) / Radii.Y, -1f, 1f));

    private static Mesh Dome(string name, float closed)
    {
        var v = new Vector3[(Across + 1) * (Down + 1)];
        for (int a = 0; a <= Across; a++)
        {
            float across = (2f * a / Across) - 1f;
            float edge = EdgeAngle(closed, across);
            for (int d = 0; d <= Down; d++)
            {
                v[(a * (Down + 1)) + d] = OnDome(edge * d / Down, across);
            }
        }

        // Lit mostly as the face around it is, so a lowered lid reads as skin over the eye rather
        // than a pale egg stuck on: its normals lean toward the way the face looks.
        var mesh = Finish(name, v, Down + 1);
        var n = mesh.Normals;
        for (int i = 0; i < n.Length; i++)
        {
            n[i] = Vector3.Normalize((n[i] * (1f - FaceLean)) + new Vector3(0f, 0f, FaceLean));
        }

        mesh.MarkChanged();
        return mesh;
    }

    private static Mesh LashLine(string name, float closed)
    {
        var v = new Vector3[(Across + 1) * 2];
        for (int a = 0; a <= Across; a++)
        {
            float across = (2f * a / Across) - 1f;
            float edge = EdgeAngle(closed, across);

            // The line thins toward the corners of the eye.
            float width = LashWidth * (0.45f + (0.55f * (1f - (across * across))));
            v[a * 2] = OnDome(MathF.Max(0f, edge - width), across, LashOut);
            v[(a * 2) + 1] = OnDome(edge + (width * 0.35f), across, LashOut);
        }

        return Finish(name, v, 2);
    }

    /// <summary>Stitches columns of <paramref name="rows"/> points into triangles that face out of the eye, with smooth normals.</summary>
    private static Mesh Finish(string name, Vector3[] v, int rows)
    {
        int columns = v.Length / rows;
        var indices = new int[(columns - 1) * (rows - 1) * 6];
        int k = 0;
        for (int a = 0; a < columns - 1; a++)
        {
            for (int d = 0; d < rows - 1; d++)
            {
                int i = (a * rows) + d;
                int right = i + rows;
                indices[k++] = i;
                indices[k++] = right;
                indices[k++] = i + 1;
                indices[k++] = i + 1;
                indices[k++] = right;
                indices[k++] = right + 1;
            }
        }

        // Front faces wind so that cross(b − a, c − a) points into the dome (the renderer's
        // convention); the eye is at the dome's centre, so outward is known.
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
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : MathX.SafeNormalize(v[i] / Radii);
        }

        var mesh = new Mesh(name)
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
