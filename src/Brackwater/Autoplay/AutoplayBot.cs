using System.Numerics;
using Brackwater.Engine;
using Brackwater.Engine.Input;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Autoplay;

/// <summary>
/// Plays the game the way a person with the touch controls would, and only through the input
/// layer: it looks at what is on the screen (the guidance line, the action button, the dialogue
/// box, the cutscene's skip button, the mission panels, the menus' buttons, a score run's small
/// games) and answers with a stick direction, a tap on a button's rectangle, a key or a drag. It
/// never calls the game's operations itself.
/// </summary>
/// <remarks>
/// Started in a level, it plays that level and ends the run a moment after a mission panel
/// opened. Started on a menu screen, it walks the whole road with one goal, playing the
/// highest open level: through the splash and the main menu (closing a card or the graphics
/// panel that covers the play button), the character screen, the level grid (the highest open tile), the level, and
/// on the mission-complete panel Next Level while the level grid has a level after this one,
/// else Menu. A failed mission is tried again up to <see cref="MaxRetries"/> times, then left
/// through Menu. Back at the main menu after a level, it presses Quit, so the run ends the way
/// a person ends it and the preferences and the save file are written as at any quit.
/// A scene that does not load stops the bot at once and ends the run as a failure: a broken
/// level is reported, not tried again and again.
/// </remarks>
public sealed class AutoplayBot : EngineSystem
{
    /// <summary>A corner counts as reached within this many metres.</summary>
    public const float CornerReach = 0.6f;

    /// <summary>Frames a cutscene is watched before its skip button is tapped.</summary>
    public const int WatchCutsceneFrames = 60;

    /// <summary>Frames a typed sentence stays unchanged (read) before the box is moved on.</summary>
    public const int ReadSentenceFrames = 30;

    /// <summary>Frames a newly shown action button is looked at before it is tapped.</summary>
    public const int NoticeButtonFrames = 12;

    /// <summary>Frames between two taps, so one tap has finished before the next begins.</summary>
    public const int TapGapFrames = 20;

    /// <summary>Frames left after the mission-complete panel opened before the run is ended.</summary>
    public const int LingerFrames = 90;

    /// <summary>Frames a mission panel is looked at (the player reads it) before one of its buttons is tapped.</summary>
    public const int ReadPanelFrames = 60;

    /// <summary>Times a failed mission is tried again on the road before the bot goes back to the menu.</summary>
    public const int MaxRetries = 2;

    /// <summary>Frames a tap that leaves a screen is given to show the next one before the screen is read again.</summary>
    public const int LeavePatienceFrames = 600;

    /// <summary>What closes a card that lies over the main menu's buttons.</summary>
    public static readonly IReadOnlyList<string> DismissCaptions = ["Let's go", "Close"];

    private const int StuckFrames = 90;
    private const int SidestepFrames = 30;
    private const float StuckDistance = 0.25f;

    private readonly bool _quitWhenDone;
    private int _lastTapFrame = -1000;
    private int _skipSeenFrames;
    private int _buttonSeenFrames;
    private int _sentenceLength = -1;
    private int _sentenceStillFrames;
    private int _finishedFrame = -1;
    private Vector3 _stuckAnchor;
    private int _stuckSince;
    private int _sidestepUntil = -1;
    private float _sidestepSign = 1f;
    private readonly FightTactics _fight = new();
    private readonly SneakTactics _sneak = new();
    private readonly SquirtTactics _squirt = new();
    private readonly RiddleTactics _riddles = new();
    private readonly MiniGameTactics _miniGames = new();
    private DialogueManager? _dialogueOwner;
    private Button? _dialogueNext;

    // The road: the screen of the active scene, found once per scene.
    private int _screenScene = -1;
    private MainMenu? _mainMenu;
    private LevelSelection? _levelGrid;
    private CustomizationManager? _characters;
    private Button? _eyed;
    private int _eyedSince;
    private int _leavingScene = -1;
    private int _leftAt;
    private int _endedScene = -1;
    private int _retries;
    private bool _wentToMenu;
    private int _miniGamesSeenIn = -1;
    private int _miniGamesSeenAt = -1;

