/*
 * Checks that a ButtonShortcut clicks its button from a named input button, and only where a touch
 * could have done so. Input is scripted: the constructor puts _input behind the runtime's
 * InputSystem, the tests hold and release keys on it, and frames are stepped in between so that
 * each change is seen. OnClick listeners count or log the clicks. The tests rely on Escape and the
 * gamepad's Start driving "Pause", and on E driving "Action".
 */
using Brackwater.Engine.Input;
using Brackwater.Engine.UI;

namespace Brackwater.Engine.Tests.UI;

public sealed class ButtonShortcutTests : UiTest
{
    private readonly ScriptedInputProvider _input = new();

    public ButtonShortcutTests() => Runtime.System<InputSystem>().Provider = _input;

    private static Button WithShortcut(Button button, string name)
    {
        button.Object.AddComponent<ButtonShortcut>().ButtonName = name;
        return button;
    }

    /// <summary>
    /// The frame after the hold lets the press be seen, and the frame after the release lets the
    /// key be seen as up, so a following Tap is a new press and not the old one going on.
    /// </summary>
    private void Tap(Key key)
    {
        _input.HoldKey(key);
        Frames(1);
        _input.ReleaseKey(key);
        Frames(1);
    }

    [Fact]
    public void A_key_press_clicks_once_however_long_the_key_is_held()
    {
        var canvas = UiBuilder.CreateCanvas();
        var button = WithShortcut(UiBuilder.CreateButton("Pause", canvas.Transform, "II", Vector2.Zero), "Pause");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frames(1);

        _input.HoldKey(Key.Escape);
        // Ten frames with the key down must still give one click; the count reaches 2 only through
        // the fresh press below.
        Frames(10);
        Assert.Equal(1, clicks);
        _input.ReleaseKey(Key.Escape);
        Frames(1);
        Tap(Key.Escape);
        Assert.Equal(2, clicks);
        // A press by shortcut also moves the selection to the button, as a pointer click does.
        Assert.Same(button.Object, EventSystem.CurrentSelectedGameObject);
    }

    // What keeps a shortcut from pressing its button: it is not interactable, its group is
    // not, it is switched off, or a panel that takes touches lies over its middle.
    [Theory]
    [InlineData("none", 1)]
    [InlineData("not interactable", 0)]
    [InlineData("group not interactable", 0)]
    [InlineData("switched off", 0)]
    [InlineData("covered", 0)]
    [InlineData("covered by a panel that lets touches through", 1)]
    public void The_shortcut_presses_only_what_a_finger_could_press(string obstacle, int expected)
    {
        var low = UiBuilder.CreateCanvas("Low", 0);
        var high = UiBuilder.CreateCanvas("High", 1);
        var holder = Rect(low.Transform, new Vector2(600, 600), Vector2.Zero);
        var group = holder.Object.AddComponent<CanvasGroup>();
        var button = WithShortcut(UiBuilder.CreateButton("Use", holder.Transform, "Use", Vector2.Zero), "Action");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        switch (obstacle)
        {
            case "not interactable":
                button.Interactable = false;
                break;
            case "group not interactable":
                group.Interactable = false;
                break;
            case "switched off":
                button.Object.SetActive(false);
                break;
            case "covered":
                // The card reaches 500 units to either side of the centre, on the canvas with the
                // higher order, so it lies over the button at (0, 0).
                Box(high.Transform, new Vector2(1000, 1000), Vector2.Zero, "Card");
                break;
            case "covered by a panel that lets touches through":
                Box(high.Transform, new Vector2(1000, 1000), Vector2.Zero, "Glass").RaycastTarget = false;
                break;
        }

        Frames(1);
        Tap(Key.E);
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void One_key_opens_a_panel_from_its_button_and_closes_it_from_the_panel_never_both_in_one_press()
    {
        var canvas = UiBuilder.CreateCanvas();
        var open = WithShortcut(UiBuilder.CreateButton("Pause", canvas.Transform, "II", new Vector2(700, 400)), "Pause");
        // A later sibling of the open button and large enough to reach (700, 400), so it covers
        // that button while active. The Resume button is its child and lies above it, which leaves
        // one of the two shortcuts reachable at a time.
        var panel = Box(canvas.Transform, new Vector2(1920, 1080), Vector2.Zero, "Dim").Object;
        var close = WithShortcut(UiBuilder.CreateButton("Resume", panel.Transform, "Resume", Vector2.Zero), "Pause");
        panel.SetActive(false);
        var log = new List<string>();
        open.OnClick.AddListener(() =>
        {
            log.Add("open");
            panel.SetActive(true);
        });
        close.OnClick.AddListener(() =>
        {
            log.Add("close");
            panel.SetActive(false);
        });
        Frames(1);

        // The listener shows the panel during this very press. If the same press then also reached
        // Resume, the panel would be hidden again here and the log would hold "close" too early.
        Tap(Key.Escape);
        Assert.True(panel.ActiveSelf);
        Tap(Key.Escape);
        Assert.False(panel.ActiveSelf);
        Tap(Key.Escape);
        Assert.Equal<string>(["open", "close", "open"], log);

        _input.GamepadConnected = true;
        _input.HoldGamepadButton(GamepadButton.Start);
        Frames(1);
        _input.ReleaseGamepadButton(GamepadButton.Start);
        Frames(1);
        Assert.Equal<string>(["open", "close", "open", "close"], log);
    }
}
