namespace Brackwater.Engine.Rendering;

using Brackwater.Engine.Physics;

/// <summary>
/// Triangle mesh data: positions, normals, texture coordinates, optional vertex colours and
/// triangle indices. Front faces are wound so that cross(b - a, c - a) points against the
/// outward normal: clockwise seen from outside in our x-right, y-up, z-forward world.
/// A backend uploads it once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh : IAsset
{
    public Mesh(string name) => Name = name;

    public string Name { get; }

    public Vector3[] Vertices = [];
    public Vector3[] Normals = [];
    public Vector2[] UVs = [];
    public Color[]? Colors;
    public int[] Indices = [];

    /// <summary>
    /// Per vertex, the bones that move it (for a <see cref="SkinnedMeshRenderer"/>); null for a
    /// mesh that only ever moves as a whole.
    /// </summary>
    public BoneWeight[]? BoneWeights;

    /// <summary>Whether every vertex has its bone weights.</summary>
    public bool IsSkinned => BoneWeights is { } w && w.Length == Vertices.Length && w.Length > 0;

    /// <summary>Bumped by <see cref="MarkChanged"/>; backends re-upload on change.</summary>
    public int Version { get; private set; }

    public Bounds LocalBounds { get; private set; }

    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            LocalBounds = default;
            return;
        }

        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        LocalBounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }

        for (int i = 0; i < n.Length; i++)
        {
            n[i] = MathX.SafeNormalize(n[i]);
        }

        Normals = n;
    }
}