    public AutoplayBot(bool quitWhenDone)
    {
        _quitWhenDone = quitWhenDone;
    }

    /// <summary>The fingers and stick the bot uses; it is the world's input provider while the bot runs.</summary>
    public ScriptedInputProvider Input { get; } = new();

    /// <summary>What the bot did last, for tests and the log.</summary>
    public AutoplayState State { get; private set; } = AutoplayState.Waiting;

    /// <summary>The mission-complete panel was seen open.</summary>
    public bool Completed { get; private set; }

    /// <summary>The mission-failed panel was seen open.</summary>
    public bool Failed { get; private set; }

    /// <summary>Picks the answer its answer book says is wrong at every riddle (a player who always guesses wrong).</summary>
    public bool AnswersRiddlesWrong
    {
        get => _riddles.AnswerWrong;
        set => _riddles.AnswerWrong = value;
    }

    /// <summary>Plays the score run's small games badly: sings off the marker, swipes against the arrow, taps falling buttons late.</summary>
    public bool PlaysMiniGamesSloppily
    {
        get => _miniGames.Sloppy;
        set => _miniGames.Sloppy = value;
    }

    /// <summary>How the swipe game's arrows are answered: a mouse drag (as a finger would) or the arrow keys.</summary>
    public SwipeGesture SwipesWith
    {
        get => _miniGames.SwipeWith;
        set => _miniGames.SwipeWith = value;
    }

    /// <summary>Taps, swipes and drags made on the small games of a score run.</summary>
    public int MiniGameMoves => _miniGames.Moves;

    /// <summary>Taps made on any button.</summary>
    public int Taps { get; private set; }

    /// <summary>The bot started on (or came to) a menu screen, so it walks the whole road.</summary>
    public bool WalksTheRoad { get; private set; }

    /// <summary>Levels whose mission-complete panel was seen on the road.</summary>
    public int LevelsCompleted { get; private set; }

    /// <summary>Back at the main menu after a level: the road is walked (and Quit pressed when the run ends with it).</summary>
    public bool RoadFinished { get; private set; }

    /// <summary>Why the bot stopped early: a scene it came to did not load. Null while it plays.</summary>
    public string? LoadFailure { get; private set; }

    /// <summary>Before the input layer polls, so this frame's stick and fingers are the bot's.</summary>
    public override int Order => FrameOrder.BeforeEngine;

    /// <summary>Makes a bot the input provider of the current world.</summary>
    public static AutoplayBot Install(bool quitWhenDone)
    {
        var bot = new AutoplayBot(quitWhenDone);
        Runtime.Add(bot);
        SceneManager.LoadFailed += bot.StopOnFailedLoad;

        // The camera figures of each level it plays, printed when the level's mission panel opens.
        Runtime.Add(new PlayerWatch(reportLevels: true));
        Runtime.System<InputSystem>().Provider = bot.Input;
        return bot;
    }

