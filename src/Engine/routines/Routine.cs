/*
 * Holds one routine's enumerator, owner and wait state, and is itself a wait that another routine
 * can yield.
 */
using System.Collections;

namespace Brackwater.Engine;

/// <summary>A running timed routine of a component.</summary>
public sealed class Routine : RoutineWait
{
    internal readonly Component Owner;
    internal readonly IEnumerator Body;
    internal RoutineWait? Waiting;
    internal Routine? WaitingOnChild;
    internal int LastStepFrame = -1;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>
    /// True from construction, so a waiter stays paused even before the first step, until this is
    /// cleared.
    /// </summary>
    public bool IsRunning { get; internal set; } = true;

    protected internal override bool KeepWaiting() => IsRunning;
}
