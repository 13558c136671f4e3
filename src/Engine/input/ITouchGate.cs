namespace Brackwater.Engine.Input;

/// <summary>
/// Something above a touch control that can stop it from taking fingers (a touch-control rig,
/// a UI group that stops taking touches while the player has no control). Every gate on the
/// control's object and its parents must allow touches.
/// </summary>
public interface ITouchGate
{
    bool AllowsTouches { get; }
}
