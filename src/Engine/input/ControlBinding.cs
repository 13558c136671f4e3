namespace Brackwater.Engine.Input;

/// <summary>
/// One control as the player meets it: the words for what it does, the named button it drives
/// (none for the movement axes and the window's own keys), and the keys and gamepad inputs
/// that work it. The input layer reads its keys from here and the controls card prints it, so
/// the two cannot disagree.
/// </summary>
public sealed class ControlBinding
{
    public ControlBinding(string action, string? buttonName, Key[] keys, GamepadButton[] padButtons, GamepadAxis padTrigger = GamepadAxis.Count, string? keyboardWords = null, string? gamepadWords = null)
    {
        Action = action;
        ButtonName = buttonName;
        Keys = keys;
        PadButtons = padButtons;
        PadTrigger = padTrigger;
        KeyboardText = keyboardWords ?? JoinKeys(keys);
        GamepadText = gamepadWords ?? JoinPad(padButtons, padTrigger);
        CardLine = GamepadText.Length == 0 ? Action + ": " + KeyboardText : Action + ": " + KeyboardText + " / " + GamepadText;
    }

    /// <summary>What the control does, in the player's words ("Squirt", "Pause").</summary>
    public string Action { get; }

    /// <summary>The named button of the touch-control layer it holds, or null.</summary>
    public string? ButtonName { get; }

    public IReadOnlyList<Key> Keys { get; }

    public IReadOnlyList<GamepadButton> PadButtons { get; }

    /// <summary>A trigger that holds the button when pulled past the threshold; <see cref="GamepadAxis.Count"/> for none.</summary>
    public GamepadAxis PadTrigger { get; }

    /// <summary>The keyboard and mouse column as the player reads it ("Enter or E").</summary>
    public string KeyboardText { get; }

    /// <summary>The gamepad column as the player reads it; empty when no gamepad input works it.</summary>
    public string GamepadText { get; }

    /// <summary>The controls card's line: "Action: keys / gamepad".</summary>
    public string CardLine { get; }

    /// <summary>Whether one of its keys went down in this frame.</summary>
    public bool KeyDown(InputSystem input)
    {
        for (int i = 0; i < Keys.Count; i++)
        {
            if (input.GetKeyDown(Keys[i]))
            {
                return true;
            }
        }

        return false;
    }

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

    private static string JoinKeys(Key[] keys)
    {
        var words = new string[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            words[i] = KeyName(keys[i]);
        }

        return string.Join(" or ", words);
    }

    private static string JoinPad(GamepadButton[] buttons, GamepadAxis trigger)
    {
        var words = new List<string>(buttons.Length + 1);
        for (int i = 0; i < buttons.Length; i++)
        {
            words.Add(PadName(buttons[i]));
        }

        if (trigger != GamepadAxis.Count)
        {
            words.Add(TriggerName(trigger));
        }

        return string.Join(" or ", words);
    }
}
