/*
 * Fills an input snapshot from raylib's current state on each Poll call, and drives the gamepad's
 * rumble in the other direction. Two fixed tables pair engine codes with raylib codes: Poll walks
 * both of them, and ToRaylib searches the key table for callers that need a single code. Poll only
 * ever marks keys and gamepad buttons as down, so the snapshot must come in with none held for a
 * release to show. Nothing is remembered between calls apart from the Gamepad and ReadTouchScreen
 * settings.
 */
using System.Numerics;
using Brackwater.Engine.Input;
using Raylib_cs;
using EngineAxis = Brackwater.Engine.Input.GamepadAxis;
using EngineButton = Brackwater.Engine.Input.GamepadButton;
using EngineKey = Brackwater.Engine.Input.Key;
using EngineMouse = Brackwater.Engine.Input.MouseButton;
using RaylibButton = Raylib_cs.GamepadButton;
using RaylibMouse = Raylib_cs.MouseButton;

namespace Brackwater.Engine.Raylib.Input;

/// <summary>
/// Feeds the engine's input layer from the window: keyboard, mouse and gamepad 0. Screen
/// positions are turned to the engine's bottom-left origin. The mouse alone stands in for
/// touch on the desktop (the input system makes it finger 0), so the window's own touch
/// emulation is not read unless <see cref="ReadTouchScreen"/> is set.
/// </summary>
public sealed class RaylibInputProvider : IInputProvider
{
    /// <summary>
    /// Built once for the type and shared by Poll and ToRaylib, so a key missing from BuildKeys is
    /// neither polled nor translated.
    /// </summary>
    private static readonly (EngineKey Engine, KeyboardKey Raylib)[] Keys = BuildKeys();

    /// <summary>
    /// Pairs buttons by position on the pad, not by printed label: South is the lower button of the
    /// right-hand group, whatever letter or shape it carries.
    /// </summary>
    private static readonly (EngineButton Engine, RaylibButton Raylib)[] Buttons =
    {
        (EngineButton.South, RaylibButton.RightFaceDown),
        (EngineButton.East, RaylibButton.RightFaceRight),
        (EngineButton.West, RaylibButton.RightFaceLeft),
        (EngineButton.North, RaylibButton.RightFaceUp),
        (EngineButton.LeftBumper, RaylibButton.LeftTrigger1),
        (EngineButton.RightBumper, RaylibButton.RightTrigger1),
        (EngineButton.Select, RaylibButton.MiddleLeft),
        (EngineButton.Start, RaylibButton.MiddleRight),
        (EngineButton.LeftStick, RaylibButton.LeftThumb),
        (EngineButton.RightStick, RaylibButton.RightThumb),
        (EngineButton.DpadUp, RaylibButton.LeftFaceUp),
        (EngineButton.DpadDown, RaylibButton.LeftFaceDown),
        (EngineButton.DpadLeft, RaylibButton.LeftFaceLeft),
        (EngineButton.DpadRight, RaylibButton.LeftFaceRight),
    };

    /// <summary>Which gamepad to read.</summary>
    public int Gamepad { get; set; }

    /// <summary>Read the window's touch points (touch screens) instead of letting the mouse stand in.</summary>
    public bool ReadTouchScreen { get; set; }

