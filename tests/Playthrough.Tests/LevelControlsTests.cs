/*
 * Boots a shipped level headless, puts a scripted provider behind the input system and checks
 * which HUD controls answer keys, the gamepad and fingers. Tests that need a level call Start
 * first, which boots it, swaps the provider and waits out the fade; only then can Press or a touch
 * on _input reach anything. Input is seen when a frame runs, so each simulated press is followed
 * by Runtime.Run before its effect is asserted. Results are read from the running singletons and
 * from objects looked up by scene path.
 */
using Brackwater.Autoplay;
using Brackwater.Engine;
using Brackwater.Engine.Input;
using Brackwater.Engine.UI;
using Brackwater.Game;
using Tarn;

namespace Brackwater.Playthrough.Tests;

/// <summary>The shipped levels' HUD answering the keys and the gamepad the README lists.</summary>
public class LevelControlsTests() : BootedRunTest("controls")
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so held keys and fingers do not
    /// carry over. It has no effect until Start hands it to the input system.
    /// </summary>
    private readonly ScriptedInputProvider _input = new();

    /// <summary>
    /// Looked up at each use, so it belongs to the level running now. Start must have been called,
    /// since neither null is checked.
    /// </summary>
    private static SceneObject PausePanel => UIManager.Instance!.PausePanel!;

    private void Start(string scene)
    {
        Boot("--scene", scene, "--headless");
        Runtime.System<InputSystem>().Provider = _input;

        // The level fades in from black and, like a finger, a key reaches nothing until it is clear.
        Assert.True(Runtime.RunUntil(() => Objects.FindByName("Frame/Fade/Overlay")?.GetComponent<CanvasGroup>() is { BlocksRaycasts: false }, 300), "the fade-in never cleared");
        Runtime.Run(2);
    }

    /// <summary>
    /// Holds the named control for one frame, then releases it and runs another, so the game sees
    /// both edges and a second Press counts as a new one. A name outside the switch just runs two
    /// frames with nothing held.
    /// </summary>
    private void Press(string how)
    {
        switch (how)
        {
            case "Esc":
                _input.HoldKey(Key.Escape);
                break;
            case "E":
                _input.HoldKey(Key.E);
                break;
            case "start":
                _input.GamepadConnected = true;
                _input.HoldGamepadButton(GamepadButton.Start);
                break;
        }

        Runtime.Run(1);
        _input.ReleaseKey(Key.Escape);
        _input.ReleaseKey(Key.E);
        _input.ReleaseGamepadButton(GamepadButton.Start);
        Runtime.Run(1);
    }

    [Fact]
    public void TheControlsCardSaysWhatTheReadmeSays()
    {
        // Both sides are static, so no level is booted. A line changed or reordered on one side
        // fails here until the other follows.
        Assert.Equal(ControlsTable.CardLines(), ControlBindings.CardLines);
    }

    [Theory]
    [InlineData("Esc")]
    [InlineData("start")]
    public void EscOrStartPausesTheLevelAndThenResumesIt(string how)
    {
        Start("Level1");
        Assert.False(PausePanel.ActiveSelf);

        Press(how);
        // ActiveInHierarchy also needs the parents active, so a panel switched on inside a hidden
        // HUD would fail.
        Assert.True(PausePanel.ActiveInHierarchy, "the pause panel did not open");
        Assert.Equal(0f, Time.TimeScale);

        // Held on the panel, not quitting the game, and the next press resumes.
        Runtime.Run(20);
        Assert.True(PausePanel.ActiveSelf);
        Press(how);
        Assert.False(PausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Runtime.QuitRequested);
    }

    [Fact]
    public void EscDoesNotPauseUnderTheMissionCompletePanel()
    {
        Start("Level1");
        // Opens the panel directly instead of playing the level through; the two frames let it
        // come up before the key goes down.
        UIManager.Instance!.MissionComplete(0);
        Runtime.Run(2);
        Press("Esc");
        Assert.False(PausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void InTheSquareETalksAndAdvancesTheTalkAndOnlyNextAndPauseStayUsable()
    {
        Start("Level2");
        var hud = UIManager.Instance!;
        var talkSpot = Objects.FindByName("Level")!.Transform.Find("SquareTalk/TalkSpot")!;
        // The cutscene is over when isFocus has cleared and the talk spot is active; moving her
        // earlier would place her while the cutscene still has the screen.
        Assert.True(Runtime.RunUntil(() => !hud.isFocus && talkSpot.Object.ActiveInHierarchy, 3000), "the opening cutscene never handed over");
        GameManager.Instance!.SetPlayerPosition(talkSpot);
        Assert.True(Runtime.RunUntil(() => AutoplayBot.CanPress(hud.ActionButton), 120), "the action button never came up at the talk spot");

        Press("E");
        var talk = DialogueManager.Instance!;
        Assert.True(talk.isDialoging, "E did not start the conversation");

        // A third of a second on, no stick or button is drawn any more, although the group's
        // own fade takes a second; the hint and its button went with them.
        Runtime.Run(20);
        foreach (var control in new[] { "Stick", "Jump", "Attack", "Run" })
        {
            Assert.Equal(0f, Objects.FindByName("Frame/HUD/Controls/" + control)!.GetComponent<CanvasGroup>()!.Alpha);
        }

        // With the 20 above this makes 70 frames, about 1.17 seconds at 60 a second, which is past
        // the group's one-second fade.
        Runtime.Run(50);
        Assert.Equal(0f, hud.ControlsGroup!.Alpha);
        Assert.False(hud.ControlsGroup.BlocksRaycasts);
        // An inactive panel passes and so does an active one at alpha 0; the alpha is read only if
        // the panel is active.
        Assert.False(hud.HintPanel!.Object.ActiveInHierarchy && hud.HintPanel.GetComponent<CanvasGroup>()!.Alpha > 0f);
        var hintButton = hud.HintButton!.GetComponent<Button>()!;
        Assert.False(ButtonShortcut.CanReach(hintButton), "the hint button still takes taps during the talk");
        Assert.Equal(0f, hud.HintButton.GetComponent<CanvasGroup>()!.Alpha);
        var next = talk.Transform.Find("Next")!.Object.GetComponent<Button>()!;
        Assert.True(ButtonShortcut.CanReach(next));
        Assert.True(ButtonShortcut.CanReach(Objects.FindByName("Frame/HUD/PauseButton")!.GetComponent<Button>()!));

        // The box covers what lies under it: drawn over the HUD and not see-through.
        var box = talk.GetComponent<Image>()!;
        Assert.Equal(1f, box.Color.a);
        Assert.True(talk.GetComponent<RectTransform>()!.RootCanvas!.SortingOrder > hud.GetComponent<Canvas>()!.SortingOrder);

        // Kept before the press because the same label is read again afterwards, and only a
        // changed text proves that E moved the talk on.
        string first = talk.dialogueText!.Text;
        Press("E");
        Assert.NotEqual(first, talk.dialogueText.Text);
    }

    [Fact]
    public void DuringTheOpeningCutsceneOnlySkipAndPauseShow()
    {
        Start("Level2");
        var hud = UIManager.Instance!;
        Button? skip = null;
        // The lambda assigns skip on each poll, so when RunUntil returns true it holds the button
        // that passed.
        Assert.True(Runtime.RunUntil(() => ButtonShortcut.CanReach(skip = Objects.FindByName("Overlay/Skip")?.GetComponent<Button>()!), 600), "the skip button never came up");
        Runtime.Run(20);
        Assert.True(hud.isFocus);
        foreach (var control in new[] { "Stick", "Jump", "Attack", "Run" })
        {
            Assert.Equal(0f, Objects.FindByName("Frame/HUD/Controls/" + control)!.GetComponent<CanvasGroup>()!.Alpha);
        }

        Assert.Equal(0f, hud.HintButton!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(ButtonShortcut.CanReach(hud.HintButton.GetComponent<Button>()!));
        Assert.True(ButtonShortcut.CanReach(skip!));
        Assert.True(ButtonShortcut.CanReach(Objects.FindByName("Frame/HUD/PauseButton")!.GetComponent<Button>()!));
    }

    [Fact]
    public void AFingerOnAnyShownButtonPressesItAndNotTheLookPadUnderIt()
    {
        Start("Level1");
        var controls = Objects.FindByName("Frame/HUD/Controls")!.Transform;
        var group = controls.Object.GetComponent<TouchControlGroup>()!;
        var gate = controls.Object.GetComponent<ControlsTouchGate>()!;
        Assert.True(Runtime.RunUntil(() => group.AllowsTouches && gate.AllowsTouches, 3000), "the controls never took fingers");

        // Switched on after the look pad, as the duel switches it on.
        controls.Find("Squirt")!.Object.SetActive(true);
        Runtime.Run(2);
        var pad = controls.Find("LookPad")!.Object.GetComponent<TouchLookPad>()!;
        int finger = 1;
        foreach (var name in new[] { "Jump", "Attack", "Run", "Squirt" })
        {
            var button = controls.Find(name)!.Object.GetComponent<TouchButton>()!;
            // Without this overlap the finger could not have touched the pad anyway, and the check
            // below that the pad is not held would prove nothing.
            Assert.True(pad.CurrentArea.Contains(button.CurrentArea.Center), name + " does not lie over the look pad");
            _input.TouchDown(finger, button.CurrentArea.Center);
            Runtime.Run(1);
            Assert.True(button.IsHeld, name);
            Assert.True(Controls.GetButton(button.ButtonName), name);
            Assert.False(pad.IsHeld, name);
            // Lifts the current finger and then moves to the next id, so the four buttons get
            // fingers 1 to 4 and each starts with no other finger down.
            _input.TouchUp(finger++);
            Runtime.Run(1);
        }
    }
}
