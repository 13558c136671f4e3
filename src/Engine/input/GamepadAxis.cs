namespace Brackwater.Engine.Input;

/// <summary>
/// Gamepad axes. Sticks read −1…1 with up positive on the Y axes; triggers read 0 (released) … 1.
/// </summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,

    /// <summary>Number of axes; not an axis.</summary>
    Count,
}