    /// <summary>
    /// Raylib's pressed flags hold for one frame, so this belongs once in each frame; a second call
    /// in the same frame would read the same presses again.
    /// </summary>
    public void Poll(InputSnapshot snapshot)
    {
        // Kept as a float because every vertical flip below is h minus y: in a window 720 high, a
        // mouse at y 0 (top) becomes 720 and one at y 700 becomes 20.
        float h = Raylib_cs.Raylib.GetScreenHeight();
        snapshot.ScreenSize = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), h);
        snapshot.HasFocus = Raylib_cs.Raylib.IsWindowFocused();

        // A press that was also released since the last frame (a touchpad tap, a very quick
        // key stroke) still counts as down for this one frame, so it is never lost.
        for (int i = 0; i < Keys.Length; i++)
        {
            var k = Keys[i].Raylib;
            if (Raylib_cs.Raylib.IsKeyDown(k) || Raylib_cs.Raylib.IsKeyPressed(k))
            {
                snapshot.SetKey(Keys[i].Engine, true);
            }
        }

        var m = Raylib_cs.Raylib.GetMousePosition();
        snapshot.MousePosition = new Vector2(m.X, h - m.Y);
        snapshot.SetMouseButton(EngineMouse.Left, MouseDown(RaylibMouse.Left));
        snapshot.SetMouseButton(EngineMouse.Right, MouseDown(RaylibMouse.Right));
        snapshot.SetMouseButton(EngineMouse.Middle, MouseDown(RaylibMouse.Middle));
        snapshot.MouseWheel = Raylib_cs.Raylib.GetMouseWheelMove();

        // With no pad present the block is skipped and the snapshot's gamepad fields keep the
        // values they came in with.
        if (Raylib_cs.Raylib.IsGamepadAvailable(Gamepad))
        {
            snapshot.GamepadConnected = true;
            snapshot.SetGamepadAxis(EngineAxis.LeftX, Raylib_cs.Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.LeftX));
            snapshot.SetGamepadAxis(EngineAxis.RightX, Raylib_cs.Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.RightX));

            // The device reports stick Y down-positive and triggers from −1 (released) to 1.
            snapshot.SetGamepadAxis(EngineAxis.LeftY, -Raylib_cs.Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.LeftY));
            snapshot.SetGamepadAxis(EngineAxis.RightY, -Raylib_cs.Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.RightY));
            // Maps −1..1 onto 0..1: released (−1 + 1) × 0.5 = 0, half pulled (0 + 1) × 0.5 = 0.5,
            // fully pulled (1 + 1) × 0.5 = 1.
            snapshot.SetGamepadAxis(EngineAxis.LeftTrigger, (Raylib_cs.Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
            snapshot.SetGamepadAxis(EngineAxis.RightTrigger, (Raylib_cs.Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
            for (int i = 0; i < Buttons.Length; i++)
            {
                if (Raylib_cs.Raylib.IsGamepadButtonDown(Gamepad, Buttons[i].Raylib))
                {
                    snapshot.SetGamepadButton(Buttons[i].Engine, true);
                }
            }
        }

        if (ReadTouchScreen)
        {
            // Points beyond MaxTouches are dropped. The id travels with each position because a
            // finger's index can change when another one lifts, while its id follows the finger.
            int n = Math.Min(Raylib_cs.Raylib.GetTouchPointCount(), InputSnapshot.MaxTouches);
            for (int i = 0; i < n; i++)
            {
                var p = Raylib_cs.Raylib.GetTouchPosition(i);
                snapshot.AddTouch(Raylib_cs.Raylib.GetTouchPointId(i), new Vector2(p.X, h - p.Y));
            }
        }
    }

    /// <summary>
    /// Does nothing without a pad. Strength is held to 0..1 and drives both motors alike, so 1.5
    /// runs them at full; a negative duration becomes 0.
    /// </summary>
    public void Vibrate(float seconds, float strength)
    {
        if (Raylib_cs.Raylib.IsGamepadAvailable(Gamepad))
        {
            float k = Math.Clamp(strength, 0f, 1f);
            Raylib_cs.Raylib.SetGamepadVibration(Gamepad, k, k, Math.Max(0f, seconds));
        }
    }

    /// <summary>The window's code for an engine key; <see cref="KeyboardKey.Null"/> for one it does not map.</summary>
    public static KeyboardKey ToRaylib(EngineKey key)
    {
        // A linear search over 63 pairs (26 letters, 10 digits, 12 function keys, 15 others),
        // ending at the first match.
        for (int i = 0; i < Keys.Length; i++)
        {
            if (Keys[i].Engine == key)
            {
                return Keys[i].Raylib;
            }
        }

        return KeyboardKey.Null;
    }

    /// <summary>
    /// The pressed test catches a click that went down and up within one frame, as for the keys in
    /// Poll.
    /// </summary>
    private static bool MouseDown(RaylibMouse b) => Raylib_cs.Raylib.IsMouseButtonDown(b) || Raylib_cs.Raylib.IsMouseButtonPressed(b);

    /// <summary>
    /// The three loops add an offset to the first member of a run, so they rely on both enums
    /// numbering letters, digits and F1 to F12 consecutively and in the same order. For example i =
    /// 2 pairs the engine's A + 2 with raylib's A + 2, which is C. Keys outside such runs are
    /// paired by name.
    /// </summary>
    private static (EngineKey, KeyboardKey)[] BuildKeys()
    {
        var map = new List<(EngineKey, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
        {
            map.Add((EngineKey.A + i, KeyboardKey.A + i));
        }

        for (int i = 0; i < 10; i++)
        {
            map.Add((EngineKey.Alpha0 + i, KeyboardKey.Zero + i));
        }

        for (int i = 0; i < 12; i++)
        {
            map.Add((EngineKey.F1 + i, KeyboardKey.F1 + i));
        }

        map.Add((EngineKey.Space, KeyboardKey.Space));
        map.Add((EngineKey.Enter, KeyboardKey.Enter));
        map.Add((EngineKey.Escape, KeyboardKey.Escape));
        map.Add((EngineKey.Tab, KeyboardKey.Tab));
        map.Add((EngineKey.Backspace, KeyboardKey.Backspace));
        map.Add((EngineKey.Left, KeyboardKey.Left));
        map.Add((EngineKey.Right, KeyboardKey.Right));
        map.Add((EngineKey.Up, KeyboardKey.Up));
        map.Add((EngineKey.Down, KeyboardKey.Down));
        map.Add((EngineKey.LeftShift, KeyboardKey.LeftShift));
        map.Add((EngineKey.RightShift, KeyboardKey.RightShift));
        map.Add((EngineKey.LeftControl, KeyboardKey.LeftControl));
        map.Add((EngineKey.RightControl, KeyboardKey.RightControl));
        map.Add((EngineKey.LeftAlt, KeyboardKey.LeftAlt));
        map.Add((EngineKey.RightAlt, KeyboardKey.RightAlt));
        return map.ToArray();
    }
}
