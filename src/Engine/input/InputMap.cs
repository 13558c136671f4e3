namespace Brackwater.Engine.Input;

/// <summary>
/// Which keys, mouse buttons and gamepad inputs drive the input layer's named buttons and axes.
/// The game hands its map to the input layer at boot; without one only the sticks, the pointer
/// and the touch controls work.
/// </summary>
public sealed class InputMap
{
    public static readonly InputMap Empty = new();

    /// <summary>The named buttons, defined in this order ahead of any a touch control adds.</summary>
    public ButtonMapping[] Buttons { get; init; } = [];

    public Key[] LeftKeys { get; init; } = [];

    public Key[] RightKeys { get; init; } = [];

    public Key[] UpKeys { get; init; } = [];

    public Key[] DownKeys { get; init; } = [];

    /// <summary>The mouse button that, held, turns mouse travel into the look axes; null for none.</summary>
    public MouseButton? LookButton { get; init; }

    /// <summary>Keys that show and hide the controls overlay.</summary>
    public Key[] OverlayKeys { get; init; } = [];

    /// <summary>Keys a windowed host takes to switch full screen.</summary>
    public Key[] FullScreenKeys { get; init; } = [];
}