    public override void BeginFrame()
    {
        Input.ScreenSize = Canvas.ScreenSize;
        if (LoadFailure is not null)
        {
            return;
        }

        int frame = Time.FrameCount;
        if (_finishedFrame >= 0)
        {
            if (_quitWhenDone && frame - _finishedFrame >= LingerFrames)
            {
                Runtime.RequestQuit();
            }

            return;
        }

        if (RoadFinished)
        {
            return;
        }

        var hud = Claimed<UIManager>();
        if (hud is null)
        {
            // A score run can be staged on a canvas of its own, with no mission HUD round it.
            CentreStick();
            if (PlayMiniGames(frame))
            {
                _miniGamesSeenIn = SceneManager.ActiveScene?.Handle ?? -1;
                _miniGamesSeenAt = frame;
                return;
            }

            if (_miniGamesSeenAt >= 0 && _miniGamesSeenIn == (SceneManager.ActiveScene?.Handle ?? -1) && frame - _miniGamesSeenAt >= LingerFrames)
            {
                // No mission panel closes a run staged on its own: the games gone is its end.
                _finishedFrame = frame;
                State = AutoplayState.Done;
                Log.Info("autoplay: the score run is over");
                return;
            }

            WalkMenus(frame);
            return;
        }

        if (IsShown(hud.MissionCompletePanel) || IsShown(hud.MissionFailedPanel))
        {
            CentreStick();
            _squirt.Press(Input, hold: false);
            _miniGames.LetGo(Input);
            bool completed = IsShown(hud.MissionCompletePanel);
            if (WalksTheRoad)
            {
                AnswerPanel(frame, hud, completed);
            }
            else
            {
                Completed = completed;
                Failed = !completed;
                Finish(frame);
            }

            return;
        }

        if (WatchCutscene(frame) || ReadDialogue(frame) || AnswerRiddle(frame) || PlayMiniGames(frame) || PressActionButton(frame, hud))
        {
            CentreStick();
            return;
        }

        if (_fight.Decide(frame, out var move, out bool press))
        {
            Enter(AutoplayState.Fighting);
            Steer(move);
            if (press)
            {
                Input.PressButton("Attack");
            }

            return;
        }

        if (_squirt.Decide(out bool squirt))
        {
            Enter(squirt ? AutoplayState.Squirting : AutoplayState.Aiming);
            CentreStick();
            _squirt.Press(Input, squirt);
            return;
        }

        _squirt.Press(Input, hold: false);
        if (_sneak.Decide(out bool hold))
        {
            Enter(hold ? AutoplayState.Sneaking : AutoplayState.Hiding);
            CentreStick();
            if (hold)
            {
                Input.HoldKey(Key.Space);
            }
            else
            {
                Input.ReleaseKey(Key.Space);
            }

            return;
        }

        Input.ReleaseKey(Key.Space);
        FollowLine(frame);
    }

    /// <summary>Whether a person sees this object: it and all its parents are shown.</summary>
    public static bool IsShown(SceneObject? o) => o.IsAlive() && o.ActiveInHierarchy;

    /// <summary>Whether a person can press this button: shown, interactable and on the screen.</summary>
    public static bool CanPress(Button? b)
    {
        if (!b.IsAlive() || !b.Object.ActiveInHierarchy || !b.IsInteractable())
        {
            return false;
        }

        var rect = b.GetComponent<RectTransform>();
        if (rect is null)
        {
            return false;
        }

        var r = rect.ScreenRect;
        var screen = Canvas.ScreenSize;
        var c = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        return r.Width > 1f && r.Height > 1f && c.X >= 0 && c.Y >= 0 && c.X < screen.X && c.Y < screen.Y;
    }

    private bool WatchCutscene(int frame)
    {
        var skip = Claimed<TimelineManager>()?.SkipButton;
        if (!CanPress(skip))
        {
            _skipSeenFrames = 0;
            return Claimed<TimelineManager>() is { IsTimelinePlaying: true } && Enter(AutoplayState.Watching);
        }

        Enter(AutoplayState.Watching);
        if (++_skipSeenFrames >= WatchCutsceneFrames)
        {
            Tap(skip!, frame);
        }

        return true;
    }

    private bool ReadDialogue(int frame)
    {
        var dialogue = Claimed<DialogueManager>();
        if (dialogue is null || !dialogue.isDialoging)
        {
            _sentenceLength = -1;
            return false;
        }

        Enter(AutoplayState.Reading);
        int length = ShownLength(dialogue.dialogueText);
        if (length != _sentenceLength)
        {
            _sentenceLength = length;
            _sentenceStillFrames = 0;
            return true;
        }

        if (++_sentenceStillFrames < ReadSentenceFrames)
        {
            return true;
        }

        var next = NextButtonOf(dialogue);
        if (CanPress(next))
        {
            if (Tap(next!, frame))
            {
                _sentenceStillFrames = 0;
            }
        }
        else if (frame - _lastTapFrame >= TapGapFrames)
        {
            // No button to see: the box also moves on with the submit key.
            Input.PressButton("Submit");
            _lastTapFrame = frame;
            _sentenceStillFrames = 0;
        }

        return true;
    }

