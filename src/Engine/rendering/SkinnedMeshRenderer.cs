namespace Brackwater.Engine.Rendering;

using Brackwater.Engine.Physics;

/// <summary>
/// Draws a mesh bent by bones: each vertex follows up to four bone transforms, blended by its
/// <see cref="Mesh.BoneWeights"/> (linear blend skinning). The engine only keeps the pose;
/// a backend skins the vertices as it draws, so headless runs never skin anything unless a
/// <see cref="BakeMesh"/> is asked for.
/// </summary>
public sealed class SkinnedMeshRenderer : Component, IPreparedWhileHidden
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

    // A tenth of a millimetre around each bone's box, so rounding in the bones' matrices never
    // leaves a vertex on the box's surface a hair outside it.
    private const float BoxPadding = 1e-4f;

    private int _slotCount;
    private Mesh? _boxesMesh;
    private int _boxesVersion = -1;
    private Matrix4x4[]? _boxesBindPoses;
    private Transform?[]? _boxesBones;
    private int _boxesBoneCount = -1;
    private Bounds[] _boxes = [];
    private Matrix4x4[] _palette = [];
    private Vector4[] _rows = [];
    private int[] _poseVersions = [];
    private Transform?[] _poseBones = [];
    private int _poseSelfVersion = -1;
    private bool _poseValid;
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
    /// The world box around the posed mesh, without skinning a vertex: each bone's box of the
    /// vertices it moves (in the bone's rest space) is carried by the bone where it is now, and
    /// the boxes are joined. A blended vertex lies between the places its bones would each take
    /// it, all inside their boxes, so the join holds every skinned vertex in any pose, shear
    /// and scale included, while staying close to the body's own size.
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
            var self = Transform.LocalToWorld;
            for (int j = 0; j < _slotCount; j++)
            {
                ref readonly var box = ref _boxes[j];
                if (box.Extents.X < 0f)
                {
                    continue;
                }

                var anchor = j < Bones.Length && Bones[j] is { } bone ? bone.LocalToWorld : self;
                var at = Vector3.Transform(box.Center, anchor);
                var e = box.Extents;
                var reach = (new Vector3(MathF.Abs(anchor.M11), MathF.Abs(anchor.M12), MathF.Abs(anchor.M13)) * e.X)
                    + (new Vector3(MathF.Abs(anchor.M21), MathF.Abs(anchor.M22), MathF.Abs(anchor.M23)) * e.Y)
                    + (new Vector3(MathF.Abs(anchor.M31), MathF.Abs(anchor.M32), MathF.Abs(anchor.M33)) * e.Z);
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
        int n = Math.Min(into.Length, _slotCount);
        if (_palette.Length == _slotCount && _poseBones.Length == Bones.Length)
        {
            RefreshPose();
            _palette.AsSpan(0, n).CopyTo(into);
            return n;
        }

        // Headless, where nothing draws, the pose's own store is not made for a caller that only reads.
        var toLocal = Transform.WorldToLocal;
        for (int j = 0; j < n; j++)
        {
            into[j] = j < Bones.Length && Bones[j] is { } bone ? BindPoseOf(j) * bone.LocalToWorld * toLocal : Matrix4x4.Identity;
        }

        return n;
    }

    /// <summary>
    /// The skin matrices of the current pose as the GPU programs take them: per matrix its
    /// first three columns (x, y and z of the moved point as four-wide rows). Worked out once
    /// per pose, however many passes and bakes ask; valid until the next change to the rig.
    /// </summary>
    public ReadOnlySpan<Vector4> SkinRows
    {
        get
        {
            RefreshPose();
            return _rows.AsSpan(0, _slotCount * 3);
        }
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
        var rows = SkinRows;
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

        for (int i = 0; i < weights.Length; i++)
        {
            _bakeWeights[i] = weights[i].HeaviestFirst();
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

        // The bones' boxes are measured here, so the first frame that draws or culls the mesh
        // does not allocate; a window also readies the room for the pose it will draw.
        EnsureBoneBounds();
        if (!EngineWorld.Current.IsHeadless)
        {
            EnsurePoseRoom();
        }
    }

    private Matrix4x4 BindPoseOf(int bone) => bone < BindPoses.Length ? BindPoses[bone] : Matrix4x4.Identity;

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
    /// The skin matrices and their rows for the pose the rig is in, remade only when a bone or
    /// this object moved since they were last made (each transform's version says so).
    /// </summary>
    private void RefreshPose()
    {
        EnsureBoneBounds();
        EnsurePoseRoom();
        var self = Transform;
        bool same = _poseValid && self.Version == _poseSelfVersion;
        for (int j = 0; same && j < Bones.Length; j++)
        {
            var bone = Bones[j];
            same = ReferenceEquals(bone, _poseBones[j]) && (bone is null || bone.Version == _poseVersions[j]);
        }

        if (same)
        {
            return;
        }

        var toLocal = self.WorldToLocal;
        _poseSelfVersion = self.Version;
        for (int j = 0; j < _slotCount; j++)
        {
            var bone = j < Bones.Length ? Bones[j] : null;
            var m = bone is not null ? BindPoseOf(j) * bone.LocalToWorld * toLocal : Matrix4x4.Identity;
            if (j < Bones.Length)
            {
                _poseBones[j] = bone;
                _poseVersions[j] = bone?.Version ?? 0;
            }

            _palette[j] = m;
            _rows[(j * 3) + 0] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            _rows[(j * 3) + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            _rows[(j * 3) + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        }

        _poseValid = true;
    }

    /// <summary>
    /// Per skin slot, the box of its vertices in the bone's rest space (negative extents for a
    /// slot no vertex uses; the renderer's own space for a slot with no bone). Remade only when
    /// the mesh, its version, the bind poses or the bone list change.
    /// </summary>
    // A character the story keeps hidden until he comes on finds his bone boxes while the
    // level is built, not on the frame he is first culled.
    void IPreparedWhileHidden.PrepareWhileHidden() => EnsureBoneBounds();

    private void EnsureBoneBounds()
    {
        var mesh = Mesh;
        if (ReferenceEquals(mesh, _boxesMesh) && (mesh is null || mesh.Version == _boxesVersion)
            && ReferenceEquals(BindPoses, _boxesBindPoses) && ReferenceEquals(Bones, _boxesBones) && Bones.Length == _boxesBoneCount)
        {
            return;
        }

        _boxesMesh = mesh;
        _boxesVersion = mesh?.Version ?? -1;
        _boxesBindPoses = BindPoses;
        _boxesBones = Bones;
        _boxesBoneCount = Bones.Length;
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
        // A skeleton's worth of corners fits on the stack; only the boxes themselves are kept.
        Span<Vector3> min = slots <= 128 ? stackalloc Vector3[slots] : new Vector3[slots];
        Span<Vector3> max = slots <= 128 ? stackalloc Vector3[slots] : new Vector3[slots];
        min.Fill(new Vector3(float.MaxValue));
        max.Fill(new Vector3(float.MinValue));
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
                min[b] = Vector3.Min(min[b], rest);
                max[b] = Vector3.Max(max[b], rest);
            }
        }

        _boxes = new Bounds[slots];
        for (int j = 0; j < slots; j++)
        {
            _boxes[j] = min[j].X > max[j].X
                ? new Bounds { Center = Vector3.Zero, Extents = new Vector3(-1f) }
                : new Bounds((min[j] + max[j]) * 0.5f, max[j] - min[j] + new Vector3(2f * BoxPadding));
        }

        _poseValid = false;
    }

    /// <summary>Room for the pose's matrices; only drawing and baking need it, so headless runs never make it.</summary>
    private void EnsurePoseRoom()
    {
        if (_palette.Length != _slotCount || _poseBones.Length != Bones.Length)
        {
            _palette = new Matrix4x4[_slotCount];
            _rows = new Vector4[_slotCount * 3];
            _poseVersions = new int[Bones.Length];
            _poseBones = new Transform?[Bones.Length];
            _poseValid = false;
        }
    }

    private static T[] Reuse<T>(T[] existing, int length) => existing.Length == length ? existing : new T[length];

    private static T[] CopyOf<T>(T[] source, T[] existing)
    {
        var copy = Reuse(existing, source.Length);
        Array.Copy(source, copy, source.Length);
        return copy;
    }
}
