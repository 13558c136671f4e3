/*
 * Supplies the key and gamepad bindings the input tests expect by setting InputSystem.DefaultMap
 * as the assembly loads. A test that wants other bindings calls Input.Use on its own input system
 * and leaves this default alone.
 */
using System.Runtime.CompilerServices;
using Brackwater.Engine.Input;

namespace Brackwater.Engine.Tests.Input;

/// <summary>The keys and gamepad inputs the engine's input tests drive, handed over the way a game hands its own at boot.</summary>
public static class TestInputMap
{
    public static readonly InputMap Map = new()
    {
        Buttons =
        [
            new("Jump", [Key.Space], [GamepadButton.South]),
            new("Attack", [Key.J], [GamepadButton.West]),
            new("Run", [Key.LeftShift], [GamepadButton.LeftBumper], GamepadAxis.LeftTrigger),
            new("Pee", [Key.F], [], GamepadAxis.RightTrigger),
            new("Action", [Key.E], [GamepadButton.North]),
            new("Pause", [Key.Escape], [GamepadButton.Start]),
            new("Submit", [Key.Enter, Key.E], [GamepadButton.South]),
        ],
        UpKeys = [Key.W, Key.Up],
        LeftKeys = [Key.A, Key.Left],
        DownKeys = [Key.S, Key.Down],
        RightKeys = [Key.D, Key.Right],
        LookButton = MouseButton.Right,
        OverlayKeys = [Key.F1],
    };

#pragma warning disable CA2255 // Every world the tests make starts with these bindings.
    /// <summary>
    /// The runtime calls this before other code in the assembly runs, hence before a test builds
    /// its world.
    /// </summary>
    [ModuleInitializer]
    internal static void Install() => InputSystem.DefaultMap = Map;
#pragma warning restore CA2255
}
