namespace Brackwater.Engine.Rendering;

/// <summary>One world's live drawn components, kept by the lifecycle; <see cref="RenderWorld"/> reads the current world's.</summary>
internal sealed class RenderLists
{
    public MemberList<MeshRenderer> MeshRenderers { get; } = new();

    /// <summary>Vertices skinned on the CPU in this world (bakes only).</summary>
    public long CpuSkinnedVertices { get; set; }

    public MemberList<SkinnedMeshRenderer> SkinnedMeshRenderers { get; } = new();

    public MemberList<Camera> Cameras { get; } = new();

    public MemberList<Light> Lights { get; } = new();

    public MemberList<LineRenderer> Lines { get; } = new();

    public MemberList<ParticleEffect> Particles { get; } = new();

    public MemberList<PostProcessVolume> Volumes { get; } = new();
}
