/*
 * Checks when routines and delayed calls run, using frame numbers as the clock. The tests put a
 * Host or Counter in a scene built from code, start work on it, advance with Frames, and then
 * compare the log or the call count. The expected numbers rest on a step of a sixtieth of a second
 * and on the frame count being 1 once the scene is loaded, so 0.5 seconds means 30 frames and an
 * end at frame 31.
 */
using System.Collections;
using Brackwater.Engine;

namespace Brackwater.Engine.Tests.Core;

public class RoutineTests : EngineTest
{
    private sealed class Host : Component
    {
        public readonly List<string> Log = new();

        public IEnumerator WaitScaled(float s)
        {
            Log.Add("begin@" + Time.FrameCount);
            yield return new WaitSeconds(s);
            Log.Add("end@" + Time.FrameCount);
        }

        public IEnumerator WaitReal(float s)
        {
            yield return new WaitRealSeconds(s);
            Log.Add("real@" + Time.FrameCount);
        }

        /// <summary>
        /// Logs once inside StartRoutine, before its first yield, and then once a frame, so two
        /// frames after the start the log has three entries.
        /// </summary>
        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Log.Add("tick@" + Time.FrameCount);
                yield return null;
            }
        }

        public void Ping() => Log.Add("ping@" + Time.FrameCount);
    }

    /// <summary>
    /// Only adds to an int, so the allocation test measures the engine's delayed call and not the
    /// strings that Host.Ping would build.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Calls;

        public void Count() => Calls++;
    }

    private Host MakeHost()
    {
        Host? h = null;
        LoadCodeScene("S", b => h = b.CreateObject("H").AddComponent<Host>());
        return h!;
    }

    [Fact]
    public void RoutineRunsToFirstWaitAtOnceAndResumesWhenScaledTimeHasPassed()
    {
        var h = MakeHost();
        h.StartRoutine(h.WaitScaled(0.5f));
        Assert.Equal<string>(["begin@1"], h.Log);
        Frames(29);
        Assert.Single(h.Log);
        Frames(1);
        Assert.Equal("end@31", h.Log[1]);
    }

    [Fact]
    public void TimeScaleZeroHoldsScaledWaitsButNotRealOnes()
    {
        var h = MakeHost();
        Time.TimeScale = 0;
        h.StartRoutine(h.WaitScaled(0.1f));
        h.StartRoutine(h.WaitReal(0.1f));
        // The real wait of 0.1 seconds needs about 6 of these 30 frames, while the scaled wait
        // gains nothing at scale zero. After the scale returns to 1, 7 frames cover the same 0.1
        // seconds with one to spare.
        Frames(30);
        Assert.DoesNotContain(h.Log, l => l.StartsWith("end"));
        Assert.Contains(h.Log, l => l.StartsWith("real"));
        Time.TimeScale = 1;
        Frames(7);
        Assert.Contains(h.Log, l => l.StartsWith("end"));
    }

    [Fact]
    public void HidingTheObjectStopsItsRoutinesAndAnInactiveObjectCannotStartOne()
    {
        var h = MakeHost();
        h.StartRoutine(h.EveryFrame());
        Frames(2);
        int ticks = h.Log.Count;
        h.Object.SetActive(false);
        Frames(3);
        Assert.Equal(ticks, h.Log.Count);
        // Starting on an inactive object returns null and logs a warning instead of throwing, so
        // callers must be ready for a null result.
        Assert.Null(h.StartRoutine(h.EveryFrame()));
        Assert.Contains(Lines, l => l.StartsWith("warning: routine not started"));
    }

    [Fact]
    public void DisablingTheComponentKeepsItsRoutines()
    {
        var h = MakeHost();
        h.StartRoutine(h.EveryFrame());
        h.Enabled = false;
        Frames(2);
        // One tick at the start and one for each of the two frames: Enabled does not stop
        // routines, unlike SetActive(false) on the object.
        Assert.Equal(3, h.Log.Count);
    }

    [Fact]
    public void DelayedCallByNameSurvivesStoppingRoutinesAndUsesScaledTime()
    {
        var h = MakeHost();
        h.CallLater(nameof(Host.Ping), 0.25f);
        h.StopAllRoutines();
        // A delay of 0.25 seconds is 15 frames, so nothing has run after 14, and the next frame,
        // number 16, makes the call.
        Frames(14);
        Assert.Empty(h.Log);
        Frames(1);
        Assert.Equal<string>(["ping@16"], h.Log);
    }

    [Fact]
    public void DelayedCallToUnknownOperationWarnsInsteadOfThrowing()
    {
        var h = MakeHost();
        h.CallLater("Nope", 0.1f);
        // No frame has run since CallLater, so the name is looked up when the call is made and not
        // when it falls due.
        Assert.Contains(Lines, l => l.Contains("cannot call 'Nope'"));
    }

    [Fact]
    public void ADelayedCallMadeAgainAndAgainAllocatesNothingAfterTheFirst()
    {
        Counter? c = null;
        LoadCodeScene("S", b => c = b.CreateObject("C").AddComponent<Counter>());
        c!.CallLater(nameof(Counter.Count), 0.05f);
        Frames(5);
        Assert.Equal(1, c.Calls);

        // Past the first calls, so the code has settled the way a level's has by mid-play.
        for (int i = 0; i < 60; i++)
        {
            c.CallLater(nameof(Counter.Count), 0.05f);
            Frames(5);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            c.CallLater(nameof(Counter.Count), 0.05f);
            Frames(5);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One first call, 60 to warm up and 20 measured make 81. A delay of 0.05 seconds is 3
        // frames, so each call has finished within its 5 frames and before the next is made.
        Assert.Equal(81, c.Calls);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AnEntryLeftByACancelledOrDestroyedOwnerCallsOnlyItsNewOwner()
    {
        Counter? a = null;
        Counter? b = null;
        Counter? gone = null;
        LoadCodeScene("S", s =>
        {
            a = s.CreateObject("A").AddComponent<Counter>();
            b = s.CreateObject("B").AddComponent<Counter>();
            gone = s.CreateObject("Gone").AddComponent<Counter>();
        });
        a!.CallLater(nameof(Counter.Count), 0.05f);
        gone!.CallLater(nameof(Counter.Count), 0.05f);
        a.CancelCalls();
        Objects.Destroy(gone.Object);
        // Runs past the time at which the cancelled call and the destroyed owner's call would have
        // been due; neither may count now or later.
        Frames(5);

        b!.CallLater(nameof(Counter.Count), 0.05f);
        // Due after 30 frames, so it is still pending 5 frames on, when b's short call has already
        // run, and it has run once 30 more have passed.
        a.CallLater(nameof(Counter.Count), 0.5f);
        Frames(5);

        Assert.Equal(1, b.Calls);
        Assert.Equal(0, a.Calls);
        Assert.Equal(0, gone.Calls);
        Assert.True(a.IsCallPending(nameof(Counter.Count)));
        Assert.False(b.IsCallPending(nameof(Counter.Count)));
        Frames(30);
        Assert.Equal(1, a.Calls);
        Assert.Equal(1, b.Calls);
    }
}
