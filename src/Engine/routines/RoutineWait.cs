namespace Brackwater.Engine;

/// <summary>
/// Something a routine can yield to pause until it is over. Yielding null waits one frame;
/// yielding another routine (or an enumerator) waits until it has finished.
/// </summary>
public abstract class RoutineWait
{
    /// <summary>Called when a routine starts waiting on this (the same wait object may be reused).</summary>
    protected internal virtual void Begin()
    {
    }

    /// <summary>Asked once per frame; the routine resumes on the first frame it answers false.</summary>
    protected internal abstract bool KeepWaiting();
}
