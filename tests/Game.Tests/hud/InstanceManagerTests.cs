/*
 * Tests InstanceManager as a single entry point that passes calls on to the HUD, the player, the
 * cameras and the input layer. The tests boot a level, call an operation through Facade and check
 * the state of the part it should have reached. What the fixture does not build, such as a camera
 * rig, a navigation system or a scripted input provider, is added after Boot.
 */
using Brackwater.Engine.Audio;
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Input;
using Brackwater.Engine.Tween;
using Tarn;

namespace Brackwater.Game.Tests.Hud;

public class InstanceManagerTests : HudTest
{
    private static InstanceManager Facade => InstanceManager.Instance!;

    [Fact]
    public void ChangeHintTwiceShowsTheSecondTextAndRestartsTheOpeningEachTime()
    {
        Boot();
        var panel = Hud.HintPanel!;
        Facade.ChangeHint("Find the key");
        Assert.True(panel.Object.ActiveSelf);
        // Twelve frames are 0.2 seconds, half of the 0.4 second opening that starts at scale 0.4.
        // The upper bound lies above 1, so a scale that overshoots is accepted.
        Frames(12);
        var halfway = panel.Transform.LocalScale.X;
        Assert.InRange(halfway, 0.41f, 1.2f);

        Facade.ChangeHint("Open the door");
        Frames(1);

        Assert.Equal("Open the door", Hud.HintTxt!.Text);
        // One frame into a restarted opening the scale is back near 0.4. Had the first opening
        // simply gone on, it would not have dropped below the halfway value.
        Assert.True(panel.Transform.LocalScale.X < halfway);
        Assert.True(panel.IsPlaying);
    }

    [Fact]
    public void AttackButtonOffShowsTheRunButtonAndStillSwitchesThePlayerToRunning()
    {
        Boot();
        var controller = GameManager.Instance!.Controller!;
        Assert.False(controller.IsRunning);

        Facade.AttackButton(false);

        Assert.False(Hud.AttackButton!.ActiveSelf);
        Assert.True(Hud.RunButton!.ActiveSelf);
        Assert.True(controller.IsRunning);

        Facade.AttackButton(true);
        Assert.True(Hud.AttackButton.ActiveSelf);
        Assert.False(Hud.RunButton.ActiveSelf);
        // Running is switched on by AttackButton(false) but not switched off by
        // AttackButton(true); only the two buttons swap back.
        Assert.True(controller.IsRunning);
    }

    [Fact]
    public void PauseOpensThePanelHidesTheOverlayAndClicksAndResumeBringsTheOverlayBack()
    {
        Boot();
        var overlay = Facade.TimelineCanvas!;

        Facade.Pause();

        Assert.True(Hud.PausePanel!.ActiveSelf);
        Assert.False(overlay.ActiveSelf);
        // Pause also plays the button click, and the voice exists as soon as the call returns,
        // without a frame in between.
        Assert.Contains(Runtime.System<AudioSystem>().Voices, v => v.Clip == Hud.ButtonSound);

        Hud.Resume();
        Assert.True(overlay.ActiveSelf);
        // Resume restores the overlay but has not hidden the pause panel when it returns, so code
        // must not take an active panel to mean that the game is still paused.
        Assert.True(Hud.PausePanel.ActiveSelf);
    }

