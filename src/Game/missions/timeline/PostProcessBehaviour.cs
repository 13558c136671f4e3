using Brackwater.Engine.Rendering;

/// <summary>The profile one post-processing clip puts on the volume.</summary>
public sealed class PostProcessBehaviour
{
    public PostProcessProfile? profile;
}
