namespace Brackwater.Engine;

/// <summary>
/// A subsystem that the runtime drives at fixed points of the frame (input, physics,
/// animation, cameras, audio…). Get one with <see cref="Runtime.System{T}"/>; the engine's own
/// are made with every world, in <see cref="FrameOrder"/>.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>
    /// For a system from outside the engine: negative runs before all the engine's systems, zero
    /// or more after them; lower runs first among such systems (see <see cref="FrameOrder"/>).
    /// </summary>
    public virtual int Order => FrameOrder.AfterEngine;

    internal SystemPlacement Placement { get; set; }

    /// <summary>Phase 1: before anything else in the frame (the host's input is polled here).</summary>
    public virtual void BeginFrame()
    {
    }

    /// <summary>Phase 2, per fixed step, after the components' fixed-step calls (integration, contacts, triggers).</summary>
    public virtual void FixedStep()
    {
    }

    /// <summary>Phase 5, after routines: sequencer, animation, IK.</summary>
    public virtual void Evaluate()
    {
    }

    /// <summary>Phase 6, after the components' end-of-frame calls (camera brain, audio, UI layout).</summary>
    public virtual void LateFrame()
    {
    }

    /// <summary>A scene has just been activated.</summary>
    public virtual void SceneActivated(Scene scene)
    {
    }

    /// <summary>The runtime is being reset or shut down.</summary>
    public virtual void Shutdown()
    {
    }
}
