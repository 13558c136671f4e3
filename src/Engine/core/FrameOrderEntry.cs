namespace Brackwater.Engine;

/// <summary>One row of the frame order: a system, the phases it takes part in, and how it is made for a new world.</summary>
public sealed class FrameOrderEntry
{
    internal FrameOrderEntry(Type system, FramePhases phases, Func<EngineDevices, EngineSystem> create)
    {
        System = system;
        Phases = phases;
        Create = create;
    }

    public Type System { get; }

    public FramePhases Phases { get; }

    internal Func<EngineDevices, EngineSystem> Create { get; }
}
