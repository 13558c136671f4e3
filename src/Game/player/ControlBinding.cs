using Brackwater.Engine.Input;

namespace Brackwater.Game;

/// <summary>
/// One control as the player meets it: what it does in the player's words, the named button it
/// holds (none for the movement axes and the window's own keys), the keys, mouse button and
/// gamepad inputs that work it, and the on-screen control that does the same on a touch screen.
/// The input layer's map, the controls card and the README's table are all read from these.
/// </summary>
public sealed record ControlBinding
{
    /// <summary>What the control does, in the player's words ("Squirt", "Pause").</summary>
    public required string Action { get; init; }

    /// <summary>The named button of the touch-control layer it holds, or null.</summary>
    public string? Button { get; init; }

    public Key[] Keys { get; init; } = [];

    /// <summary>A mouse button that must be held for the control to work; null when the mouse plays no part.</summary>
    public MouseButton? Mouse { get; init; }

    public GamepadButton[] PadButtons { get; init; } = [];

    /// <summary>A trigger that holds the button when pulled past the threshold; <see cref="GamepadAxis.Count"/> for none.</summary>
    public GamepadAxis PadTrigger { get; init; } = GamepadAxis.Count;

    /// <summary>Words for the keyboard and mouse column where naming each key would read badly ("W A S D or arrow keys").</summary>
    public string? KeyboardWords { get; init; }

    /// <summary>Words for the gamepad column where naming each input would read badly ("left stick").</summary>
    public string? GamepadWords { get; init; }

    /// <summary>The on-screen control that does the same, as the README names it; empty for none.</summary>
    public string OnScreen { get; init; } = "";

    /// <summary>The keyboard and mouse column as the player reads it ("Enter or E").</summary>
    public string KeyboardText => KeyboardWords ?? string.Join(" or ", Array.ConvertAll(Keys, KeyName));

    /// <summary>The gamepad column as the player reads it; empty when no gamepad input works it.</summary>
    public string GamepadText => GamepadWords ?? JoinPad();

    /// <summary>The controls card's line: "Action: keys / gamepad".</summary>
    public string CardLine => GamepadText.Length == 0 ? Action + ": " + KeyboardText : Action + ": " + KeyboardText + " / " + GamepadText;

    /// <summary>The device side the input layer needs, for a control that holds a named button.</summary>
    public ButtonMapping? Mapping => Button is null ? null : new ButtonMapping(Button, Keys, PadButtons, PadTrigger);

    public static string KeyName(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.Escape => "Esc",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        _ => key.ToString(),
    };

    public static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.South => "south button",
        GamepadButton.East => "east button",
        GamepadButton.West => "west button",
        GamepadButton.North => "north button",
        GamepadButton.LeftBumper => "left bumper",
        GamepadButton.RightBumper => "right bumper",
        GamepadButton.Select => "select",
        GamepadButton.Start => "start",
        GamepadButton.LeftStick => "left stick press",
        GamepadButton.RightStick => "right stick press",
        GamepadButton.DpadUp => "d-pad up",
        GamepadButton.DpadDown => "d-pad down",
        GamepadButton.DpadLeft => "d-pad left",
        GamepadButton.DpadRight => "d-pad right",
        _ => button.ToString(),
    };

    public static string TriggerName(GamepadAxis trigger) => trigger switch
    {
        GamepadAxis.LeftTrigger => "left trigger",
        GamepadAxis.RightTrigger => "right trigger",
        _ => trigger.ToString(),
    };

    private string JoinPad()
    {
        var words = new List<string>(PadButtons.Length + 1);
        foreach (var b in PadButtons)
        {
            words.Add(PadName(b));
        }

        if (PadTrigger != GamepadAxis.Count)
        {
            words.Add(TriggerName(PadTrigger));
        }

        return string.Join(" or ", words);
    }
}
