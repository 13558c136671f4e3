namespace Brackwater.Engine.Raylib.Rendering;

/// <summary>What the last frame drew: for the benchmark, the stats line and debugging.</summary>
public struct RenderStats
{
    public int MeshesDrawn;

    /// <summary>Of <see cref="MeshesDrawn"/>, those bent by bones.</summary>
    public int SkinnedDrawn;
    public int MeshesCulled;
    public int TransparentDrawn;
    public int ShadowCasters;
    public int Lines;
    public int Particles;
    public bool Shadows;
    public bool PostProcessing;
    public int MeshUploads;

    /// <summary>Bone matrix sets sent to the programs (a draw whose program already held its pose sends none).</summary>
    public int BoneUploads;

    /// <summary>Wall time spent issuing the frame's drawing (the GPU may still be working after it).</summary>
    public double SubmitMicroseconds;
}
