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
        Assert.Equal(3, h.Log.Count);
    }

    [Fact]
    public void DelayedCallByNameSurvivesStoppingRoutinesAndUsesScaledTime()
    {
        var h = MakeHost();
        h.CallLater(nameof(Host.Ping), 0.25f);
        h.StopAllRoutines();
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
        Assert.Contains(Lines, l => l.Contains("cannot call 'Nope'"));
    }
}
