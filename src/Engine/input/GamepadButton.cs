namespace Brackwater.Engine.Input;

/// <summary>Gamepad buttons by position, so that layouts of different makers read the same.</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftBumper,
    RightBumper,
    Select,
    Start,
    LeftStick,
    RightStick,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,

    /// <summary>Number of buttons; not a button.</summary>
    Count,
}
