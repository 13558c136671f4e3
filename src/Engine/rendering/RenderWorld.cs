namespace Brackwater.Engine.Rendering;

/// <summary>
/// Everything a backend draws this frame: the enabled renderers, cameras, lights, lines,
/// particle effects and post-processing volumes, kept up to date by their enable and disable.
/// </summary>
public static class RenderWorld
{
    static RenderWorld() => Runtime.OnReset(Clear);

    public static LiveList<MeshRenderer> MeshRenderers { get; } = new();

    public static LiveList<SkinnedMeshRenderer> SkinnedMeshRenderers { get; } = new();

    public static LiveList<Camera> Cameras { get; } = new();

    public static LiveList<Light> Lights { get; } = new();

    public static LiveList<LineRenderer> Lines { get; } = new();

    public static LiveList<ParticleEffect> Particles { get; } = new();

    public static LiveList<PostProcessVolume> Volumes { get; } = new();

    /// <summary>
    /// The camera that draws the screen: the enabled camera with the highest depth (the
    /// earliest enabled wins a tie), or null when there is none.
    /// </summary>
    public static Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                if (best is null || c.Depth > best.Depth || (c.Depth == best.Depth && c.EnableOrder < best.EnableOrder))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    /// <summary>The sun: the brightest enabled directional light, or null.</summary>
    public static Light? Sun
    {
        get
        {
            Light? best = null;
            for (int i = 0; i < Lights.Count; i++)
            {
                var l = Lights[i];
                if (l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity))
                {
                    best = l;
                }
            }

            return best;
        }
    }

    private static void Clear()
    {
        MeshRenderers.Clear();
        SkinnedMeshRenderers.Clear();
        Cameras.Clear();
        Lights.Clear();
        Lines.Clear();
        Particles.Clear();
        Volumes.Clear();
    }
}
