/*
 * Runs enumerator bodies as routines tied to an owning component. Start registers a routine and
 * takes its first step at once; ResumeAll later polls pending waits and steps the routines whose
 * wait is over. Step turns whatever the body yielded into the next wait. Finish clears the running
 * flag and the owner's entry but leaves the shared list alone, so that list can be walked by index
 * while bodies start and stop routines; ResumeAll compacts it at the end.
 */
using System.Collections;

namespace Brackwater.Engine;

/// <summary>The scheduler of timed routines: resumed once per frame, after the per-frame calls.</summary>
internal sealed class Routines
{
    private readonly List<Routine> Running = new(64);
    private int _version;

    // Made with the scheduler, so no frame pays for creating the delegates.
    private readonly Func<Routine, bool> _keepWaiting = static x => x.Waiting!.KeepWaiting();
    private readonly Func<Routine, bool> _moveNext = static x => x.Body.MoveNext();
    private readonly Func<Routine, string, string> _describe = Describe;

    /// <summary>
    /// Includes finished routines until the next ResumeAll drops them.
    /// </summary>
    internal int Count => Running.Count;

    public Routine? Start(Component owner, IEnumerator body)
    {
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: '{owner.Object.Name}' is inactive ({owner.GetType().Name})");
            return null;
        }

        var r = new Routine(owner, body);
        (owner._routines ??= new List<Routine>(2)).Add(r);
        Running.Add(r);
        // Stamped before the step: a routine started in frame 10 is skipped by ResumeAll in frame
        // 10 and resumes in frame 11 at the earliest.
        r.LastStepFrame = Time.FrameCount;
        Step(r);
        return r;
    }

    public void Stop(Routine? r)
    {
        if (r is null || !r.IsRunning)
        {
            return;
        }

        Finish(r);
    }

    public void StopAll(Component owner)
    {
        var list = owner._routines;
        if (list is null || list.Count == 0)
        {
            return;
        }

        for (int i = list.Count - 1; i >= 0; i--)
        {
            // Finish can remove a waited-on child as well. With [a, b, c] and c waiting on a,
            // finishing c leaves [b], so index 1 is skipped and index 0 finishes b.
            if (i < list.Count)
            {
                Finish(list[i]);
            }
        }

        list.Clear();
    }

    private void Finish(Routine r)
    {
        if (!r.IsRunning)
        {
            return;
        }

        // Cleared before the recursion below, so routines waiting on each other in a circle stop
        // at the check above.
        r.IsRunning = false;
        r.Owner._routines?.Remove(r);
        _version++;
        if (r.WaitingOnChild is { IsRunning: true } child && child.Owner == r.Owner)
        {
            Finish(child);
        }
    }

    /// <summary>Resumes every routine whose wait is over; routines stepped this frame already wait for the next.</summary>
    internal void ResumeAll()
    {
        int frame = Time.FrameCount;
        int n = Running.Count;
        // Routines started during the pass land at or beyond n; they have already had their step.
        for (int i = 0; i < n && i < Running.Count; i++)
        {
            var r = Running[i];
            if (!r.IsRunning || r.LastStepFrame == frame)
            {
                continue;
            }

            if (r.Waiting is not null)
            {
                if (!Guarded.Ask(r, _keepWaiting, r.Waiting.GetType(), "wait of a routine", _describe, out bool keep))
                {
                    Finish(r);
                    continue;
                }

                if (keep)
                {
                    continue;
                }
            }

            r.LastStepFrame = frame;
            Step(r);
        }

        // Drop finished routines without allocating.
        int w = 0;
        // Keeps the order: for [A, finished, C], C moves to slot 1, w ends at 2 and one tail entry
        // is removed.
        for (int i = 0; i < Running.Count; i++)
        {
            if (Running[i].IsRunning)
            {
                Running[w++] = Running[i];
            }
        }

        if (w < Running.Count)
        {
            Running.RemoveRange(w, Running.Count - w);
        }
    }

    private void Step(Routine r)
    {
        r.Waiting = null;
        r.WaitingOnChild = null;
        if (!Guarded.Ask(r, _moveNext, r.Body.GetType(), "routine", _describe, out bool more))
        {
            Finish(r);
            return;
        }

        // The body may have stopped its own routine while running; what it yielded is then
        // ignored.
        if (!r.IsRunning)
        {
            return;
        }

        if (!more)
        {
            Finish(r);
            return;
        }

        switch (r.Body.Current)
        {
            case null:
                break;
            case Routine child:
                r.WaitingOnChild = child;
                r.Waiting = child;
                break;
            case RoutineWait wait:
                // Begin sets the deadline at the yield, not at construction, so one wait object
                // can be yielded again.
                wait.Begin();
                r.Waiting = wait;
                break;
            case IEnumerator nested:
                // The nested body takes its first step here. If Start returns null, no wait is set
                // and the parent resumes next frame.
                var c = Start(r.Owner, nested);
                r.WaitingOnChild = c;
                r.Waiting = c;
                break;
            default:
                break;
        }
    }

    private static string Describe(Routine r, string what) => $"{what} of {r.Owner.GetType().Name} on '{r.Owner.Object.Path}'";
}
