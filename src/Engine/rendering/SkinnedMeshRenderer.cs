namespace Brackwater.Engine.Rendering;

using Brackwater.Engine.Physics;

/// <summary>
/// Draws a mesh bent by bones: each vertex follows up to four bone transforms, blended by its
/// <see cref="Mesh.BoneWeights"/> (linear blend skinning). The engine only keeps the pose;
/// a backend skins the vertices as it draws, so headless runs never skin anything unless a
/// <see cref="BakeMesh"/> is asked for.
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    public Mesh? Mesh;

    public Material? Material;

    /// <summary>The transforms the mesh's bone indices point at; a missing entry leaves its vertices where the mesh puts them.</summary>
    public Transform?[] Bones = [];

    /// <summary>
    /// Per bone, the matrix from the mesh's space into that bone's space at rest (the inverse
    /// of the bone's placement relative to this renderer when the mesh was made). Left empty,
    /// the bones' placement when the renderer starts is taken as the rest pose.
    /// </summary>
    [RuntimeOnly]
    public Matrix4x4[] BindPoses = [];

    /// <summary>
    /// The bone the rest of the rig hangs from: where code that moves, poses or copies the
    /// whole skeleton starts. Drawing and bounds use <see cref="Bones"/> only.
    /// </summary>
    public Transform? RootBone;

    public bool CastShadows = true;

    public bool ReceiveShadows = true;

    /// <summary>Draws a dark rim around the mesh while the "Outline" render feature is on.</summary>
    public bool Outline;

    private float[] _radii = [];
    private int _slotCount;
    private Mesh? _radiiMesh;
    private int _radiiVersion = -1;
    private Matrix4x4[]? _radiiBindPoses;
    private Transform?[]? _radiiBones;
    private int _radiiBoneCount = -1;
    private Matrix4x4[] _bakePalette = [];
    private Vector4[] _bakeRows = [];
    private BoneWeight[] _bakeWeights = [];
    private Mesh? _bakeWeightsMesh;
    private int _bakeWeightsVersion = -1;
    private int _bakeWeightsSlots = -1;
    private Mesh? _bakedInto;
    private Mesh? _bakedFrom;
    private int _bakedFromVersion = -1;
    private Vector2[]? _bakedUVs;
    private int[]? _bakedIndices;
    private Color[]? _bakedColors;

    /// <summary>Vertices skinned on the CPU since the world was made; only bakes add to it.</summary>
    public static long CpuSkinnedVertices => EngineWorld.Current.Render.CpuSkinnedVertices;

    /// <summary>
    /// How many skin matrices drawing this mesh takes: one per bone, more when the mesh's
    /// weights name bones past the end of <see cref="Bones"/> (those stay at rest).
    /// </summary>
    public int SkinMatrixCount
    {
        get
        {
            EnsureBoneBounds();
            return _slotCount;
        }
    }

    /// <summary>
    /// The world box around the posed mesh, from where each bone is now and how far its
    /// vertices reach from it at rest: it follows the pose without skinning a vertex, and it
    /// holds every skinned vertex as long as the bones are not sheared.
    /// </summary>
    public Bounds WorldBounds
    {
        get
        {
            // A mesh without weights, or with no bones to follow, is drawn rigid at this object.
            if (Mesh is null || !Mesh.IsSkinned || Bones.Length == 0)
            {
                return RigidBounds();
            }

            EnsureBoneBounds();
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int j = 0; j < _slotCount; j++)
            {
                float r = _radii[j];
                if (r < 0f)
                {
                    continue;
                }

                var anchor = AnchorOf(j);
                var reach = new Vector3(r * MaxScale(anchor));
                var at = anchor.Translation;
                min = Vector3.Min(min, at - reach);
                max = Vector3.Max(max, at + reach);
            }

            if (min.X > max.X)
            {
                return RigidBounds();
            }

            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>
    /// Writes the skin matrices of the current pose, in this renderer's own space: a rest
    /// vertex times matrix j is where bone j carries it. Returns how many were written.
    /// </summary>
    public int GetSkinMatrices(Span<Matrix4x4> into)
    {
        EnsureBoneBounds();
        var toLocal = Transform.WorldToLocal;
        int n = Math.Min(into.Length, _slotCount);
        for (int j = 0; j < n; j++)
        {
            into[j] = j < Bones.Length && Bones[j] is { } bone ? BindPoseOf(j) * bone.LocalToWorld * toLocal : Matrix4x4.Identity;
        }

        return n;
    }

    /// <summary>Takes the bones' placement now as the rest pose of the mesh.</summary>
    public void BindToCurrentPose()
    {
        var self = Transform.LocalToWorld;
        var poses = new Matrix4x4[Bones.Length];
        for (int j = 0; j < poses.Length; j++)
        {
            poses[j] = Matrix4x4.Identity;
            if (Bones[j] is { } bone && Matrix4x4.Invert(bone.LocalToWorld, out var toBone))
            {
                poses[j] = self * toBone;
            }
        }

        BindPoses = poses;
    }

    /// <summary>
    /// Skins the mesh in its current pose on the CPU into a plain mesh, in this renderer's own
    /// space (same vertex order, triangles, texture coordinates and colours; no bone weights).
    /// Arrays of <paramref name="into"/> of the right length are reused, so baking every frame
    /// into the same mesh allocates nothing after the first.
    /// </summary>
    public void BakeMesh(Mesh into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var src = Mesh;
        if (src is null)
        {
            into.Vertices = [];
            into.Normals = [];
            into.UVs = [];
            into.Colors = null;
            into.Indices = [];
            into.BoneWeights = null;
            into.MarkChanged();
            return;
        }

        int n = src.Vertices.Length;
        var pos = Reuse(into.Vertices, n);
        bool hasNormals = src.Normals.Length == n;
        var nor = hasNormals ? Reuse(into.Normals, n) : [];
        if (src.IsSkinned && Bones.Length > 0)
        {
            SkinInto(src, pos, hasNormals ? nor : null);
        }
        else
        {
            Array.Copy(src.Vertices, pos, n);
            if (hasNormals)
            {
                Array.Copy(src.Normals, nor, n);
            }
        }

        EngineWorld.Current.Render.CpuSkinnedVertices += n;
        into.Vertices = pos;
        into.Normals = nor;
        // What the pose does not touch is copied only when the target did not already get it
        // from this mesh as it is now: rebaking every frame then moves just the positions and normals.
        if (!ReferenceEquals(into, _bakedInto) || !ReferenceEquals(src, _bakedFrom) || src.Version != _bakedFromVersion
            || !ReferenceEquals(into.UVs, _bakedUVs) || !ReferenceEquals(into.Indices, _bakedIndices) || !ReferenceEquals(into.Colors, _bakedColors))
        {
            into.UVs = CopyOf(src.UVs, into.UVs);
            into.Colors = src.Colors is null ? null : CopyOf(src.Colors, into.Colors ?? []);
            into.Indices = CopyOf(src.Indices, into.Indices);
            _bakedInto = into;
            _bakedFrom = src;
            _bakedFromVersion = src.Version;
            _bakedUVs = into.UVs;
            _bakedIndices = into.Indices;
            _bakedColors = into.Colors;
        }

        into.BoneWeights = null;
        into.MarkChanged();
    }

    /// <summary>
    /// Linear blend skinning of every vertex, the way the GPU programs do it: the three rows of
    /// each influence's affine matrix are blended by its weight and the vertex goes through the
    /// blend once, so a vertex costs one transform whatever its number of bones.
    /// </summary>
    private void SkinInto(Mesh src, Vector3[] pos, Vector3[]? nor)
    {
        EnsureBakeWeights(src);
        int slots = SkinMatrixCount;
        if (_bakeRows.Length < slots * 3)
        {
            _bakeRows = new Vector4[slots * 3];
            _bakePalette = new Matrix4x4[slots];
        }

        int count = GetSkinMatrices(_bakePalette);
        for (int j = 0; j < count; j++)
        {
            ref readonly var k = ref _bakePalette[j];
            _bakeRows[(j * 3) + 0] = new Vector4(k.M11, k.M21, k.M31, k.M41);
            _bakeRows[(j * 3) + 1] = new Vector4(k.M12, k.M22, k.M32, k.M42);
            _bakeRows[(j * 3) + 2] = new Vector4(k.M13, k.M23, k.M33, k.M43);
        }

        var rows = _bakeRows.AsSpan(0, count * 3);
        var weights = _bakeWeights.AsSpan(0, src.Vertices.Length);
        var vertices = src.Vertices.AsSpan(0, weights.Length);
        var normals = nor is null ? default : src.Normals.AsSpan(0, weights.Length);
        for (int i = 0; i < weights.Length; i++)
        {
            ref readonly var w = ref weights[i];
            int b = w.BoneIndex0 * 3;
            var r0 = rows[b] * w.Weight0;
            var r1 = rows[b + 1] * w.Weight0;
            var r2 = rows[b + 2] * w.Weight0;
            if (w.Weight1 > 0f)
            {
                b = w.BoneIndex1 * 3;
                r0 += rows[b] * w.Weight1;
                r1 += rows[b + 1] * w.Weight1;
                r2 += rows[b + 2] * w.Weight1;
                if (w.Weight2 > 0f)
                {
                    b = w.BoneIndex2 * 3;
                    r0 += rows[b] * w.Weight2;
                    r1 += rows[b + 1] * w.Weight2;
                    r2 += rows[b + 2] * w.Weight2;
                    if (w.Weight3 > 0f)
                    {
                        b = w.BoneIndex3 * 3;
                        r0 += rows[b] * w.Weight3;
                        r1 += rows[b + 1] * w.Weight3;
                        r2 += rows[b + 2] * w.Weight3;
                    }
                }
            }

            var h = new Vector4(vertices[i], 1f);
            pos[i] = new Vector3(Vector4.Dot(r0, h), Vector4.Dot(r1, h), Vector4.Dot(r2, h));
            if (nor is not null)
            {
                var d = new Vector4(normals[i], 0f);
                nor[i] = MathX.SafeNormalize(new Vector3(Vector4.Dot(r0, d), Vector4.Dot(r1, d), Vector4.Dot(r2, d)));
            }
        }
    }

    /// <summary>
    /// The mesh's weights made ready for baking, once per mesh version: scaled to one, heaviest
    /// first with the unused influences last, and every index inside the skin matrices, so the
    /// bake loop neither checks nor scales.
    /// </summary>
    private void EnsureBakeWeights(Mesh src)
    {
        if (ReferenceEquals(src, _bakeWeightsMesh) && src.Version == _bakeWeightsVersion && _bakeWeightsSlots == SkinMatrixCount)
        {
            return;
        }

        var weights = src.BoneWeights!;
        if (_bakeWeights.Length != weights.Length)
        {
            _bakeWeights = new BoneWeight[weights.Length];
        }

        Span<int> index = stackalloc int[4];
        Span<float> weight = stackalloc float[4];
        for (int i = 0; i < weights.Length; i++)
        {
            var w = weights[i].Normalized();
            int used = 0;
            for (int k = 0; k < 4; k++)
            {
                float wk = w.WeightAt(k);
                if (wk <= 0f)
                {
                    continue;
                }

                // Insertion by weight, so the loop may stop at the first empty influence.
                int at = used++;
                while (at > 0 && weight[at - 1] < wk)
                {
                    weight[at] = weight[at - 1];
                    index[at] = index[at - 1];
                    at--;
                }

                weight[at] = wk;
                index[at] = w.IndexAt(k);
            }

            for (int k = used; k < 4; k++)
            {
                weight[k] = 0f;
                index[k] = index[0];
            }

            _bakeWeights[i] = new BoneWeight(index[0], weight[0], index[1], weight[1], index[2], weight[2], index[3], weight[3]);
        }

        _bakeWeightsMesh = src;
        _bakeWeightsVersion = src.Version;
        _bakeWeightsSlots = SkinMatrixCount;
    }

    protected override void OnStart()
    {
        if (BindPoses.Length != Bones.Length)
        {
            BindToCurrentPose();
        }

        // The bones' reach is measured here, so the first frame that draws or culls the mesh does not allocate.
        EnsureBoneBounds();
    }

    private Matrix4x4 BindPoseOf(int bone) => bone < BindPoses.Length ? BindPoses[bone] : Matrix4x4.Identity;

    /// <summary>Where the vertices of skin slot <paramref name="slot"/> hang in the world: its bone, or this renderer for a slot with no bone.</summary>
    private Matrix4x4 AnchorOf(int slot) =>
        slot < Bones.Length && Bones[slot] is { } bone ? bone.LocalToWorld : Transform.LocalToWorld;

    private Bounds RigidBounds()
    {
        var t = Transform;
        if (Mesh is null)
        {
            return new Bounds(t.Position, Vector3.Zero);
        }

        var lb = Mesh.LocalBounds;
        var m = t.LocalToWorld;
        var e = lb.Extents;
        var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
        var ay = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
        var az = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
        return new Bounds { Center = Vector3.Transform(lb.Center, m), Extents = ax + ay + az };
    }

    /// <summary>
    /// Per skin slot, the farthest its vertices lie from the bone at rest (-1 for a slot no
    /// vertex uses). Remade only when the mesh, its version, the bind poses or the bone list change.
    /// </summary>
    private void EnsureBoneBounds()
    {
        var mesh = Mesh;
        if (ReferenceEquals(mesh, _radiiMesh) && (mesh is null || mesh.Version == _radiiVersion)
            && ReferenceEquals(BindPoses, _radiiBindPoses) && ReferenceEquals(Bones, _radiiBones) && Bones.Length == _radiiBoneCount)
        {
            return;
        }

        _radiiMesh = mesh;
        _radiiVersion = mesh?.Version ?? -1;
        _radiiBindPoses = BindPoses;
        _radiiBones = Bones;
        _radiiBoneCount = Bones.Length;
        int slots = Bones.Length;
        var weights = mesh is not null && mesh.IsSkinned ? mesh.BoneWeights! : [];
        for (int i = 0; i < weights.Length; i++)
        {
            var w = weights[i].Normalized();
            for (int k = 0; k < 4; k++)
            {
                if (w.WeightAt(k) > 0f)
                {
                    slots = Math.Max(slots, w.IndexAt(k) + 1);
                }
            }
        }

        _slotCount = slots;
        _radii = new float[slots];
        Array.Fill(_radii, -1f);
        for (int i = 0; i < weights.Length; i++)
        {
            var w = weights[i].Normalized();
            var v = mesh!.Vertices[i];
            for (int k = 0; k < 4; k++)
            {
                if (w.WeightAt(k) <= 0f)
                {
                    continue;
                }

                int b = w.IndexAt(k);
                var rest = b < Bones.Length && Bones[b] is not null ? Vector3.Transform(v, BindPoseOf(b)) : v;
                _radii[b] = MathF.Max(_radii[b], rest.Length());
            }
        }
    }

    /// <summary>The largest stretch of a matrix's rotation-and-scale part (exact for rotations with scale, no shear).</summary>
    private static float MaxScale(in Matrix4x4 m)
    {
        float x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        float y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        float z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static T[] Reuse<T>(T[] existing, int length) => existing.Length == length ? existing : new T[length];

    private static T[] CopyOf<T>(T[] source, T[] existing)
    {
        var copy = Reuse(existing, source.Length);
        Array.Copy(source, copy, source.Length);
        return copy;
    }
}
