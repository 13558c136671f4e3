namespace Brackwater.Engine;

/// <summary>The points of a frame at which the runtime calls its systems.</summary>
[Flags]
public enum FramePhases
{
    None = 0,

    /// <summary>Before anything else in the frame: <see cref="EngineSystem.BeginFrame"/>.</summary>
    Begin = 1,

    /// <summary>Per physics step, after the components' step calls: <see cref="EngineSystem.FixedStep"/>.</summary>
    Fixed = 2,

    /// <summary>After routines and delayed calls: <see cref="EngineSystem.Evaluate"/>.</summary>
    Evaluate = 4,

    /// <summary>After the components' end-of-frame calls: <see cref="EngineSystem.LateFrame"/>.</summary>
    Late = 8,

    /// <summary>When a scene has been activated: <see cref="EngineSystem.SceneActivated"/>.</summary>
    SceneActivated = 16,
}
