/*
 * Runs the Director frame by frame and checks its clock, wrap modes, markers and the effect of
 * each track on its bound object. A typical test builds a cutscene in code, gets an inactive
 * director from MakeDirector, adds bindings or listeners, and then switches the object on, which
 * starts the play. Step then advances the runtime by frames of 1/60 s, so a frame count divided by
 * 60 gives the expected time. Nothing may be bound late: a director that is already playing could
 * miss it.
 */
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Events;
using Brackwater.Engine.Sequencer;

namespace Brackwater.Engine.Tests.Sequencer;

public class DirectorTests : EngineTest
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The object is switched off before the component is added and is returned that way, so
    /// PlayOnAwake cannot start the play until the caller has finished the set-up and calls
    /// SetActive(true).
    /// </summary>
    private static Director MakeDirector(Cutscene asset, DirectorWrapMode wrap = DirectorWrapMode.Hold, bool play = true)
    {
        var o = new SceneObject("Cutscene");
        o.SetActive(false);
        var d = o.AddComponent<Director>();
        d.Asset = asset;
        d.WrapMode = wrap;
        d.PlayOnAwake = play;
        return d;
    }

    private static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(Frame);
        }
    }

    /// <summary>Records each marker pass with the director's time when it fired.</summary>
    private static List<(string Name, double Time)> Listen(Director d, params string[] names)
    {
        // The returned list is live: it is empty at first and fills while the caller steps the
        // director.
        var fired = new List<(string, double)>();
        foreach (var name in names)
        {
            var ev = new SceneEvent();
            // The loop variable is new for each name, so every listener records its own. The time
            // is read when the marker fires, not when the listener is added.
            ev.AddListener(() => fired.Add((name, d.Time)));
            d.Signals.Add(new DirectorSignal { Name = name, Events = ev });
        }

        return fired;
    }

    /// <summary>
    /// The times cover the very start, a time on a frame, one between frames and the very end. For
    /// 1.01 s, frame 60 is at 1.0 s and too early, so the marker belongs to frame 61 at about 1.017
    /// s.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1.01f)]
    [InlineData(2f)]
    public void MarkerFiresOnceAtTheFirstFrameThatReachesIt(float at)
    {
        var asset = new Cutscene("m") { FixedDuration = 2f };
        asset.Add(new MarkerTrack()).At(at, "Hit");
        var d = MakeDirector(asset);
        var fired = Listen(d, "Hit");
        d.Object.SetActive(true);

        // 200 frames are about 3.3 s, well past the 2 s length. The director holds its last frame
        // for the rest, so a marker at 2 s that fired again on each held frame would be caught.
        Step(200);

        var only = Assert.Single(fired);
        // The small margin absorbs rounding in the summed frame times.
        Assert.True(only.Time >= at - 1e-6, $"fired at {only.Time}, before {at}");
        Assert.True(only.Time < at + Frame + 1e-6, $"fired at {only.Time}, a frame late for {at}");
    }

    [Fact]
    public void MarkersFireInTimeOrderAndEachSignalRunsItsOwnList()
    {
        var asset = new Cutscene("m") { FixedDuration = 3f };
        // B is added before A though it comes later, so the expected order can only come from the
        // marker times.
        asset.Add(new MarkerTrack()).At(2f, "B").At(1f, "A");
        var d = MakeDirector(asset);
        var fired = Listen(d, "A", "B", "Unused");
        d.Object.SetActive(true);
        Step(200);
        Assert.Equal<string>(["A", "B"], fired.Select(f => f.Name));
    }

    [Fact]
    public void LoopingPlayFiresItsMarkersOncePerLap()
    {
        var asset = new Cutscene("m") { FixedDuration = 1f };
        asset.Add(new MarkerTrack()).At(0.5f, "Tick");
        var d = MakeDirector(asset, DirectorWrapMode.Loop);
        var fired = Listen(d, "Tick");
        d.Object.SetActive(true);
        // 190 frames are about 3.17 s. The marker is passed at 0.5, 1.5 and 2.5 s of running time
        // and would next be due at 3.5 s, so three laps count.
        Step(60 * 3 + 10);
        Assert.Equal(3, fired.Count);
        Assert.True(d.IsPlaying);
        Assert.InRange(d.Time, 0d, 1d);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void JumpingPastAMarkerFiresItOnlyWhenRetroactive(bool retroactive, int expected)
    {
        var asset = new Cutscene("m") { FixedDuration = 5f };
        asset.Add(new MarkerTrack()).At(2f, "Door", retroactive);
        var d = MakeDirector(asset);
        var fired = Listen(d, "Door");
        d.Object.SetActive(true);
        Step(3);
        // The jump goes from about 0.05 s to 4 s, over the marker at 2 s. Three more frames bring
        // the time to about 4.05 s, which shows that the play carries on from where it was put.
        d.Time = 4f;
        Step(3);
        Assert.Equal(expected, fired.Count);
        Assert.InRange(d.Time, 4d, 4.1d);
    }

    /// <summary>
    /// A range includes its start and excludes its end: 1.0 s shows the object and 2.0 s does not.
    /// The exception is 3.5 s, where the range ends together with the cutscene, so the object stays
    /// visible on the last frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1.0f, true)]
    [InlineData(1.9f, true)]
    [InlineData(2.0f, false)]
    [InlineData(2.9f, true)]
    [InlineData(3.5f, true)]
    public void ActivationTrackShowsItsObjectOnlyInsideItsRanges(float time, bool expected)
    {
        var prop = new SceneObject("Prop");
        prop.SetActive(false);
        var asset = new Cutscene("a") { FixedDuration = 3.5f };
        asset.Add(new ActivationTrack { StreamName = "Prop" }).Range(1f, 2f).Range(2.5f, 3.5f);
        var d = MakeDirector(asset, play: false);
        d.SetGenericBinding("Prop", prop);
        d.Object.SetActive(true);
        d.Play();
        // Pausing keeps the clock where the test puts it, and Evaluate applies that time at once,
        // without a frame being run.
        d.Pause();
        d.Time = time;
        d.Evaluate();
        Assert.Equal(expected, prop.ActiveSelf);
    }

    /// <summary>
    /// The prop starts inactive and is active when the play stops. Revert therefore gives false,
    /// the state before the play, and LeaveAsIs gives true, the state the clip left.
    /// </summary>
    [Theory]
    [InlineData(PostPlaybackState.Revert, false)]
    [InlineData(PostPlaybackState.Active, true)]
    [InlineData(PostPlaybackState.Inactive, false)]
    [InlineData(PostPlaybackState.LeaveAsIs, true)]
    public void ActivationTrackLeavesItsObjectAsToldWhenThePlayStops(PostPlaybackState after, bool expected)
    {
        var prop = new SceneObject("Prop");
        prop.SetActive(false);
        var asset = new Cutscene("a") { FixedDuration = 2f };
        asset.Add(new ActivationTrack { StreamName = "Prop", PostPlayback = after }).Range(0f, 2f);
        var d = MakeDirector(asset);
        d.SetGenericBinding("Prop", prop);
        d.Object.SetActive(true);
        // About 0.17 s in, so the stop comes in the middle of the range and not at the cutscene's
        // end.
        Step(10);
        Assert.True(prop.ActiveSelf);
        d.Stop();
        Assert.Equal(expected, prop.ActiveSelf);
    }

    [Fact]
    public void WrapNoneStopsAfterPlayingTheLastFrame()
    {
        var target = new SceneObject("Mover");
        // No fixed duration is set, so the length is that of the last key, 1 s.
        var asset = new Cutscene("t");
        var track = asset.Add(new TransformTrack { StreamName = "Mover" });
        track.Key(0f, Vector3.Zero, Vector3.Zero).Key(1f, new Vector3(4, 0, 0), new Vector3(0, 90, 0));
        var d = MakeDirector(asset, DirectorWrapMode.None);
        d.SetGenericBinding("Mover", target);
        int stops = 0;
        d.Stopped += _ => stops++;
        d.Object.SetActive(true);

        // Half of the way from 0 to 4 is 2; the range allows for a frame or so either way.
        Step(30);
        Assert.InRange(target.Transform.Position.X, 1.9f, 2.1f);
        Step(40);
        Assert.Equal(DirectorState.Stopped, d.State);
        Assert.Equal(1, stops);
        // The exact end value shows that the last frame is applied at 1 s itself. Stopping without
        // it would leave the mover at the frame before, a little short of 4.
        Assert.Equal(4f, target.Transform.Position.X, 4);
        Assert.Equal(90f, target.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void HoldKeepsPlayingOnTheLastFrame()
    {
        var asset = new Cutscene("h") { FixedDuration = 1f };
        var d = MakeDirector(asset, DirectorWrapMode.Hold);
        d.Object.SetActive(true);
        // Two seconds for a one-second cutscene: the time must stop at 1 while the state stays
        // playing.
        Step(120);
        Assert.True(d.IsPlaying);
        Assert.Equal(1d, d.Time, 6);
    }

    [Theory]
    [InlineData(DirectorWrapMode.Hold)]
    [InlineData(DirectorWrapMode.None)]
    public void ACutsceneThatSwitchesItselfOffHidesItsObjectAtItsEnd(DirectorWrapMode wrap)
    {
        var asset = new Cutscene("s") { FixedDuration = 1f, SwitchOffAtEnd = true };
        var d = MakeDirector(asset, wrap);
        d.Object.SetActive(true);
        // 55 frames are about 0.92 s, just before the end, and ten more reach about 1.08 s. The
        // switch-off ends the play under Hold too, which would otherwise go on playing.
        Step(55);
        Assert.True(d.Object.ActiveSelf);
        Step(10);
        Assert.False(d.Object.ActiveSelf);
        Assert.Equal(DirectorState.Stopped, d.State);
    }

    [Fact]
    public void TimeStandsStillWhilePausedOrWithTheGamePausedUnlessUnscaled()
    {
        var asset = new Cutscene("p") { FixedDuration = 10f };
        var scaled = MakeDirector(asset);
        var unscaled = MakeDirector(asset);
        unscaled.UseUnscaledTime = true;
        scaled.Object.SetActive(true);
        unscaled.Object.SetActive(true);
        Step(60);
        double s0 = scaled.Time;
        // The time scale is global, so it is put back in a finally block; otherwise a failed
        // assertion would leave the game's time frozen for whatever runs next.
        Time.TimeScale = 0f;
        try
        {
            Step(60);
            Assert.Equal(s0, scaled.Time, 6);
            // The unscaled director has run through both blocks of 60 frames, about 2 s, while the
            // scaled one still stands where the first block left it.
            Assert.InRange(unscaled.Time, 1.9d, 2.1d);
        }
        finally
        {
            Time.TimeScale = 1f;
        }

        scaled.Pause();
        Step(30);
        Assert.Equal(s0, scaled.Time, 6);
        scaled.Resume();
        Step(30);
        // Only the 30 frames after Resume count, about 0.5 s; the 30 paused frames must not be
        // caught up.
        Assert.InRange(scaled.Time, s0 + 0.45d, s0 + 0.55d);
    }

    [Fact]
    public void HidingTheDirectorStopsThePlayAndShowingItAgainStartsOver()
    {
        var asset = new Cutscene("r") { FixedDuration = 10f };
        var d = MakeDirector(asset);
        d.Object.SetActive(true);
        Step(60);
        d.Object.SetActive(false);
        Assert.Equal(DirectorState.Stopped, d.State);
        d.Object.SetActive(true);
        Step(1);
        Assert.True(d.IsPlaying);
        // One frame is about 0.017 s, so the limit of 0.02 leaves room for a fresh start only, not
        // for carrying on from 1 s.
        Assert.InRange(d.Time, 0d, 0.02d);
    }

    [Fact]
    public void CameraShotOverridesTheBrainOnlyWhileItsClipPlays()
    {
        var brain = new SceneObject("Brain").AddComponent<CameraBrain>();
        // With cuts the brain's own camera changes take no time, so the positions below can be
        // compared directly.
        brain.DefaultBlend = CameraBlendDefinition.Cut;
        brain.UpdateTiming = CameraUpdateTiming.LateFrame;
        var game = new SceneObject("GameCam").AddComponent<VirtualCamera>();
        game.Priority = 10;
        game.Transform.Position = new Vector3(0, 2, -5);
        var shot = new SceneObject("Shot").AddComponent<VirtualCamera>();
        // The game camera has priority 10, so this one cannot win by priority and goes live only
        // through the track's override.
        shot.Priority = 0;
        shot.Transform.Position = new Vector3(10, 3, 0);

        var asset = new Cutscene("c") { FixedDuration = 4f };
        asset.Add(new CameraShotTrack { StreamName = "Camera" }).Shot(1f, 2f, "CloseUp");
        var d = MakeDirector(asset);
        d.SetGenericBinding("Camera", brain);
        // The name given to the shot is looked up in the same bindings as the stream names.
        d.SetGenericBinding("CloseUp", shot);
        d.Object.SetActive(true);

        // The three checks fall at 0.5 s, before the clip starts at 1 s, at 1.5 s, inside it, and
        // at about 3.17 s, after it.
        Step(30);
        Assert.False(brain.HasOverride);
        Assert.Equal(game.Transform.Position, brain.OutputPosition);

        Step(60);
        Assert.True(brain.HasOverride);
        Assert.True(brain.IsLive(shot));
        Assert.True(Vector3.Distance(shot.Transform.Position, brain.OutputPosition) < 1e-3f);

        Step(100);
        Assert.False(brain.HasOverride);
        Assert.True(Vector3.Distance(game.Transform.Position, brain.OutputPosition) < 1e-3f);
    }

    [Fact]
    public void CameraShotEasesInFromTheGameCameraAndStoppingReleasesIt()
    {
        var brain = new SceneObject("Brain").AddComponent<CameraBrain>();
        brain.DefaultBlend = CameraBlendDefinition.Cut;
        brain.UpdateTiming = CameraUpdateTiming.LateFrame;
        var game = new SceneObject("GameCam").AddComponent<VirtualCamera>();
        game.Priority = 10;
        game.Transform.Position = Vector3.Zero;
        var shot = new SceneObject("Shot").AddComponent<VirtualCamera>();
        shot.Priority = 0;
        shot.Transform.Position = new Vector3(10, 0, 0);

        var asset = new Cutscene("c") { FixedDuration = 4f };
        asset.Add(new CameraShotTrack { StreamName = "Camera" }).Shot(0f, 4f, "Shot", easeIn: 2f);
        var d = MakeDirector(asset);
        d.SetGenericBinding("Camera", brain);
        d.SetGenericBinding("Shot", shot);
        d.Object.SetActive(true);
        // One second into a two-second ease gives a weight of about 0.5, so the output is near x =
        // 5. The range also admits the value of one frame earlier, about 4.9.
        Step(60);

        // Half way through the ease the output lies between the two cameras.
        Assert.InRange(brain.OutputPosition.X, 4.6f, 5.1f);
        d.Stop();
        // One more frame lets the brain, which is set to update late in the frame, move its output
        // back to the game camera at the origin.
        Step(1);
        Assert.False(brain.HasOverride);
        Assert.True(brain.OutputPosition.Length() < 1e-3f);
    }

    [Fact]
    public void PlayWithoutACutsceneOrWhileHiddenWarnsAndDoesNothing()
    {
        var o = new SceneObject("Empty");
        var d = o.AddComponent<Director>();
        // The object is active here, so the missing cutscene is the only reason for the refusal;
        // below, a cutscene is set and the hidden object is the reason.
        d.Play();
        Assert.Equal(DirectorState.Stopped, d.State);
        d.Asset = new Cutscene("x") { FixedDuration = 1f };
        o.SetActive(false);
        d.Play();
        Assert.Equal(DirectorState.Stopped, d.State);
        // One warning for each refused Play, and no others.
        Assert.Equal(2, Lines.Count(l => l.StartsWith("warning: ", StringComparison.Ordinal)));
    }
}
