/*
 * Plays cutscenes in a small built level and checks what the timeline manager does to the player,
 * the camera and the skip button before, during and after them. The shared helper loads the level
 * and runs one frame, and each test then drives it through the level's controller or its skip
 * button. Most checks on starting come straight after Play with no frame between, so that work has
 * to happen inside the call. Checks on following the model, ending and handing control back first
 * let frames or seconds pass.
 */
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Sequencer;
using Tarn;

namespace Brackwater.Game.Tests.Timeline;

public class TimelineManagerTests : GameTest
{
    /// <summary>
    /// Builds the level inside the scene load, then runs one frame, because callers read the
    /// manager's singleton and its player straight away and call nothing else to set it up.
    /// </summary>
    private static CutsceneLevel Level(Cutscene asset, bool skipAble = true)
    {
        var level = new CutsceneLevel();
        LoadScene("Level", b => level.Build(b, asset, skipAble));
        Frames(1);
        return level;
    }

    [Fact]
    public void InitTakesThePlayersHandlerAndHidesTheSkipButton()
    {
        var level = Level(CutsceneLevel.Walk());
        Assert.Same(level.Player.GetComponent<TimelineHandler>(), level.Manager.Player);
        Assert.Same(level.Look, level.Manager.LIK);
        Assert.False(level.Skip.Object.ActiveSelf);
        Assert.Same(level.Manager, TimelineManager.Instance);
    }

    /// <summary>
    /// No frame runs between Play and the first block of checks, so the switch into cutscene mode
    /// must be complete when Play returns. Deferring any of it to a later frame would break this
    /// test.
    /// </summary>
    [Fact]
    public void PlayingPutsThePlayerIntoCutsceneModeAndHandsTheModelToTheSequencer()
    {
        var level = Level(CutsceneLevel.Walk());
        level.Controller.Play();

        Assert.True(level.Director.Object.ActiveSelf);
        Assert.True(level.Director.IsPlaying);
        Assert.Same(level.Director, level.Manager.playableDirector);
        Assert.True(level.Manager.IsTimelinePlaying);
        Assert.True(level.Skip.Object.ActiveSelf);
        Assert.False(level.Game.Controller!.CanControl);
        Assert.True(UIManager.Instance!.isFocus);
        Assert.Null(level.RootAnimator.controller);
        Assert.False(level.Grounder.Enabled);
        Assert.False(level.Look.Enabled);
        Assert.Null(level.Model.Transform.Parent);
        Assert.Same(level.Model, level.Director.GetGenericBinding("Player"));
        Assert.Equal(CameraUpdateTiming.Smart, level.Brain.UpdateTiming);

        // While it plays the root follows the model the cutscene moves.
        Seconds(1f);
        Assert.True(Vector3.Distance(level.Model.Transform.Position, level.Player.Transform.Position) < 1e-4f);
        // Guards the distance check above: two transforms that both stood still would also be
        // close together, so the root must have really travelled along X.
        Assert.True(level.Player.Transform.Position.X > 1f);
    }

    [Fact]
    public void SkippingJumpsToJustBeforeTheEndAndTheEndingStillPlaysOut()
    {
        var level = Level(CutsceneLevel.Walk());
        level.Controller.Play();
        Frames(6);

        level.Skip.Click();
        // Read before another frame runs, so the click itself must move the director's time. It
        // lands 0.1 s short of the end rather than on it, which leaves the normal ending something
        // to play through.
        Assert.Equal(level.Director.Duration - 0.1d, level.Director.Time, 5);
        Frames(1);
        Assert.True(level.Director.Object.ActiveSelf);

        // The last tenth of a second plays, then the cutscene switches itself off.
        Frames(8);
        Assert.False(level.Director.Object.ActiveSelf);
        Assert.False(level.Skip.Object.ActiveSelf);
        Assert.False(level.Manager.IsTimelinePlaying);
        Assert.True(level.Door.ActiveSelf);
    }

