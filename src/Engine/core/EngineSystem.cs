namespace Brackwater.Engine;

/// <summary>
/// A subsystem that the runtime drives at fixed points of the frame (input, physics,
/// animation, cameras, audio…). Get one with <see cref="Runtime.System{T}"/>.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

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
