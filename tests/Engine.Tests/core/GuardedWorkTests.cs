/*
 * Makes one chosen piece of frame work throw and checks the log line and the health of the rest.
 * Each row sets Faulty.Mode, then loads a scene with a Faulty and a Witness; Faulty's hooks read
 * the mode to decide where to throw "boom". The witness counts late frames and routine steps,
 * which shows whether the frame went on past the failure.
 */
using System.Collections;

namespace Brackwater.Engine.Tests.Core;

/// <summary>Every kind of frame work that fails is logged with what failed and where, and the rest of the frame still runs.</summary>
public class GuardedWorkTests : EngineTest
{
    public enum Work
    {
        StartHook,
        FrameHook,
        RoutineStep,
        RoutineWait,
        DelayedCall,
        SystemPhase,
    }

    public static TheoryData<Work, string> Failures => new()
    {
        { Work.StartHook, "error: start of Faulty on 'Bad'" },
        { Work.FrameHook, "error: frame of Faulty on 'Bad'" },
        { Work.RoutineStep, "error: routine of Faulty on 'Bad'" },
        { Work.RoutineWait, "error: wait of a routine of Faulty on 'Bad'" },
        { Work.DelayedCall, "error: delayed call 'Detonate' of Faulty on 'Bad'" },
        { Work.SystemPhase, "error: FaultySystem" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailureIsLoggedWithItsPlaceAndTheFrameGoesOn(Work work, string line)
    {
        // Must come before the scene loads, because Faulty's OnStart already reads the mode while
        // LoadCodeScene runs.
        Faulty.Mode = work;
        if (work == Work.SystemPhase)
        {
            // Added for its own row alone, as this system throws whatever the mode is and would
            // log an error in the other rows too.
            Runtime.Add(new FaultySystem());
        }

        Witness? witness = null;
        LoadCodeScene("S", b =>
        {
            b.CreateObject("Bad").AddComponent<Faulty>();
            witness = b.CreateObject("Good").AddComponent<Witness>();
        });
        // Loading the scene already runs frame work, so the count is taken as a base and just the
        // three frames that follow are compared.
        int lateBefore = witness!.LateFrames;
        Frames(3);

        // Place and message must stand in the same log line, so an unrelated error cannot satisfy
        // half of the check.
        Assert.Contains(Lines, l => l.StartsWith(line, StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
        // The work after the failure in the same frame and the frames after it ran.
        Assert.Equal(lateBefore + 3, witness.LateFrames);
        // A lower bound, because the count has no base and includes steps taken during loading.
        Assert.True(witness.RoutineSteps >= 3, "a healthy routine stopped stepping");
    }

    private sealed class Faulty : Component
    {
        /// <summary>
        /// Static so that the test can set it before the component exists.
        /// </summary>
        public static Work Mode;

        protected override void OnStart()
        {
            switch (Mode)
            {
                case Work.StartHook:
                    throw new InvalidOperationException("boom");
                case Work.RoutineStep:
                    StartRoutine(Explode());
                    break;
                case Work.RoutineWait:
                    StartRoutine(WaitOnFault());
                    break;
                case Work.DelayedCall:
                    // With no delay the call falls due within the frames the test runs. The log
                    // quotes the method name given here.
                    CallLater(nameof(Detonate), 0f);
                    break;
            }
        }

        protected override void OnFrame()
        {
            if (Mode == Work.FrameHook)
            {
                throw new InvalidOperationException("boom");
            }
        }

        public void Detonate() => throw new InvalidOperationException("boom");

        private static IEnumerator Explode()
        {
            // Yielding first moves the throw to a later step, so the failure belongs to a resumed
            // routine and not to its first step.
            yield return null;
            throw new InvalidOperationException("boom");
        }

        private static IEnumerator WaitOnFault()
        {
            // The iterator itself does not fail here. The exception comes from KeepWaiting when
            // the wait is asked whether it is over, hence the separate "wait of a routine" line.
            yield return new FaultyWait();
        }
    }

    private sealed class FaultyWait : RoutineWait
    {
        protected internal override bool KeepWaiting() => throw new InvalidOperationException("boom");
    }

    private sealed class Witness : Component
    {
        public int LateFrames;
        public int RoutineSteps;

        protected override void OnStart() => StartRoutine(Count());

        protected override void OnLateFrame() => LateFrames++;

        private IEnumerator Count()
        {
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }
    }

    private sealed class FaultySystem : EngineSystem
    {
        public override void Evaluate() => throw new InvalidOperationException("boom");
    }
}