    [Fact]
    public void AfterTheCutsceneTheModelIsBackUnderTheRootWhereTheCutsceneLeftItAndControlReturns()
    {
        var level = Level(CutsceneLevel.Walk());
        level.Controller.Play();
        // Has to outlast the whole walk. The inactive director checked next shows that the
        // cutscene ended by itself, since nothing here skips or stops it.
        Seconds(2.5f);

        Assert.False(level.Director.Object.ActiveSelf);
        Assert.Same(level.Player.Transform, level.Model.Transform.Parent);
        // Putting the model back under the root is not enough: it must also be the first child
        // again, so a plain reparent that appends it after other children would fail.
        Assert.Equal(0, level.Player.Transform.ChildList.IndexOf(level.Model.Transform));
        Assert.Equal(Vector3.Zero, level.Model.Transform.LocalPosition);
        // The model's local position is zero by now, so the root has to carry the place where the
        // cutscene ended. Clearing the local pose without moving the root first would snap the
        // character back to where it started.
        Assert.True(Vector3.Distance(CutsceneLevel.EndPlace, level.Player.Transform.Position) < 1e-3f, $"root at {level.Player.Transform.Position}, model at {level.Model.Transform.Position}");
        Assert.Equal(90f, level.Player.Transform.EulerAngles.Y, 1);
        Assert.True(level.Game.Controller!.CanControl);
        Assert.Same(level.Normal, level.RootAnimator.controller);
        Assert.True(level.Grounder.Enabled);
        Assert.True(level.Look.Enabled);
        Assert.Equal(CameraUpdateTiming.FixedStep, level.Brain.UpdateTiming);
    }

    [Fact]
    public void ACutsceneThatCannotBeSkippedNeverShowsTheButton()
    {
        var level = Level(CutsceneLevel.Walk(), skipAble: false);
        level.Controller.Play();
        Assert.False(level.Skip.Object.ActiveSelf);
        Assert.True(level.Manager.IsTimelinePlaying);
    }

    /// <summary>
    /// Play has to replace the run-time listeners, not add to them. Appending would leave three
    /// here: the stray one and one for each of the two plays.
    /// </summary>
    [Fact]
    public void TheSkipButtonKeepsOnlyTheLatestCutscenesSkipAsItsRunTimeListener()
    {
        var level = Level(CutsceneLevel.Walk());
        level.Skip.OnClick.AddListener(() => Log.Info("stray"));
        level.Controller.Play();
        Frames(1);
        // Switched off between the plays, so the second Play starts from an inactive director as
        // the first one did.
        level.Director.Object.SetActive(false);
        level.Controller.Play();
        Assert.Equal(1, level.Skip.OnClick.ListenerCount);
        level.Skip.Click();
        Assert.DoesNotContain("log: stray", Lines);
    }

    /// <summary>
    /// The asset has a door track, sometimes a camera track, and no player track. Binding must
    /// leave the door as the level bound it, add no player entry for a stream the asset lacks, and
    /// bind the camera only when its track exists.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void BindingTouchesOnlyThePlayerAndCameraStreams(bool withCamera, bool cameraBound)
    {
        var asset = new Cutscene("Doors") { FixedDuration = 1f };
        asset.Add(new ActivationTrack { StreamName = "Door" }).Range(0f, 1f);
        if (withCamera)
        {
            asset.Add(new CameraShotTrack { StreamName = "Camera" });
        }

        var level = Level(asset);
        // Runs the binding step alone, without Play, so nothing else can account for the bindings
        // checked below.
        level.Controller.PlayerSet();

        Assert.Same(level.Door, level.Director.GetGenericBinding("Door"));
        Assert.Null(level.Director.GetGenericBinding("Player"));
        Assert.Equal(cameraBound, level.Director.GetGenericBinding("Camera") == level.Brain);
    }

    /// <summary>
    /// The flag has to be cleared before Play, which reads it to decide whether to bind the player.
    /// The cutscene still plays, only without a player binding.
    /// </summary>
    [Fact]
    public void WithoutSetPlayerTheSceneBindingsStand()
    {
        var level = Level(CutsceneLevel.Walk());
        level.Controller.SetPlayer = false;
        level.Controller.Play();
        Assert.Null(level.Director.GetGenericBinding("Player"));
        Assert.True(level.Director.IsPlaying);
    }
}
