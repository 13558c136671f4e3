/*
 * Covers the HUD's focus state and the fader that follows it. Focus changes control and touch
 * blocking at once, while the alpha of the control and indicator groups moves only on the HUD's
 * ticks, by one unit per game second. Tests therefore wait 1.2 seconds after Boot when they need
 * the opening fade to be finished. The rest checks that held fingers are released, empty groups
 * are tolerated and mission panels keep the focus.
 */
using Brackwater.Engine.Input;
using Tarn;

namespace Brackwater.Game.Tests.Hud;

public class FocusAndFaderTests : HudTest
{
    private static ControllerInputManager Controller => GameManager.Instance!.Controller!;

    private static Brackwater.Engine.UI.CanvasGroup Controls => Hud.ControlsGroup!;

    [Fact]
    public void TheControlsFadeInOverTheFirstSecondOfTheLevel()
    {
        Boot();
        // Boot may already have run a tick or so, hence a margin of two frames instead of an exact
        // zero.
        Assert.InRange(Controls.Alpha, 0f, 2 * Frame);

        Seconds(0.5f);
        Assert.InRange(Controls.Alpha, 0.45f, 0.55f);

        // Only the controls start hidden; the indicators are already where the fader wants them.
        Assert.Equal(1f, Hud.HUDIndicatorGroup!.Alpha);

        Seconds(0.6f);
        Assert.Equal(1f, Controls.Alpha);
        Assert.Equal(1f, Hud.HUDIndicatorGroup.Alpha);
    }

    /// <summary>
    /// The distance faded is time scale times seconds: 0.5 * 1 leaves 0.5, and a paused game leaves
    /// the groups at 1 however long it waits.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0f, 2f, 1f)]
    public void FocusFadesTheControlsOutAtOneAlphaUnitPerGameSecond(float timeScale, float seconds, float expected)
    {
        Boot();
        Seconds(1.2f);
        Time.TimeScale = timeScale;

        Hud.Focus(true);
        Seconds(seconds);

        Assert.Equal(expected, Controls.Alpha, 0.05f);
        Assert.Equal(expected, Hud.HUDIndicatorGroup!.Alpha, 0.05f);
    }

    [Fact]
    public void FocusTakesControlAndTouchesAndUnfocusGivesThemBack()
    {
        Boot();
        var gate = Find("Controls").GetComponent<ControlsTouchGate>()!;

        Hud.Focus(true);
        Assert.True(Hud.isFocus);
        Assert.False(Controller.CanControl);
        Assert.False(Controls.BlocksRaycasts);
        Assert.False(gate.AllowsTouches);

        Hud.Focus(false);
        Assert.False(Hud.isFocus);
        Assert.True(Controller.CanControl);
        Assert.True(gate.AllowsTouches);
    }

    [Fact]
    public void FocusOnAndOffInOneFrameReturnsControlAtOnceAndNeverLowersTheControls()
    {
        Boot();
        Seconds(1.2f);

        Hud.Focus(true);
        // No tick runs between the two calls, so the fader never sees the focused state and alpha
        // has nothing to recover from.
        Hud.Focus(false);
        Frames(10);

        Assert.True(Controller.CanControl);
        Assert.Equal(1f, Controls.Alpha);
    }

    [Fact]
    public void AFocusedHudStopsTheTouchControlsFromTakingFingers()
    {
        var input = new ScriptedInputProvider();
        Boot();
        // The input system is reached through the running game, so the scripted provider is put in
        // after Boot.
        Runtime.System<InputSystem>().Provider = input;
        var jump = Find("Jump").GetComponent<Brackwater.Engine.Input.TouchButton>()!;

        input.TouchDown(1, new Vector2(100, 100));
        Frames(1);
        Assert.True(jump.IsHeld);

        // Focus has to release a finger that is already down, not only refuse new ones.
        Hud.Focus(true);
        Frames(1);
        Assert.False(jump.IsHeld);

        input.TouchUp(1);
        Frames(1);
        // A new finger at the same spot shows that the button stays closed for as long as the
        // focus lasts.
        input.TouchDown(2, new Vector2(100, 100));
        Frames(1);
        Assert.False(jump.IsHeld);
    }

    [Fact]
    public void TheFaderSkipsGroupsTheSceneLeftEmpty()
    {
        Boot();
        // Control must still be taken when there is nothing to fade, and the ticks must run
        // without an error.
        Hud.ControlsGroup = null;
        Hud.HUDIndicatorGroup = null;

        Hud.Focus(true);
        Frames(5);

        Assert.False(Controller.CanControl);
        Assert.Empty(Errors);
    }

    [Fact]
    public void TheFaderRunsFromTheTickChainOnlyWhileTheHudIsEnabled()
    {
        Boot();
        var chain = GameManager.Instance!.m_TickUpdate;
        Assert.True(chain.Contains(Hud.TickUpdate));
        Seconds(0.25f);
        float before = Controls.Alpha;

        // Alpha is only about a quarter of the way up here, so it would visibly move on if the HUD
        // were still being ticked.
        Hud.Enabled = false;
        Assert.False(chain.Contains(Hud.TickUpdate));
        Seconds(0.25f);
        Assert.Equal(before, Controls.Alpha);
    }

    [Fact]
    public void MissionPanelsOpenAndKeepTheFocus()
    {
        Boot();
        Hud.MissionComplete(10);
        Assert.True(Hud.MissionCompletePanel!.ActiveSelf);
        Assert.False(Controller.CanControl);

        // The second panel opens while the first still holds the focus, and nothing in between
        // gives it back.
        Hud.MissionFailed();
        Assert.True(Hud.MissionFailedPanel!.ActiveSelf);
        Assert.True(Hud.isFocus);
    }

    [Fact]
    public void InitHidesTheActionButton()
    {
        Boot();
        Assert.False(Hud.ActionButton!.Object.ActiveSelf);
        Assert.Same(GameManager.Instance, Hud.gameManager);
        Assert.Same(SceneDataHandler.Instance, Hud.DataHandler);
    }
}