    /// <summary>How much of a label's text a person sees: the box types a sentence by revealing it.</summary>
    public static int ShownLength(Label? label)
    {
        if (!label.IsAlive() || label.Text is null)
        {
            return 0;
        }

        int all = label.Text.Length;
        return label.VisibleCharacters < 0 ? all : Math.Min(label.VisibleCharacters, all);
    }

    private bool AnswerRiddle(int frame)
    {
        if (!_riddles.Decide(frame, out var answer))
        {
            return false;
        }

        Enter(AutoplayState.Riddling);
        if (answer is not null)
        {
            Tap(answer, frame);
        }

        return true;
    }

    private bool PlayMiniGames(int frame)
    {
        if (!_miniGames.Play(frame, Input))
        {
            return false;
        }

        Enter(AutoplayState.PlayingMiniGames);
        return true;
    }

    private bool PressActionButton(int frame, UIManager? hud)
    {
        var button = hud?.ActionButton;
        if (!CanPress(button))
        {
            _buttonSeenFrames = 0;
            return false;
        }

        Enter(AutoplayState.Pressing);
        if (++_buttonSeenFrames >= NoticeButtonFrames)
        {
            Tap(button!, frame);
        }

        return true;
    }

    private void FollowLine(int frame)
    {
        var line = Claimed<PathManager>()?.pathLine;
        var player = Claimed<GameManager>()?.Player;
        var controller = Claimed<GameManager>()?.Controller;
        if (!line.IsAlive() || !player.IsAlive() || line.Positions.Count < 2 || controller is { CanControl: false })
        {
            Enter(AutoplayState.Waiting);
            CentreStick();
            _stuckSince = frame;
            return;
        }

        var corners = line.Positions;
        var position = player.Transform.Position;
        int next = Steering.NextCorner(corners, position, CornerReach);
        if (next < 0 || (next == corners.Count - 1 && Steering.FlatDistance(position, corners[next]) < CornerReach))
        {
            Enter(AutoplayState.Arrived);
            CentreStick();
            _stuckSince = frame;
            return;
        }

        Enter(AutoplayState.Walking);
        var direction = corners[next] - position;
        if (Steering.FlatDistance(position, _stuckAnchor) > StuckDistance)
        {
            _stuckAnchor = position;
            _stuckSince = frame;
        }
        else if (frame - _stuckSince > StuckFrames)
        {
            // Pressed against something: step aside for a moment, the other way next time.
            _sidestepUntil = frame + SidestepFrames;
            _sidestepSign = -_sidestepSign;
            _stuckSince = frame;
        }

        if (frame < _sidestepUntil)
        {
            direction = Vector3.Cross(Vector3.UnitY, direction) * _sidestepSign;
        }

        Steer(direction);
    }

    /// <summary>The stick for a world direction, in the frame the player's controller steers by; zero centres it.</summary>
    private void Steer(Vector3 direction)
    {
        if (direction == Vector3.Zero)
        {
            CentreStick();
            return;
        }

        // A held move is steered in the frame it began in, as the player's controller keeps it.
        var camera = CameraFrame();
        var held = Claimed<GameManager>()?.Controller;
        var stick = held is { CameraRight: var right } && right != Vector3.Zero
            ? Steering.Stick(direction, held.CameraForward, right)
            : camera is null
                ? Steering.Stick(direction, Vector3.UnitZ, Vector3.UnitX)
                : Steering.Stick(direction, camera.Forward, camera.Right);
        Input.SetAxis("Horizontal", stick.X);
        Input.SetAxis("Vertical", stick.Y);
    }

