namespace Brackwater.Engine.Input;

/// <summary>
/// Every control of the desktop game, in the order the controls card and the README list them.
/// The named buttons keep the names the game asks for ("Pee"); only the words a player reads
/// are chosen for the player ("Squirt").
/// </summary>
public static class ControlBindings
{
    private static readonly Key[] NoKeys = Array.Empty<Key>();
    private static readonly GamepadButton[] NoPad = Array.Empty<GamepadButton>();

    public static readonly ControlBinding Move = new("Move", null,
        new[] { Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Left, Key.Down, Key.Right }, NoPad,
        keyboardWords: "W A S D or arrow keys", gamepadWords: "left stick");

    public static readonly ControlBinding Look = new("Look around", null, NoKeys, NoPad,
        keyboardWords: "mouse with the right button held", gamepadWords: "right stick");

    public static readonly ControlBinding Run = new("Run (toggle)", "Run", new[] { Key.LeftShift }, new[] { GamepadButton.LeftBumper }, GamepadAxis.LeftTrigger);

    public static readonly ControlBinding Jump = new("Jump", "Jump", new[] { Key.Space }, new[] { GamepadButton.South });

    public static readonly ControlBinding Attack = new("Attack", "Attack", new[] { Key.J }, new[] { GamepadButton.West });

    public static readonly ControlBinding Squirt = new("Squirt", "Pee", new[] { Key.F }, NoPad, GamepadAxis.RightTrigger);

    public static readonly ControlBinding Action = new("Action (talk, use)", "Action", new[] { Key.E }, new[] { GamepadButton.North });

    public static readonly ControlBinding Submit = new("Next line of a dialogue", "Submit", new[] { Key.Enter, Key.E }, new[] { GamepadButton.South });

    public static readonly ControlBinding Pause = new("Pause", "Pause", new[] { Key.Escape }, new[] { GamepadButton.Start });

    public static readonly ControlBinding ControlsCard = new("Controls overlay", null, new[] { Key.F1 }, NoPad);

    public static readonly ControlBinding FullScreen = new("Full screen", null, new[] { Key.F11 }, NoPad);

    /// <summary>All of them, in the card's order.</summary>
    public static readonly IReadOnlyList<ControlBinding> All = new[]
    {
        Move, Look, Run, Jump, Attack, Squirt, Action, Submit, Pause, ControlsCard, FullScreen,
    };

    /// <summary>The binding that holds the named button, or null.</summary>
    public static ControlBinding? ForButton(string name)
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (string.Equals(All[i].ButtonName, name, StringComparison.Ordinal))
            {
                return All[i];
            }
        }

        return null;
    }
}
