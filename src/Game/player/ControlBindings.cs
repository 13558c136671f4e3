/*
 * Declares each control once as a ControlBinding and derives from those declarations the input
 * map, the card lines, the lookup by button name and the README table. Static fields initialise
 * from top to bottom, so the order matters: key arrays first, then the bindings that spread them,
 * then All, and last Map and CardLines, which walk All. Loading the module makes Map the input
 * system's default, and Install also gives it to the running input system. A binding left out of
 * All is missing from the card, the table and ForButton, and its button does not reach the map.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Brackwater.Engine.Input;

namespace Brackwater.Game;

/// <summary>
/// Every control of the desktop game, in the order the controls card and the README list them,
/// and the input map made from them. The named buttons keep the names the game asks for
/// ("Pee"); only the words a player reads are chosen for the player ("Squirt").
/// </summary>
public static class ControlBindings
{
    /// <summary>
    /// Kept as four arrays because the map takes each direction separately, while Move joins them
    /// into one list. They must stay above Move and Map, whose initialisers read them; further down
    /// they would still be null there.
    /// </summary>
    private static readonly Key[] UpKeys = [Key.W, Key.Up];
    private static readonly Key[] LeftKeys = [Key.A, Key.Left];
    private static readonly Key[] DownKeys = [Key.S, Key.Down];
    private static readonly Key[] RightKeys = [Key.D, Key.Right];

    /// <summary>
    /// Has no Button, so its Mapping is null and MakeMap adds no button for it; the keys reach the
    /// map through the four direction arrays instead.
    /// </summary>
    public static readonly ControlBinding Move = new()
    {
        Action = "Move",
        Keys = [.. UpKeys, .. LeftKeys, .. DownKeys, .. RightKeys],
        KeyboardWords = "W A S D or arrow keys",
        GamepadWords = "left stick",
        OnScreen = "stick, bottom left",
    };

    /// <summary>
    /// Works without a named button: MakeMap passes its Mouse value on as the map's LookButton, so
    /// changing it here changes what the map holds.
    /// </summary>
    public static readonly ControlBinding Look = new()
    {
        Action = "Look around",
        Mouse = MouseButton.Right,
        KeyboardWords = "mouse with the right button held",
        GamepadWords = "right stick",
        OnScreen = "drag on the right half",
    };

    /// <summary>
    /// Without words of its own, its text is built from the inputs: "Left Shift" for the keyboard
    /// and "left bumper or left trigger" for the gamepad.
    /// </summary>
    public static readonly ControlBinding Run = new()
    {
        Action = "Run (toggle)",
        Button = "Run",
        Keys = [Key.LeftShift],
        PadButtons = [GamepadButton.LeftBumper],
        PadTrigger = GamepadAxis.LeftTrigger,
        OnScreen = "run button",
    };

    public static readonly ControlBinding Jump = new() { Action = "Jump", Button = "Jump", Keys = [Key.Space], PadButtons = [GamepadButton.South], OnScreen = "jump button" };

    public static readonly ControlBinding Attack = new() { Action = "Attack", Button = "Attack", Keys = [Key.J], PadButtons = [GamepadButton.West], OnScreen = "attack button" };

    public static readonly ControlBinding Squirt = new() { Action = "Squirt", Button = "Pee", Keys = [Key.F], PadTrigger = GamepadAxis.RightTrigger, OnScreen = "squirt button" };

    /// <summary>
    /// Shares Space and the south button with Jump, so one press feeds both named buttons; which
    /// one counts depends on the code that asks.
    /// </summary>
    public static readonly ControlBinding Sneak = new()
    {
        Action = "Sneak (hold)",
        Button = SneakIn.SneakButton,
        Keys = [Key.Space],
        PadButtons = [GamepadButton.South],
        KeyboardWords = "Space or left mouse held",
        OnScreen = "hold anywhere on the screen",
    };

    public static readonly ControlBinding Action = new() { Action = "Action (talk, use)", Button = "Action", Keys = [Key.E], PadButtons = [GamepadButton.North], OnScreen = "action button" };

    /// <summary>
    /// E is also the key of Action, and the south button also that of Jump and Sneak, so a change
    /// to one of these inputs has to be weighed against the others.
    /// </summary>
    public static readonly ControlBinding Submit = new() { Action = "Next line of a dialogue", Button = "Submit", Keys = [Key.Enter, Key.E], PadButtons = [GamepadButton.South], OnScreen = "next button" };

    /// <summary>
    /// The words name two ways to answer: the direct key held here, or a choice made through
    /// AnswerChoiceMappings and then given with Submit's Enter or south button. They are plain
    /// text, so they must be edited by hand when any of those inputs change.
    /// </summary>
    public static readonly ControlBinding FirstAnswer = new()
    {
        Action = "Left answer of a riddle",
        Button = "Answer1",
        Keys = [Key.Alpha1],
        KeyboardWords = "1, or Left then Enter",
        GamepadWords = "west button, or d-pad left then south button",
        PadButtons = [GamepadButton.West],
        OnScreen = "tap the answer",
    };

    public static readonly ControlBinding SecondAnswer = new()
    {
        Action = "Right answer of a riddle",
        Button = "Answer2",
        Keys = [Key.Alpha2],
        KeyboardWords = "2, or Right then Enter",
        GamepadWords = "east button, or d-pad right then south button",
        PadButtons = [GamepadButton.East],
        OnScreen = "tap the answer",
    };

    /// <summary>
    /// These names, like the swipe names below, belong to mappings and not to bindings in All, so
    /// ForButton returns null for them.
    /// </summary>
    public const string PreviousAnswerButton = "AnswerPrevious";
    public const string NextAnswerButton = "AnswerNext";

    /// <summary>Moving the chosen riddle answer left or right before giving it.</summary>
    public static readonly IReadOnlyList<ButtonMapping> AnswerChoiceMappings =
    [
        new(PreviousAnswerButton, [Key.Left], [GamepadButton.DpadLeft]),
        new(NextAnswerButton, [Key.Right], [GamepadButton.DpadRight]),
    ];

    public const string SwipeUpButton = "SwipeUp";
    public const string SwipeDownButton = "SwipeDown";
    public const string SwipeLeftButton = "SwipeLeft";
    public const string SwipeRightButton = "SwipeRight";

    /// <summary>The swipe game's arrows; the four directions are four buttons of their own, listed below.</summary>
    public static readonly ControlBinding Swipe = new()
    {
        Action = "Swipe (arrow game)",
        KeyboardWords = "arrow keys, W A S D or a mouse drag",
        GamepadWords = "d-pad or a flick of the left stick",
        OnScreen = "swipe across the screen",
    };

    /// <summary>
    /// Each direction needs a button of its own, which a single binding cannot hold, so MakeMap
    /// adds these four beside the bindings. The keys repeat those of Move: W feeds both the upward
    /// movement and SwipeUp.
    /// </summary>
    public static readonly IReadOnlyList<ButtonMapping> SwipeMappings =
    [
        new(SwipeUpButton, [Key.Up, Key.W], [GamepadButton.DpadUp]),
        new(SwipeDownButton, [Key.Down, Key.S], [GamepadButton.DpadDown]),
        new(SwipeLeftButton, [Key.Left, Key.A], [GamepadButton.DpadLeft]),
        new(SwipeRightButton, [Key.Right, Key.D], [GamepadButton.DpadRight]),
    ];

    public static readonly ControlBinding Pause = new() { Action = "Pause", Button = "Pause", Keys = [Key.Escape], PadButtons = [GamepadButton.Start], OnScreen = "pause button" };

    /// <summary>
    /// Has no Button; MakeMap hands its keys over as OverlayKeys, and the card's closing hint takes
    /// its key name from here too.
    /// </summary>
    public static readonly ControlBinding ControlsCard = new() { Action = "Controls overlay", Keys = [Key.F1] };

    public static readonly ControlBinding FullScreen = new() { Action = "Full screen", Keys = [Key.F11] };

    /// <summary>All of them, in the card's order.</summary>
    public static readonly IReadOnlyList<ControlBinding> All =
    [
        Move, Look, Run, Jump, Attack, Squirt, Sneak, Action, Submit, FirstAnswer, SecondAnswer, Swipe, Pause, ControlsCard, FullScreen,
    ];

    /// <summary>What the input layer reads the keys, mouse and gamepad through.</summary>
    public static readonly InputMap Map = MakeMap();

    /// <summary>The card's lines, one per control.</summary>
    public static readonly IReadOnlyList<string> CardLines = MakeCardLines();

#pragma warning disable CA2255 // Every world's input layer starts from the game's map, whichever host loads the game.
    /// <summary>
    /// Runs before other code in the module touches a static field or method. Reading Map sets off
    /// this class's static initialisers, so they must not depend on anything the game sets up
    /// later.
    /// </summary>
    [ModuleInitializer]
    internal static void InstallOnLoad() => InputSystem.DefaultMap = Map;
#pragma warning restore CA2255

    /// <summary>Hands the map to new worlds and to the world's input layer.</summary>
    public static void Install()
    {
        InputSystem.DefaultMap = Map;
        Runtime.System<InputSystem>().Use(Map);
    }

    /// <summary>The binding that holds the named button, or null.</summary>
    public static ControlBinding? ForButton(string name)
    {
        // Compares exactly, case included, and the first match in All's order wins, so two
        // bindings should not hold the same button name. Bindings without a Button are passed
        // over.
        foreach (var b in All)
        {
            if (string.Equals(b.Button, name, StringComparison.Ordinal))
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>The README's "How to play" table, header included, one line per control.</summary>
    public static string ReadmeTable()
    {
        var text = new StringBuilder();
        text.Append("| Action | Keyboard and mouse | Gamepad | On screen |\n");
        text.Append("|---|---|---|---|\n");
        // Pause becomes "| Pause | Esc | start | pause button |", and Full screen, with no gamepad
        // or on-screen control, becomes "| Full screen | F11 | | |". Lines end in a plain \n on
        // every platform.
        foreach (var b in All)
        {
            text.Append('|').Append(Cell(b.Action)).Append('|').Append(Cell(b.KeyboardText)).Append('|')
                .Append(Cell(b.GamepadText)).Append('|').Append(Cell(b.OnScreen)).Append("|\n");
        }

        return text.ToString();
    }

    /// <summary>
    /// An empty text gives one space, not two. Text goes in unescaped, so a control's words must
    /// hold no pipe or line break, which would split the row.
    /// </summary>
    private static string Cell(string text) => text.Length == 0 ? " " : " " + text + " ";

    private static InputMap MakeMap()
    {
        var buttons = new List<ButtonMapping>();
        foreach (var b in All)
        {
            // Mapping is null for a control without a named button, such as Move or Full screen,
            // and those are skipped here.
            if (b.Mapping is { } m)
            {
                buttons.Add(m);
            }
        }

        // Added apart from the loop because these mappings have no binding in All: ten buttons
        // from the bindings, four swipes and two answer choices make sixteen.
        buttons.AddRange(SwipeMappings);
        buttons.AddRange(AnswerChoiceMappings);

        return new InputMap
        {
            Buttons = [.. buttons],
            UpKeys = UpKeys,
            LeftKeys = LeftKeys,
            DownKeys = DownKeys,
            RightKeys = RightKeys,
            LookButton = Look.Mouse,
            OverlayKeys = ControlsCard.Keys,
            FullScreenKeys = FullScreen.Keys,
        };
    }

    private static string[] MakeCardLines()
    {
        // Sized from All, so the card, whose height follows the number of lines, grows with each
        // control added there.
        var lines = new string[All.Count];
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = All[i].CardLine;
        }

        return lines;
    }
}