    private void WalkMenus(int frame)
    {
        int scene = SceneManager.ActiveScene?.Handle ?? -1;
        if (scene != _screenScene)
        {
            _screenScene = scene;
            _mainMenu = Objects.FindFirst<MainMenu>();
            _levelGrid = Objects.FindFirst<LevelSelection>();
            _characters = Objects.FindFirst<CustomizationManager>();
            WalksTheRoad |= _mainMenu is not null || _levelGrid is not null || _characters is not null || Objects.FindFirst<Splash>() is not null;
        }

        // A tap that leaves the screen is answered by the next screen; until it shows, hands off.
        if (scene == _leavingScene && frame - _leftAt < LeavePatienceFrames)
        {
            Enter(AutoplayState.Waiting);
            return;
        }

        if (_mainMenu.IsAlive())
        {
            AtMainMenu(frame, _mainMenu.Object);
        }
        else if (_levelGrid.IsAlive())
        {
            AtLevelGrid(frame, _levelGrid);
        }
        else if (_characters.IsAlive())
        {
            Leave(frame, ScreenButtons.Find(_characters.Object, "Play"));
        }
        else
        {
            // The splash leads on by itself; other screens are not on the road.
            Enter(AutoplayState.Waiting);
        }
    }

    private void AtMainMenu(int frame, SceneObject menu)
    {
        var play = ScreenButtons.Find(menu, "Play");
        if (!ScreenButtons.CanReach(play))
        {
            // Something lies over the buttons: a card to close (the menu's own, or the graphics
            // panel, which lives on its own canvas), or an overlay still fading out.
            var settings = GraphicsSettingsManager.Instance?.SettingsPanel;
            for (int i = 0; i < DismissCaptions.Count; i++)
            {
                var close = ScreenButtons.Find(menu, DismissCaptions[i]) ?? ScreenButtons.Find(settings, DismissCaptions[i]);
                if (ScreenButtons.CanReach(close))
                {
                    Press(close!, frame, NoticeButtonFrames);
                    return;
                }
            }

            Enter(AutoplayState.Waiting);
            return;
        }

        if (!_wentToMenu)
        {
            Leave(frame, play);
            return;
        }

        if (!_quitWhenDone)
        {
            EndRoad("autoplay: back at the main menu");
            return;
        }

        var quit = ScreenButtons.Find(menu, "Quit");
        if (ScreenButtons.CanReach(quit) && Press(quit!, frame, NoticeButtonFrames))
        {
            EndRoad("autoplay: back at the main menu; quitting");
        }
    }

    private void AtLevelGrid(int frame, LevelSelection grid)
    {
        var levels = grid.levels;
        for (int i = levels.Length - 1; i >= 0; i--)
        {
            if (ScreenButtons.CanReach(levels[i]))
            {
                Leave(frame, levels[i]);
                return;
            }
        }

        Enter(AutoplayState.Waiting);
    }

    private void AnswerPanel(int frame, UIManager hud, bool completed)
    {
        int scene = SceneManager.ActiveScene?.Handle ?? -1;
        if (scene != _endedScene)
        {
            _endedScene = scene;
            if (completed)
            {
                Completed = true;
                LevelsCompleted++;
                _retries = 0;
                Log.Info("autoplay: mission complete");
            }
            else
            {
                Failed = true;
                Log.Info("autoplay: mission failed");
            }
        }

        if (scene == _leavingScene && frame - _leftAt < LeavePatienceFrames)
        {
            Enter(AutoplayState.Waiting);
            return;
        }

        Button? choice;
        bool toMenu;
        if (completed)
        {
            // Decided on what is shown, not on what is reachable yet: a panel may still be popping in.
            bool next = HasNextLevel() && IsShown(hud.NextLevelBtn?.Object);
            choice = next ? hud.NextLevelBtn : ScreenButtons.Find(hud.MissionCompletePanel, "Menu");
            toMenu = !next;
        }
        else
        {
            var again = _retries < MaxRetries ? ScreenButtons.Find(hud.MissionFailedPanel, "Try Again") : null;
            toMenu = again is null;
            choice = toMenu ? ScreenButtons.Find(hud.MissionFailedPanel, "Menu") : again;
        }

        if (!Leave(frame, choice, ReadPanelFrames))
        {
            return;
        }

        if (toMenu)
        {
            _wentToMenu = true;
            _retries = 0;
        }
        else if (!completed)
        {
            _retries++;
        }
    }

