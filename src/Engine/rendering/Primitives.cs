namespace Brackwater.Engine.Rendering;

/// <summary>Meshes made by code: boxes, spheres, capsules, cylinders, planes, cones, skinned tubes.</summary>
public static class Primitives
{
    /// <summary>A unit box centred on the origin (size 1 on each axis).</summary>
    public static Mesh Box(string name = "box")
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            int b = v.Count;
            var c = normal * 0.5f;
            v.Add(c - (u * 0.5f) - (w * 0.5f));
            v.Add(c + (u * 0.5f) - (w * 0.5f));
            v.Add(c + (u * 0.5f) + (w * 0.5f));
            v.Add(c - (u * 0.5f) + (w * 0.5f));
            for (int i = 0; i < 4; i++)
            {
                n.Add(normal);
            }

            uv.Add(new Vector2(0, 0));
            uv.Add(new Vector2(1, 0));
            uv.Add(new Vector2(1, 1));
            uv.Add(new Vector2(0, 1));
            AddQuad(idx, b, normal, v);
        }

        Face(MathX.Right, MathX.Forward, MathX.Up);
        Face(-MathX.Right, -MathX.Forward, MathX.Up);
        Face(MathX.Up, MathX.Right, MathX.Forward);
        Face(-MathX.Up, MathX.Right, -MathX.Forward);
        Face(MathX.Forward, -MathX.Right, MathX.Up);
        Face(-MathX.Forward, MathX.Right, MathX.Up);
        return Make(name, v, n, uv, idx);
    }

    /// <summary>A flat square of the given size on the x-z plane facing up.</summary>
    public static Mesh Plane(string name = "plane", float size = 1f, int tiles = 1)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        float h = size * 0.5f;
        v.Add(new Vector3(-h, 0, -h));
        v.Add(new Vector3(h, 0, -h));
        v.Add(new Vector3(h, 0, h));
        v.Add(new Vector3(-h, 0, h));
        for (int i = 0; i < 4; i++)
        {
            n.Add(MathX.Up);
        }

        uv.Add(new Vector2(0, 0));
        uv.Add(new Vector2(tiles, 0));
        uv.Add(new Vector2(tiles, tiles));
        uv.Add(new Vector2(0, tiles));
        AddQuad(idx, 0, MathX.Up, v);
        return Make(name, v, n, uv, idx);
    }

    /// <summary>A sphere of radius 0.5.</summary>
    public static Mesh Sphere(string name = "sphere", int slices = 24, int stacks = 16) =>
        Capsule(name, 0.5f, 1f, slices, stacks);

    /// <summary>A capsule along y with the given radius and total height (height = 2·radius gives a sphere).</summary>
    public static Mesh Capsule(string name = "capsule", float radius = 0.5f, float height = 2f, int slices = 24, int stacks = 16)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        float half = MathF.Max(0f, (height * 0.5f) - radius);
        int rings = stacks + 1;
        for (int s = 0; s <= stacks; s++)
        {
            float phi = MathF.PI * s / stacks;
            float y = MathF.Cos(phi);
            float r = MathF.Sin(phi);
            float offset = s <= stacks / 2 ? half : -half;
            for (int k = 0; k <= slices; k++)
            {
                float th = 2f * MathF.PI * k / slices;
                var dir = new Vector3(r * MathF.Sin(th), y, r * MathF.Cos(th));
                v.Add((dir * radius) + new Vector3(0, offset, 0));
                n.Add(dir);
                uv.Add(new Vector2((float)k / slices, 1f - ((float)s / stacks)));
            }
        }

        for (int s = 0; s < rings - 1; s++)
        {
            for (int k = 0; k < slices; k++)
            {
                int a = (s * (slices + 1)) + k;
                int b = a + slices + 1;
                AddTri(idx, v, n, a, b, a + 1);
                AddTri(idx, v, n, a + 1, b, b + 1);
            }
        }

        return Make(name, v, n, uv, idx);
    }

    /// <summary>
    /// A round-ended tube standing on the origin along +y, <paramref name="length"/> long
    /// between the centres of its end caps, weighted to a chain of <paramref name="bones"/>
    /// equal bones (bone j starts at height j · length / bones). Vertices between two bone
    /// middles blend smoothly from one to the next, so the tube bends without creases.
    /// </summary>
    public static Mesh SkinnedTube(string name, int bones, float length, float radius, int rings = 24, int sides = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bones, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        int capRows = Math.Max(2, sides / 4);
        int rows = 0;
        void Row(float y, float ringRadius, float normalY)
        {
            float ny = normalY;
            float nr = MathF.Sqrt(MathF.Max(0f, 1f - (ny * ny)));
            for (int k = 0; k <= sides; k++)
            {
                float th = 2f * MathF.PI * k / sides;
                var around = new Vector3(MathF.Sin(th), 0f, MathF.Cos(th));
                v.Add((around * ringRadius) + new Vector3(0f, y, 0f));
                n.Add(MathX.SafeNormalize((around * nr) + new Vector3(0f, ny, 0f)));
                uv.Add(new Vector2((float)k / sides, (y + radius) / (length + (2f * radius))));
            }

            rows++;
        }

        for (int c = 0; c < capRows; c++)
        {
            float phi = MathF.PI * 0.5f * c / capRows;
            Row(-radius * MathF.Cos(phi), radius * MathF.Sin(phi), -MathF.Cos(phi));
        }

        for (int r = 0; r <= rings; r++)
        {
            Row(length * r / rings, radius, 0f);
        }

        for (int c = capRows - 1; c >= 0; c--)
        {
            float phi = MathF.PI * 0.5f * c / capRows;
            Row(length + (radius * MathF.Cos(phi)), radius * MathF.Sin(phi), MathF.Cos(phi));
        }

        for (int r = 0; r < rows - 1; r++)
        {
            for (int k = 0; k < sides; k++)
            {
                int a = (r * (sides + 1)) + k;
                int b = a + sides + 1;
                AddTri(idx, v, n, a, b, a + 1);
                AddTri(idx, v, n, a + 1, b, b + 1);
            }
        }

        var mesh = Make(name, v, n, uv, idx);
        float segment = length / bones;
        var weights = new BoneWeight[mesh.Vertices.Length];
        for (int i = 0; i < weights.Length; i++)
        {
            // Position along the chain in bone lengths, measured from the middle of bone 0.
            float u = Math.Clamp((mesh.Vertices[i].Y / segment) - 0.5f, 0f, bones - 1);
            int lower = Math.Min((int)MathF.Floor(u), bones - 1);
            float t = u - lower;
            float s = t * t * (3f - (2f * t));
            weights[i] = lower + 1 < bones && s > 0f ? new BoneWeight(lower, 1f - s, lower + 1, s) : BoneWeight.Single(lower);
        }

        mesh.BoneWeights = weights;
        return mesh;
    }

    /// <summary>A cylinder along y of radius 0.5 and height 1, centred on the origin.</summary>
    public static Mesh Cylinder(string name = "cylinder", int slices = 24) => Cone(name, 0.5f, 0.5f, 1f, slices);

    /// <summary>A (truncated) cone along y from bottom radius to top radius, centred on the origin.</summary>
    public static Mesh Cone(string name, float bottomRadius, float topRadius, float height, int slices = 24)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        float hy = height * 0.5f;
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-5f);
        for (int k = 0; k <= slices; k++)
        {
            float th = 2f * MathF.PI * k / slices;
            var d = new Vector3(MathF.Sin(th), 0, MathF.Cos(th));
            var normal = Vector3.Normalize(d + new Vector3(0, slope, 0));
            v.Add((d * bottomRadius) + new Vector3(0, -hy, 0));
            n.Add(normal);
            uv.Add(new Vector2((float)k / slices, 0));
            v.Add((d * topRadius) + new Vector3(0, hy, 0));
            n.Add(normal);
            uv.Add(new Vector2((float)k / slices, 1));
        }

        for (int k = 0; k < slices; k++)
        {
            int a = k * 2;
            AddTri(idx, v, n, a, a + 1, a + 2);
            AddTri(idx, v, n, a + 2, a + 1, a + 3);
        }

        Cap(v, n, uv, idx, hy, topRadius, slices, up: true);
        Cap(v, n, uv, idx, -hy, bottomRadius, slices, up: false);
        return Make(name, v, n, uv, idx);
    }

    private static void Cap(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> idx, float y, float r, int slices, bool up)
    {
        if (r <= 0f)
        {
            return;
        }

        var normal = up ? MathX.Up : -MathX.Up;
        int center = v.Count;
        v.Add(new Vector3(0, y, 0));
        n.Add(normal);
        uv.Add(new Vector2(0.5f, 0.5f));
        for (int k = 0; k <= slices; k++)
        {
            float th = 2f * MathF.PI * k / slices;
            v.Add(new Vector3(MathF.Sin(th) * r, y, MathF.Cos(th) * r));
            n.Add(normal);
            uv.Add(new Vector2(0.5f + (0.5f * MathF.Sin(th)), 0.5f + (0.5f * MathF.Cos(th))));
        }

        for (int k = 0; k < slices; k++)
        {
            AddTri(idx, v, n, center, center + 1 + k, center + 2 + k);
        }
    }

    /// <summary>Adds two triangles for a quad, wound so that they face along the normal.</summary>
    private static void AddQuad(List<int> idx, int b, Vector3 normal, List<Vector3> v)
    {
        AddTri(idx, v, null, b, b + 1, b + 2, normal);
        AddTri(idx, v, null, b, b + 2, b + 3, normal);
    }

    /// <summary>
    /// Adds a triangle wound clockwise as seen from the side its normal points to (our
    /// convention for front faces), swapping two corners when needed.
    /// </summary>
    private static void AddTri(List<int> idx, List<Vector3> v, List<Vector3>? normals, int a, int b, int c, Vector3? faceNormal = null)
    {
        var want = faceNormal ?? (normals![a] + normals[b] + normals[c]);
        var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);

        // Front faces: cross(b - a, c - a) points against the outward normal, which is
        // clockwise seen from outside in our left-handed frame.
        if (Vector3.Dot(cross, want) > 0)
        {
            (b, c) = (c, b);
        }

        idx.Add(a);
        idx.Add(b);
        idx.Add(c);
    }

    private static Mesh Make(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> idx)
    {
        var m = new Mesh(name)
        {
            Vertices = v.ToArray(),
            Normals = n.ToArray(),
            UVs = uv.ToArray(),
            Indices = idx.ToArray(),
        };
        m.MarkChanged();
        return m;
    }
}
