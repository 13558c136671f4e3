namespace Brackwater.Engine.Input;

/// <summary>
/// The device side of one named button: the keys, gamepad buttons and the trigger (pulled past
/// the input layer's threshold) that hold it. <see cref="GamepadAxis.Count"/> means no trigger.
/// </summary>
public sealed record ButtonMapping(string Button, Key[] Keys, GamepadButton[] PadButtons, GamepadAxis PadTrigger = GamepadAxis.Count);
