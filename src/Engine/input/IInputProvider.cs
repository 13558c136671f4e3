namespace Brackwater.Engine.Input;

/// <summary>
/// Where raw input comes from: a window backend on the desktop, a script in tests and in the
/// playthrough bot. Polled once at the start of every frame.
/// </summary>
public interface IInputProvider
{
    /// <summary>Writes this frame's raw state into a cleared snapshot.</summary>
    void Poll(InputSnapshot snapshot);

    /// <summary>One vibration of the device (a rumble of the gamepad on the desktop); may do nothing.</summary>
    void Vibrate(float seconds, float strength);
}
