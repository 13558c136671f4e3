/*
 * Drives a watcher through its repeating cycle of calm, warning, look, look tail and turn away,
 * and checks what the player would see in each phase. Build makes a scene with the watcher, its
 * cues and its three post-process profiles, and returns the references in a Watch. Record steps
 * that scene frame by frame, compares the cues with the current phase and returns the finished
 * phases with their lengths. The other tests wait for a phase with RunUntil and then look at the
 * head-turn blend, pausing, allocations or a missing reference.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Audio;
using Brackwater.Engine.IK;
using Brackwater.Engine.Rendering;
using Brackwater.Engine.Tween;

namespace Brackwater.Game.Tests.Sneak;

public class EyesightTests : GameTest
{
    /// <summary>
    /// Keeps hold of the scene's parts apart from the Eyesight fields, so a test can still look at
    /// the sight object or the IK when Build has left that field null.
    /// </summary>
    private sealed class Watch
    {
        public Eyesight Eye = null!;
        public SceneObject Sight = null!;
        public SceneObject Target = null!;
        public SceneObject Particle = null!;
        public SceneObject Panel = null!;
        public PostProcessVolume Volume = null!;
        public PostProcessProfile Normal = new("Normal");
        public PostProcessProfile Warn = new("Warning");
        public PostProcessProfile Alert = new("Alert");
        public LookAtIK Ik = null!;
        public Animator Anim = null!;
        public PanelAnimation Sight2 = null!;
    }

    private static Watch Build(bool withSight = true, bool withIk = true)
    {
        var w = new Watch();
        LoadScene("Watch", b =>
        {
            var watcher = b.CreateObject("Watcher");
            var controller = new AnimatorController("watcher");
            // The cycle reports its head turn through this bool, and the tests read it back from
            // the controller.
            controller.AddBool("Check");
            controller.BaseLayer.AddState("Idle", new AnimationClip("idle", 1f, true));
            w.Anim = watcher.AddComponent<Animator>();
            w.Anim.controller = controller;
            watcher.AddComponent<AudioSource>().PlayOnAwake = false;
            w.Ik = watcher.AddComponent<LookAtIK>();
            w.Sight = b.CreateObject("Sight");
            w.Sight2 = w.Sight.AddComponent<PanelAnimation>();
            w.Sight2.Id = "Sight2";
            w.Sight2.AutoPlay = false;
            w.Target = b.CreateObject("SightTarget");
            w.Particle = b.CreateObject("Particle");
            w.Panel = b.CreateObject("WonderPanel");
            var panelController = new AnimatorController("wonder");
            panelController.BaseLayer.AddState("Still", new AnimationClip("still", 1f, true));
            panelController.BaseLayer.AddState("WonderEffect", new AnimationClip("wonder", 1f, true));
            var panelAnim = w.Panel.AddComponent<Animator>();
            panelAnim.controller = panelController;
            w.Volume = b.CreateObject("Volume").AddComponent<PostProcessVolume>();
            // No animator or audio source is assigned to the watcher's Eyesight below; the ones it
            // works with sit on the same object and are added before it.
            w.Eye = watcher.AddComponent<Eyesight>();
            w.Eye.Sight = withSight ? w.Sight : null;
            w.Eye.IK = withIk ? w.Ik : null;
            w.Eye.Target = w.Target;
            w.Eye.Particle = w.Particle;
            w.Eye.GlobalVolume = w.Volume;
            w.Eye.NormalVolume = w.Normal;
            w.Eye.WarningVolume = w.Warn;
            w.Eye.AlertVolume = w.Alert;
            w.Eye.WonderPanel = panelAnim;

            // As a level starts them: the watcher's sight and cues are hidden until the cycle shows them.
            w.Sight.SetActive(false);
            w.Target.SetActive(false);
            w.Particle.SetActive(false);
            w.Panel.SetActive(false);
            w.Eye.Warning = new AudioClip("warn", new float[100], 1000);
            w.Eye.Danger = new AudioClip("danger", new float[100], 1000);
        });
        return w;
    }

    private readonly record struct Span(EyesightPhase Phase, float Start, float Length);

    // Runs frame by frame and checks what each phase shows, returning the phases in order with their lengths.
    private static List<Span> Record(Watch w, float seconds)
    {
        var spans = new List<Span>();
        var phase = w.Eye.Phase;
        // For the first span this is when recording began, not when the phase did, so its length
        // is not a full one.
        float since = Time.Now;
        int frames = (int)(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            Frames(1);
            var p = w.Eye.Phase;
            bool looking = p is EyesightPhase.Look or EyesightPhase.LookTail;
            Assert.Equal(looking, w.Sight.ActiveSelf);
            Assert.Equal(looking, w.Target.ActiveSelf);
            Assert.Equal(p is EyesightPhase.Warning, w.Panel.ActiveSelf);
            // The particle goes out when Look ends, while the sight stays on through LookTail;
            // that is what tells the two looking phases apart.
            Assert.Equal(p is EyesightPhase.Warning or EyesightPhase.Look, w.Particle.ActiveSelf);
            // The animator stays in its checking pose through TurnAway, after the sight and target
            // are already hidden.
            Assert.Equal(looking || p is EyesightPhase.TurnAway, w.Anim.GetBool("Check"));
            var look = p switch
            {
                EyesightPhase.Calm => w.Normal,
                EyesightPhase.Warning => w.Warn,
                _ => w.Alert,
            };
            Assert.Same(look, w.Volume.Profile);
            if (p != phase)
            {
                // A span is stored only once the next phase has begun, so the phase still running
                // when recording ends is left out.
                spans.Add(new Span(phase, since, Time.Now - since));
                phase = p;
                since = Time.Now;
            }
        }

        return spans;
    }

    [Fact]
    public void TheCycleRunsCalmWarningLookAndTurnAwayWithTheirLengthsOverAndOver()
    {
        var w = Build();
        // A cycle lasts from 3+2+5+2+3 = 15 s to 6+2+8+2+3 = 21 s, so 80 s holds at least three
        // full ones.
        var spans = Record(w, 80f);

        // The first calm began before recording; skip it.
        var whole = spans.Skip(1).ToList();
        Assert.True(whole.Count >= 12, $"only {whole.Count} phases in 80 s");
        var order = new[] { EyesightPhase.Warning, EyesightPhase.Look, EyesightPhase.LookTail, EyesightPhase.TurnAway, EyesightPhase.Calm };
        for (int i = 0; i < whole.Count; i++)
        {
            var s = whole[i];
            // With the first calm dropped, index 0 must be a Warning, and the order repeats at
            // indexes 5, 10 and so on.
            Assert.Equal(order[i % order.Length], s.Phase);
            float whole1 = MathF.Round(s.Length);
            // Phases last whole seconds; the 0.02 leaves room for the one frame, about 0.017 s, by
            // which a change can be seen late.
            Assert.True(MathF.Abs(s.Length - whole1) < 0.02f, $"{s.Phase} lasted {s.Length}");
            switch (s.Phase)
            {
                case EyesightPhase.Calm:
                    Assert.InRange(whole1, 3f, 6f);
                    break;
                case EyesightPhase.Warning:
                case EyesightPhase.LookTail:
                    Assert.Equal(2f, whole1);
                    break;
                case EyesightPhase.Look:
                    Assert.InRange(whole1, 5f, 8f);
                    break;
                case EyesightPhase.TurnAway:
                    Assert.Equal(3f, whole1);
                    break;
            }
        }

        // The lengths are drawn, not fixed.
        var calms = whole.Where(s => s.Phase == EyesightPhase.Calm).Select(s => MathF.Round(s.Length)).Distinct().Count();
        var looks = whole.Where(s => s.Phase == EyesightPhase.Look).Select(s => MathF.Round(s.Length)).Distinct().Count();
        Assert.True(calms > 1 || looks > 1, "every cycle had the same lengths");
    }

    [Fact]
    public void TheHeadTurnsInOverTwoSecondsOfTheLookAndBackOutOnTurningAway()
    {
        var w = Build();
        // The longest calm and the warning take 6 + 2 = 8 s, so ten seconds of frames are enough
        // to reach the look.
        Assert.True(Runtime.RunUntil(() => w.Eye.Phase == EyesightPhase.Look, 60 * 10));
        Assert.InRange(w.Ik.Weight, 0f, 0.05f);
        Seconds(1f);
        // The blend is linear over 2 s, so one second in it stands near a half.
        Assert.InRange(w.Ik.Weight, 0.45f, 0.55f);
        // This makes 2.2 s in all, past the end of the blend, where the weight must be exactly 1
        // and the blend gone from the count.
        Seconds(1.2f);
        Assert.Equal(1f, w.Ik.Weight);
        Assert.Equal(0, w.Eye.RunningBlends);
        // At most 8 + 2 - 2.2 = 7.8 s of looking remain, well inside the limit.
        Assert.True(Runtime.RunUntil(() => w.Eye.Phase == EyesightPhase.TurnAway, 60 * 12));
        Seconds(2.2f);
        Assert.Equal(0f, w.Ik.Weight);
    }

    [Fact]
    public void OverlappingBlendsBothRunAndTheLaterOneWritesLast()
    {
        var w = Build();
        // Started by hand during the first calm. The calm and warning last at least 5 s and this
        // test is over after 3.7 s, so the cycle's own blend can't interfere.
        w.Eye.Lerp(0, 1);
        Seconds(1f);
        w.Eye.Lerp(1, 0);
        Assert.Equal(2, w.Eye.RunningBlends);
        float late = 0f;
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            late += Frame;

            // The newer blend (1 → 0) started later and wins each frame while both run.
            Assert.InRange(w.Ik.Weight, 1f - MathF.Min((late + Frame) / 2f, 1f) - 0.02f, 1f - MathF.Min(late / 2f, 1f) + 0.02f);
        }

        // Now 2.7 s after the first blend began and 1.7 s after the second, so just the second is
        // still running.
        Seconds(1.2f);
        Assert.Equal(1, w.Eye.RunningBlends);
        Seconds(1f);
        Assert.Equal(0, w.Eye.RunningBlends);
        Assert.Equal(0f, w.Ik.Weight);
    }

    [Fact]
    public void PausingHoldsTheCycleAndTheBlend()
    {
        var w = Build();
        Assert.True(Runtime.RunUntil(() => w.Eye.Phase == EyesightPhase.Look, 60 * 10));
        Seconds(1f);
        float weight = w.Ik.Weight;
        Time.TimeScale = 0f;
        // Longer than any look, so a cycle counting unscaled time would have moved on.
        Seconds(30f);
        Assert.Equal(EyesightPhase.Look, w.Eye.Phase);
        Assert.Equal(weight, w.Ik.Weight);
        Assert.True(w.Sight.ActiveSelf);
        Time.TimeScale = 1f;
        // With the second run before the pause this makes 2.1 s, just enough to finish the blend.
        Seconds(1.1f);
        Assert.Equal(1f, w.Ik.Weight);
    }

    // A pause anywhere in the cycle freezes what the phase shows and takes nothing off its length.
    [Theory]
    [InlineData(EyesightPhase.Calm)]
    [InlineData(EyesightPhase.Warning)]
    [InlineData(EyesightPhase.LookTail)]
    [InlineData(EyesightPhase.TurnAway)]
    public void PausingInAPhaseHoldsWhatItShowsAndItsLength(EyesightPhase phase)
    {
        var w = Build();

        // From the phase's first frame, so its whole length can be timed around the pause.
        Assert.True(Runtime.RunUntil(() => w.Eye.Phase != phase, 60 * 30));
        Assert.True(Runtime.RunUntil(() => w.Eye.Phase == phase, 60 * 30));
        float began = Time.Now;
        Seconds(0.5f);
        var shown = (w.Sight.ActiveSelf, w.Target.ActiveSelf, w.Particle.ActiveSelf, w.Panel.ActiveSelf, w.Anim.GetBool("Check"), w.Volume.Profile, w.Ik.Weight);
        Time.TimeScale = 0f;
        float pausedAt = Time.Now;
        // The longest phase tested here lasts 6 s, so twenty seconds would carry an unpaused cycle
        // well out of it.
        Seconds(20f);
        Assert.Equal(phase, w.Eye.Phase);
        Assert.Equal(shown, (w.Sight.ActiveSelf, w.Target.ActiveSelf, w.Particle.ActiveSelf, w.Panel.ActiveSelf, w.Anim.GetBool("Check"), w.Volume.Profile, w.Ik.Weight));
        Assert.Equal(pausedAt, Time.Now);

        Time.TimeScale = 1f;
        Assert.True(Runtime.RunUntil(() => w.Eye.Phase != phase, 60 * 10));
        // Time.Now stands still at a time scale of zero, as checked above, so the pause adds
        // nothing to this difference.
        float length = Time.Now - began;
        // Calm has no fixed length, so it is held to the nearest whole second and then to its
        // range of 3 to 6.
        float expected = phase switch
        {
            EyesightPhase.Warning => Eyesight.WarningSeconds,
            EyesightPhase.LookTail => Eyesight.LookTailSeconds,
            EyesightPhase.TurnAway => Eyesight.TurnAwaySeconds,
            _ => MathF.Round(length),
        };
        Assert.InRange(length, expected - 0.02f, expected + 0.02f);
        if (phase == EyesightPhase.Calm)
        {
            Assert.InRange(expected, 3f, 6f);
        }
    }

    [Fact]
    public void WholeCyclesOfLookingRoundAllocateNothing()
    {
        var w = Build();

        // Restarting a panel animation rebuilds its tween, which is the tween system's own cost, not the watcher's.
        w.Sight2.Id = "Other";
        // The first pass through the cycle takes at most 21 s, so whatever is set up on first use
        // is in place before counting starts.
        Seconds(25f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int looks = 0;
        var phase = w.Eye.Phase;
        for (int i = 0; i < 45 * 60; i++)
        {
            Frames(1);
            // Counts entries into Look, not frames spent in it. Two of the longest cycles take 42
            // s, so 45 s must show at least two.
            looks += w.Eye.Phase == EyesightPhase.Look && phase != EyesightPhase.Look ? 1 : 0;
            phase = w.Eye.Phase;
        }

        // Read before the asserts, whose message strings would otherwise be counted too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(looks >= 2, $"only {looks} looks in 45 s");
        Assert.Equal(0L, allocated);
    }

    [Theory]
    [InlineData(false, true, "no sight volume")]
    [InlineData(true, false, "no look-at IK")]
    public void AWatcherWithoutItsSightOrItsIkSaysSoOnceAndKeepsCycling(bool withSight, bool withIk, string complaint)
    {
        var w = Build(withSight, withIk);
        int changes = 0;
        var phase = w.Eye.Phase;
        for (int i = 0; i < 45 * 60; i++)
        {
            Frames(1);
            changes += w.Eye.Phase != phase ? 1 : 0;
            phase = w.Eye.Phase;
        }

        // Even the slowest cycle makes five changes in 21 s, so fewer in 45 s means the missing
        // reference stopped it.
        Assert.True(changes >= 5, $"the cycle changed phase only {changes} times in 45 s");
        // Single fails on no match as well as on several, so the warning must be logged, and not
        // again on later cycles.
        Assert.Single(Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains(complaint, StringComparison.Ordinal) && l.Contains("Watcher", StringComparison.Ordinal));
        Assert.Empty(Errors);
    }
}