    /// <summary>Whether the level grid holds a level after the one being played (what Next Level goes to).</summary>
    private static bool HasNextLevel() => Prefs.GetInt(PrefKeys.Activity) < Prefs.GetInt(PrefKeys.TotalLevels) - 1;

    /// <summary>Taps a button that leads to another screen, then waits for that screen.</summary>
    private bool Leave(int frame, Button? button, int lookFrames = NoticeButtonFrames)
    {
        if (!ScreenButtons.CanReach(button))
        {
            Enter(AutoplayState.Waiting);
            return false;
        }

        if (!Press(button!, frame, lookFrames))
        {
            return false;
        }

        _leavingScene = SceneManager.ActiveScene?.Handle ?? -1;
        _leftAt = frame;
        return true;
    }

    /// <summary>Looks at a button for a moment (a person finds it first), then taps it.</summary>
    private bool Press(Button button, int frame, int lookFrames)
    {
        Enter(AutoplayState.Choosing);
        if (!ReferenceEquals(button, _eyed))
        {
            _eyed = button;
            _eyedSince = frame;
            return false;
        }

        return frame - _eyedSince >= lookFrames && Tap(button, frame);
    }

    private void EndRoad(string line)
    {
        RoadFinished = true;
        State = AutoplayState.Done;
        Log.Info(line + " after " + LevelsCompleted + " completed level(s)");
    }

    // Managers claim their slot when created; the lazy accessors would search the whole scene
    // every frame for a manager a level does not have (no dialogue in a walk, say).
    internal static T? Claimed<T>()
        where T : Component
    {
        var slot = Singleton<T>.Slot;
        return slot.IsAlive() ? slot : null;
    }

    private static Transform? CameraFrame()
    {
        var brain = Claimed<CameraManager>()?.CameraBrain;
        if (brain.IsAlive())
        {
            return brain.Transform;
        }

        var camera = Objects.FindFirst<Brackwater.Engine.Rendering.Camera>();
        return camera.IsAlive() ? camera.Transform : null;
    }

    private Button? NextButtonOf(DialogueManager dialogue)
    {
        if (!ReferenceEquals(dialogue, _dialogueOwner) || !_dialogueNext.IsAlive())
        {
            _dialogueOwner = dialogue;
            _dialogueNext = dialogue.Object.GetComponentInChildren<Button>(false);
        }

        return _dialogueNext;
    }

    private bool Tap(Button button, int frame)
    {
        if (frame - _lastTapFrame < TapGapFrames)
        {
            return false;
        }

        var r = button.GetComponent<RectTransform>()!.ScreenRect;
        Input.Tap(new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f)));
        _lastTapFrame = frame;
        Taps++;
        return true;
    }

    private bool Enter(AutoplayState state)
    {
        State = state;
        return true;
    }

    private void CentreStick()
    {
        Input.SetAxis("Horizontal", 0f);
        Input.SetAxis("Vertical", 0f);
    }

    private void StopOnFailedLoad(SceneLoad load)
    {
        if (LoadFailure is not null)
        {
            return;
        }

        LoadFailure = $"scene '{load.SceneName}' did not load: {load.Error}";
        State = AutoplayState.Failed;
        CentreStick();

        // The host prints the reason as the run ends.
        GameBoot.Fail("autoplay stopped: " + LoadFailure);
    }

    private void Finish(int frame)
    {
        _finishedFrame = frame;
        State = Completed ? AutoplayState.Done : AutoplayState.Failed;
        CentreStick();
        Log.Info(Completed ? "autoplay: mission complete" : "autoplay: mission failed");
    }
}
