using Raylib_cs;
using EngineMesh = Brackwater.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Brackwater.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of engine meshes, uploaded on first draw and again when the mesh's version
/// changes. Raylib indexes with 16 bits, so larger meshes are cut into several parts.
/// A skinned mesh also carries its bone indices and normalised weights as vertex
/// attributes, so posing it later only changes the bone matrices of a draw.
/// Entries not drawn for a while are released.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int MaxPartVertices = 65535;
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = new();
    private int _frame;

    public int UploadCount { get; private set; }

    public int Count => _entries.Count;

    /// <summary>The uploaded parts of a mesh (none for an empty mesh).</summary>
    public RlMesh[] Get(EngineMesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version == mesh.Version)
            {
                return e.Parts;
            }

            Unload(e.Parts);
        }
        else
        {
            e = new Entry();
            _entries[mesh] = e;
        }

        e.Parts = Upload(mesh);
        e.Version = mesh.Version;
        e.LastUsed = _frame;
        UploadCount++;
        return e.Parts;
    }

    /// <summary>Called once a frame; now and then frees meshes that are no longer drawn.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % EvictAfterFrames != 0)
        {
            return;
        }

        foreach (var (mesh, e) in _entries)
        {
            if (_frame - e.LastUsed > EvictAfterFrames)
            {
                _stale.Add(mesh);
            }
        }

        foreach (var mesh in _stale)
        {
            Unload(_entries[mesh].Parts);
            _entries.Remove(mesh);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            Unload(e.Parts);
        }

        _entries.Clear();
    }

    private static void Unload(RlMesh[] parts)
    {
        for (int i = 0; i < parts.Length; i++)
        {
            Raylib_cs.Raylib.UnloadMesh(parts[i]);
        }
    }

    private static RlMesh[] Upload(EngineMesh mesh)
    {
        int tris = mesh.Indices.Length / 3;
        if (tris == 0 || mesh.Vertices.Length == 0)
        {
            return [];
        }

        if (mesh.Vertices.Length <= MaxPartVertices)
        {
            var all = new int[mesh.Vertices.Length];
            for (int i = 0; i < all.Length; i++)
            {
                all[i] = i;
            }

            return [Build(mesh, all, mesh.Indices)];
        }

        // Cut the triangle list into runs that each touch at most 65535 distinct vertices.
        var parts = new List<RlMesh>();
        var remap = new Dictionary<int, int>();
        var used = new List<int>();
        var local = new List<int>();
        for (int t = 0; t < tris; t++)
        {
            if (used.Count + 3 > MaxPartVertices)
            {
                parts.Add(Build(mesh, used.ToArray(), local.ToArray()));
                remap.Clear();
                used.Clear();
                local.Clear();
            }

            for (int k = 0; k < 3; k++)
            {
                int src = mesh.Indices[(t * 3) + k];
                if (!remap.TryGetValue(src, out int dst))
                {
                    dst = used.Count;
                    remap[src] = dst;
                    used.Add(src);
                }

                local.Add(dst);
            }
        }

        if (local.Count > 0)
        {
            parts.Add(Build(mesh, used.ToArray(), local.ToArray()));
        }

        return parts.ToArray();
    }

    /// <summary>One raylib mesh from the vertices listed in <paramref name="source"/> and indices into that list.</summary>
    private static RlMesh Build(EngineMesh mesh, int[] source, int[] indices)
    {
        var m = new RlMesh(source.Length, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<byte>();
        var idx = m.IndicesAs<ushort>();
        var weights = mesh.IsSkinned ? mesh.BoneWeights : null;
        byte* boneIds = null;
        float* boneWeights = null;
        if (weights is not null)
        {
            // Raylib frees these with the mesh, so they come from its allocator.
            boneIds = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(source.Length * 4));
            boneWeights = (float*)Raylib_cs.Raylib.MemAlloc((uint)(source.Length * 4 * sizeof(float)));
            m.BoneIds = boneIds;
            m.BoneWeights = boneWeights;
        }

        bool hasNormals = mesh.Normals.Length == mesh.Vertices.Length;
        bool hasUv = mesh.UVs.Length == mesh.Vertices.Length;
        var colors = mesh.Colors is { } c && c.Length == mesh.Vertices.Length ? c : null;
        for (int i = 0; i < source.Length; i++)
        {
            int s = source[i];
            pos[i] = mesh.Vertices[s];
            nor[i] = hasNormals ? mesh.Normals[s] : Vector3.UnitY;
            uv[i] = hasUv ? mesh.UVs[s] : Vector2.Zero;
            var k = colors is null ? Color.White : colors[s];
            col[(i * 4) + 0] = ToByte(k.r);
            col[(i * 4) + 1] = ToByte(k.g);
            col[(i * 4) + 2] = ToByte(k.b);
            col[(i * 4) + 3] = ToByte(k.a);
            if (weights is not null)
            {
                // Heaviest first: the programs stop at the first empty influence.
                var w = weights[s].HeaviestFirst();
                for (int slot = 0; slot < 4; slot++)
                {
                    // Indices past a byte cannot be drawn on the GPU; the renderer bakes such rigs on the CPU.
                    boneIds[(i * 4) + slot] = (byte)Math.Min(w.IndexAt(slot), 255);
                    boneWeights[(i * 4) + slot] = w.WeightAt(slot);
                }
            }
        }

        for (int i = 0; i < indices.Length; i++)
        {
            idx[i] = (ushort)indices[i];
        }

        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private sealed class Entry
    {
        public RlMesh[] Parts = [];
        public int Version = -1;
        public int LastUsed;
    }
}
