namespace Brackwater.Engine.Rendering;

/// <summary>
/// Everything a backend draws this frame: the enabled renderers, cameras, lights, lines,
/// particle effects and post-processing volumes of the current world, kept by the lifecycle.
/// </summary>
public static class RenderWorld
{
    public static MemberList<MeshRenderer> MeshRenderers => EngineWorld.Current.Render.MeshRenderers;

    public static MemberList<Camera> Cameras => EngineWorld.Current.Render.Cameras;

    public static MemberList<SkinnedMeshRenderer> SkinnedMeshRenderers => EngineWorld.Current.Render.SkinnedMeshRenderers;

    public static MemberList<Light> Lights => EngineWorld.Current.Render.Lights;

    public static MemberList<LineRenderer> Lines => EngineWorld.Current.Render.Lines;

    public static MemberList<ParticleEffect> Particles => EngineWorld.Current.Render.Particles;

    public static MemberList<PostProcessVolume> Volumes => EngineWorld.Current.Render.Volumes;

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
}