    [Fact]
    public void WithoutAClickSoundPressingAButtonPlaysNothing()
    {
        Boot();
        // PressButton must cope with a null clip by starting no voice.
        Hud.ButtonSound = null;
        Hud.PressButton();
        Assert.Empty(Runtime.System<AudioSystem>().Voices);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheShowAndHideOperationsReachTheirHudParts(bool state)
    {
        Boot();
        Facade.HideInfo(state);
        Facade.TouchButton(state);
        Facade.ControllerState(state);
        Facade.CanvasState(state);
        // Called once before the canvas is assigned and once after: the first call must get by
        // without one, the second must switch the overlay.
        Hud.TimelineCanvasHandle(state);
        Hud.TimelineCanvas = Facade.TimelineCanvas;
        Hud.TimelineCanvasHandle(state);

        Assert.Equal(state, Hud.HintButton!.ActiveSelf);
        Assert.Equal(state, Hud.TouchButton!.ActiveSelf);
        Assert.Equal(state, Hud.Controls!.ActiveSelf);
        // MainCanvas sits on the same object as Controls. ControllerState switches that object,
        // while CanvasState switches the component, hence Enabled here and ActiveSelf above.
        Assert.Equal(state, Hud.MainCanvas!.Enabled);
        Assert.Equal(state, Facade.TimelineCanvas!.ActiveSelf);
    }

    [Fact]
    public void LastLevelSwapsTheNextButtonForTheRandomOne()
    {
        Boot();
        Facade.LastLevel();
        Assert.False(Hud.NextLevelBtn!.Object.ActiveSelf);
        Assert.True(Hud.RandomLevelBtn!.Object.ActiveSelf);
    }

    [Fact]
    public void UIFocusAndSwitchPlayerAndPlacementActOnThePlayer()
    {
        Boot();
        var player = GameManager.Instance!.Player!;
        var spot = new SceneObject("Spot").Transform;
        spot.Position = new Vector3(3, 0, 5);

        Facade.UIFocus(true);
        // Placement works while focus has taken control away from the player, and it moves the
        // transform at once.
        Facade.SetPlayerPosition(spot);
        Assert.False(GameManager.Instance.Controller!.CanControl);
        Assert.Equal(spot.Position, player.Transform.Position);

        Facade.SwitchPlayer(false);
        Assert.False(player.Object.ActiveSelf);
    }

    [Fact]
    public void VibrateAsksTheInputLayerForOneRumble()
    {
        var input = new ScriptedInputProvider();
        Boot();
        // Replaced after Boot and before the call, so the rumble is counted by this provider.
        Runtime.System<InputSystem>().Provider = input;

        Facade.Vibrate();
        // The two ad calls are made here to show that they add no vibration: the count stays at
        // one for all three calls.
        Facade.ShowAds();
        Facade.ShowRewarded();

        Assert.Equal(1, input.Vibrations);
    }

    [Fact]
    public void ChangeHudMeasuresTheIndicatorsFromTheNewPlayerAndSetsThemUpAgain()
    {
        Boot();
        var system = Find("Indicators").AddComponent<HudNavigationSystem>();
        var target = new SceneObject("Goal");
        target.Transform.Position = new Vector3(0, 0, 10);
        var element = target.AddComponent<HudNavigationElement>();
        Frames(1);
        // Taken after a frame, so set-up that belongs to the element's own start is not counted as
        // part of ChangeHud.
        int inits = element.Inits;
        var other = new SceneObject("Friend").Transform;
        other.Position = new Vector3(0, 0, 4);

        Facade.ChangeHud(other);

        Assert.Same(other, system.PlayerTransform);
        Assert.Equal(inits + 1, element.Inits);
        // The goal is at z = 10 and the new player at z = 4, which gives 6. The distance is
        // already up to date without another frame.
        Assert.Equal(6f, element.DistanceToPlayer, 1e-4f);
    }

    [Fact]
    public void TheCameraOperationsReachTheRig()
    {
        Boot();
        var rig = new SceneObject("Rig").AddComponent<CameraManager>();
        var brainObject = new SceneObject("Brain");
        rig.CameraBrain = brainObject.AddComponent<CameraBrain>();
        rig.MainCamera = new SceneObject("Main").AddComponent<OrbitCamera>();

        Facade.ChangeCamera();
        Facade.MainCameraState(false);
        Facade.ShakeCamera();

        // ChangeCamera leaves the brain with a cut as its default blend, so the switch is
        // immediate.
        Assert.True(rig.CameraBrain.DefaultBlend.IsCut);
        Assert.False(rig.MainCamera.Object.ActiveSelf);
        // ShakeCamera has no result checked here beyond not reporting an error.
        Assert.Empty(Errors);
    }

    [Fact]
    public void SkipLevelThroughTheFacadeClicksAndSkips()
    {
        Boot();
        // With four levels offered, level 0 is not the last, so skipping leads to level 1 and not
        // to a random one.
        Prefs.SetInt(PrefKeys.TotalLevels, 4);

        Facade.SkipLevel();

        // Both numbers are stored before the scene changes; the load itself is awaited in the last
        // line.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.UnlockLevel));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Activity));
        Assert.True(Hud.Loading!.ActiveSelf);
        Assert.NotEmpty(Runtime.System<AudioSystem>().Voices);
        Assert.True(RunUntilScene("L1"));
    }
}
