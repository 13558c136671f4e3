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
            if (_bakePalette.Length < SkinMatrixCount)
            {
                _bakePalette = new Matrix4x4[SkinMatrixCount];
            }

            int count = GetSkinMatrices(_bakePalette);
            var weights = src.BoneWeights!;
            for (int i = 0; i < n; i++)
            {
                var w = weights[i].Normalized();
                var v = src.Vertices[i];
                var p = Vector3.Zero;
                var q = Vector3.Zero;
                for (int k = 0; k < 4; k++)
                {
                    float wk = w.WeightAt(k);
                    if (wk <= 0f)
                    {
                        continue;
                    }

                    int b = w.IndexAt(k);
                    var m = b < count ? _bakePalette[b] : Matrix4x4.Identity;
                    p += Vector3.Transform(v, m) * wk;
                    if (hasNormals)
                    {
                        q += Vector3.TransformNormal(src.Normals[i], m) * wk;
                    }
                }

                pos[i] = p;
                if (hasNormals)
                {
                    nor[i] = MathX.SafeNormalize(q);
                }
            }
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
        into.UVs = CopyOf(src.UVs, into.UVs);
        into.Colors = src.Colors is null ? null : CopyOf(src.Colors, into.Colors ?? []);
        into.Indices = CopyOf(src.Indices, into.Indices);
        into.BoneWeights = null;
        into.MarkChanged();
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
