using System.Numerics;
using Brackwater.Engine;
using Brackwater.Engine.Input;
using Brackwater.Engine.UI;

namespace Brackwater.Autoplay;

/// <summary>
/// How the bot plays the small games of a timed score run, from what a person sees of them:
/// the handle and the marker on the singing bar as drawn, the arrow picture that shows, the
/// buttons coming down their lanes, and how much of the fill bar is coloured. It answers with
/// pointer taps on the buttons' rectangles, arrow keys or mouse drags, and nothing else.
/// Told to be sloppy it plays as a careless person does: it sings well before the marker, swipes
/// against the arrow and taps falling buttons where they were a moment ago.
/// </summary>
internal sealed class MiniGameTactics
{
    /// <summary>Frames an arrow is looked at before the swipe begins.</summary>
    public const int ArrowNoticeFrames = 18;

    /// <summary>Frames a falling button is looked at before it is tapped.</summary>
    public const int ButtonNoticeFrames = 15;

    /// <summary>Frames between the decision to tap and the click (the finger is lifted two frames later).</summary>
    public const int ClickLeadFrames = 2;

    /// <summary>Frames between two taps of the mini-games.</summary>
    public const int TapGapFrames = 10;

    /// <summary>The fill bar is tapped while less than this share of it is coloured.</summary>
    public const float KeepFillAbove = 0.8f;

    /// <summary>Frames a mouse drag takes from press to the last move; it is let go the frame after.</summary>
    public const int DragFrames = 6;

    /// <summary>How far a drag goes, as a share of the screen height (a swipe needs more than 0.15).</summary>
    public const float DragReach = 0.3f;

    /// <summary>Marker widths short of the marker at which a sloppy singer taps.</summary>
    public const float SloppyShortBy = 2.5f;

    /// <summary>Frames a sloppy player stares at a falling button before tapping where it first was.</summary>
    public const int SloppyLateFrames = 45;

    private const int SightingRoom = 16;

    // Looks at pressable buttons that a finger cannot reach before that is told.
    private const int CoveredPatience = 180;

    private readonly List<Sighting> _sightings = new(SightingRoom);
    private List<SingingManager> _singers = new();
    private List<SwipeManager> _swipers = new();
    private List<LerpButtonsManager> _fallers = new();
    private List<FillSlider> _fills = new();
    private int _lookedIn = -1;
    private int _busyUntil;
    private bool _toldCovered;
    private int _coveredChecks;

    // The singing bar: where the handle was drawn last frame, while the sing button can be pressed.
    private SingingManager? _watchedSinger;
    private Vector2 _lastHandleAt;
    private bool _handleSeen;

    // The swipe game: the arrow on screen, since when, and whether it was answered.
    private Image? _arrow;
    private int _arrowSince;
    private bool _answered;

    // A swipe in progress: a key to let go, or a drag to carry on.
    private Key _keyDown;
    private bool _keyHeld;
    private bool _dragging;
    private int _dragStep;
    private Vector2 _dragFrom;
    private Vector2 _dragTo;

    /// <summary>Plays badly on purpose: off the marker, against the arrow, late on the buttons.</summary>
    public bool Sloppy { get; set; }

    /// <summary>How the arrow of the swipe game is answered.</summary>
    public SwipeGesture SwipeWith { get; set; } = SwipeGesture.MouseDrag;

    /// <summary>Taps, swipes and drags made on the mini-games.</summary>
    public int Moves { get; private set; }

    /// <summary>Whether a mini-game is on the screen; if so, this frame's taps, keys and drags are made on it.</summary>
    public bool Play(int frame, ScriptedInputProvider input)
    {
        CarryOnSwipe(input);
        int scene = SceneManager.ActiveScene?.Handle ?? -1;
        if (scene != _lookedIn)
        {
            _lookedIn = scene;
            _singers = Objects.FindAll<SingingManager>(includeInactive: true);
            _swipers = Objects.FindAll<SwipeManager>(includeInactive: true);
            _fallers = Objects.FindAll<LerpButtonsManager>(includeInactive: true);
            _fills = Objects.FindAll<FillSlider>(includeInactive: true);
            _sightings.Clear();
            _toldCovered = false;
            _watchedSinger = null;
            _arrow = null;
        }

        if (_singers.Count + _swipers.Count + _fallers.Count + _fills.Count == 0)
        {
            return false;
        }

        bool shown = Sing(frame, input);
        shown |= Swipe(frame, input);
        shown |= TapFalling(frame, input);
        shown |= KeepFilled(frame, input);
        return shown;
    }

    /// <summary>Lets go of any key or mouse button a swipe still holds.</summary>
    public void LetGo(ScriptedInputProvider input)
    {
        if (_keyHeld)
        {
            input.ReleaseKey(_keyDown);
            _keyHeld = false;
        }

        if (_dragging)
        {
            input.ReleaseMouse(MouseButton.Left);
            _dragging = false;
        }
    }

    /// <summary>The arrow key that answers an arrow pointing this way.</summary>
    public static Key KeyFor(SwipeDirection direction) => direction switch
    {
        SwipeDirection.Up => Key.Up,
        SwipeDirection.Down => Key.Down,
        SwipeDirection.Left => Key.Left,
        _ => Key.Right,
    };

    /// <summary>The screen travel (y up) of a drag this way, <paramref name="length"/> pixels long.</summary>
    public static Vector2 TravelFor(SwipeDirection direction, float length) => direction switch
    {
        SwipeDirection.Up => new Vector2(0f, length),
        SwipeDirection.Down => new Vector2(0f, -length),
        SwipeDirection.Left => new Vector2(-length, 0f),
        _ => new Vector2(length, 0f),
    };

    public static SwipeDirection Opposite(SwipeDirection direction) => direction switch
    {
        SwipeDirection.Up => SwipeDirection.Down,
        SwipeDirection.Down => SwipeDirection.Up,
        SwipeDirection.Left => SwipeDirection.Right,
        _ => SwipeDirection.Left,
    };

    /// <summary>
    /// Which way an arrow picture points, read from the picture as a person reads it: the arrow
    /// drawn in it, else the name it is shown under. Null for a picture that shows no arrow.
    /// </summary>
    public static SwipeDirection? DirectionOf(Image arrow)
    {
        string? drawn = arrow.Sprite?.Name;
        var read = drawn is null ? null : DirectionIn(drawn, "arrow-up", "arrow-down", "arrow-left", "arrow-right");
        return read ?? DirectionIn(arrow.Object.Name, "up", "down", "left", "right");
    }

    private static SwipeDirection? DirectionIn(string text, string up, string down, string left, string right)
    {
        if (text.Contains(up, StringComparison.OrdinalIgnoreCase))
        {
            return SwipeDirection.Up;
        }

        if (text.Contains(down, StringComparison.OrdinalIgnoreCase))
        {
            return SwipeDirection.Down;
        }

        if (text.Contains(left, StringComparison.OrdinalIgnoreCase))
        {
            return SwipeDirection.Left;
        }

        return text.Contains(right, StringComparison.OrdinalIgnoreCase) ? SwipeDirection.Right : null;
    }

    // A paused game stands still under its card; nothing is started until it moves again.
    private bool Free(int frame) => frame >= _busyUntil && Time.TimeScale > 0f && !_dragging && !_keyHeld;

    private bool Sing(int frame, ScriptedInputProvider input)
    {
        bool onScreen = false;
        for (int i = 0; i < _singers.Count; i++)
        {
            var singer = _singers[i];
            if (!singer.IsAlive() || !AutoplayBot.IsShown(singer.MovingButton))
            {
                continue;
            }

            onScreen = true;
            var button = singer.Dance_Btn;
            var handle = RectOf(singer.Handle);
            var marker = RectOf(singer.Target_Handle);
            if (handle is null || marker is null || !Reach(button))
            {
                // Between turns: the handle stands at the start or is hidden, and the button is off.
                _handleSeen = false;
                continue;
            }

            var handleAt = handle.ScreenRect.Center;
            if (!_handleSeen || !ReferenceEquals(singer, _watchedSinger))
            {
                _watchedSinger = singer;
                _handleSeen = true;
                _lastHandleAt = handleAt;
                continue;
            }

            var motion = handleAt - _lastHandleAt;
            _lastHandleAt = handleAt;
            if (!Free(frame) || !ShouldSing(handleAt, motion, marker.ScreenRect, Sloppy))
            {
                continue;
            }

            Tap(input, frame, ScreenButtons.Centre(button!));
        }

        return onScreen;
    }

    /// <summary>
    /// Whether to tap now: the handle, moving by <paramref name="motion"/> a frame, will stand on
    /// the marker's middle (within half a frame's travel) when the finger comes up. The bar may
    /// run any way across the screen; only the handle's own travel is read. A sloppy singer
    /// taps while the handle is still a few marker widths short.
    /// </summary>
    public static bool ShouldSing(Vector2 handle, Vector2 motion, UiRect marker, bool sloppy)
    {
        float step = motion.Length();
        if (step <= 0f)
        {
            // Standing still (paused, or back at the start): nothing to time.
            return false;
        }

        var along = motion / step;
        float markerLength = MathF.Abs(Vector2.Dot(marker.Size, along));
        float ahead = Vector2.Dot(marker.Center - handle, along) - (sloppy ? SloppyShortBy * markerLength : 0f);
        return ahead - (step * ClickLeadFrames) <= step * 0.5f;
    }

    private bool Swipe(int frame, ScriptedInputProvider input)
    {
        bool onScreen = false;
        for (int i = 0; i < _swipers.Count; i++)
        {
            var game = _swipers[i];
            if (!game.IsAlive() || !AutoplayBot.IsShown(game.SwipeUI))
            {
                continue;
            }

            onScreen = true;
            var arrow = ShownArrow(game);
            if (arrow is null)
            {
                _arrow = null;
                continue;
            }

            if (!ReferenceEquals(arrow, _arrow))
            {
                _arrow = arrow;
                _arrowSince = frame;
                _answered = false;
            }

            if (_answered || frame - _arrowSince < ArrowNoticeFrames || !Free(frame))
            {
                continue;
            }

            var read = DirectionOf(arrow);
            if (read is not { } direction)
            {
                continue;
            }

            _answered = true;
            StartSwipe(input, frame, Sloppy ? Opposite(direction) : direction, arrow);
        }

        return onScreen;
    }

    private bool TapFalling(int frame, ScriptedInputProvider input)
    {
        ForgetGoneButtons();
        bool onScreen = false;
        for (int i = 0; i < _fallers.Count; i++)
        {
            var game = _fallers[i];
            if (!game.IsAlive() || !AutoplayBot.IsShown(game.FallingButtonUI))
            {
                continue;
            }

            onScreen = true;
            var live = game.LiveButtons;
            int lowest = -1;
            float lowestY = float.MaxValue;
            for (int b = 0; b < live.Count; b++)
            {
                var button = live[b];
                if (!Reach(button))
                {
                    continue;
                }

                var centre = ScreenButtons.Centre(button);
                int seen = Sight(button, frame, centre);
                var sighting = _sightings[seen];
                int look = Sloppy ? SloppyLateFrames : ButtonNoticeFrames;
                if (sighting.Tapped || frame - sighting.Since < look || centre.Y >= lowestY)
                {
                    continue;
                }

                lowest = seen;
                lowestY = centre.Y;
            }

            if (lowest >= 0 && Free(frame))
            {
                var chosen = _sightings[lowest];
                Tap(input, frame, Sloppy ? chosen.At : ScreenButtons.Centre(chosen.Button));
                chosen.Tapped = true;
                _sightings[lowest] = chosen;
            }
        }

        return onScreen;
    }

    private bool KeepFilled(int frame, ScriptedInputProvider input)
    {
        bool onScreen = false;
        for (int i = 0; i < _fills.Count; i++)
        {
            var fill = _fills[i];
            var button = fill.IsAlive() ? fill.TapButton : null;
            if (!button.IsAlive() || !fill.Slider.IsAlive() || !AutoplayBot.IsShown(button.Object) || !AutoplayBot.IsShown(fill.Slider.Object))
            {
                continue;
            }

            onScreen = true;
            if (ColouredShare(fill.Slider) < KeepFillAbove && Free(frame) && Reach(button))
            {
                Tap(input, frame, ScreenButtons.Centre(button));
            }
        }

        return onScreen;
    }

    /// <summary>How much of the bar is coloured: the fill's drawn length against the room it fills, the way the bar fills.</summary>
    public static float ColouredShare(Slider bar)
    {
        var fill = bar.FillRect;
        var room = fill?.ParentRect;
        if (fill is null || room is null || !AutoplayBot.IsShown(fill.Object))
        {
            return bar.NormalizedValue;
        }

        bool across = bar.Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var drawn = fill.ScreenRect;
        var whole = room.ScreenRect;
        float length = across ? whole.Width : whole.Height;
        return length > 0f ? (across ? drawn.Width : drawn.Height) / length : 0f;
    }

    /// <summary>
    /// Whether a finger on the button's middle lands on it. A button that could be pressed but
    /// stays under something else (not just a fade passing over) is told once a scene: a level
    /// whose HUD covers a game's button cannot be played by touch, and that is worth a line in the log.
    /// </summary>
    private bool Reach(Button? button)
    {
        if (ScreenButtons.CanReach(button))
        {
            _coveredChecks = 0;
            return true;
        }

        if (!_toldCovered && AutoplayBot.CanPress(button) && Time.TimeScale > 0f && ++_coveredChecks > CoveredPatience)
        {
            _toldCovered = true;
            Log.Info("autoplay: the mini-game button '" + button!.Object.Name + "' is covered where a finger would press it");
        }

        return false;
    }

    private static Image? ShownArrow(SwipeManager game)
    {
        var pictures = game.SwipeImages;
        for (int i = 0; i < pictures.Count; i++)
        {
            if (pictures[i].IsAlive() && pictures[i].Object.ActiveInHierarchy)
            {
                return pictures[i];
            }
        }

        return null;
    }

    private static RectTransform? RectOf(SceneObject? shown)
    {
        if (!AutoplayBot.IsShown(shown))
        {
            return null;
        }

        return shown!.GetComponent<RectTransform>();
    }

    private void Tap(ScriptedInputProvider input, int frame, Vector2 at)
    {
        input.Tap(at);
        _busyUntil = frame + TapGapFrames;
        Moves++;
    }

    private void StartSwipe(ScriptedInputProvider input, int frame, SwipeDirection direction, Image arrow)
    {
        Moves++;
        if (SwipeWith == SwipeGesture.ArrowKey)
        {
            _keyDown = KeyFor(direction);
            _keyHeld = true;
            input.HoldKey(_keyDown);
            _busyUntil = frame + TapGapFrames;
            return;
        }

        var screen = Canvas.ScreenSize;
        var from = arrow.GetComponent<RectTransform>()?.ScreenRect.Center ?? (screen * 0.5f);
        _dragFrom = from;
        _dragTo = Vector2.Clamp(from + TravelFor(direction, DragReach * screen.Y), Vector2.Zero, screen - Vector2.One);
        _dragStep = 0;
        _dragging = true;
        input.MousePosition = _dragFrom;
        input.HoldMouse(MouseButton.Left);
        _busyUntil = frame + DragFrames + TapGapFrames;
    }

    // A key is held for one frame; a drag moves on each frame and is let go after its last move.
    private void CarryOnSwipe(ScriptedInputProvider input)
    {
        if (_keyHeld)
        {
            input.ReleaseKey(_keyDown);
            _keyHeld = false;
        }

        if (!_dragging)
        {
            return;
        }

        _dragStep++;
        if (_dragStep > DragFrames)
        {
            input.ReleaseMouse(MouseButton.Left);
            _dragging = false;
            return;
        }

        input.MousePosition = Vector2.Lerp(_dragFrom, _dragTo, _dragStep / (float)DragFrames);
    }

    private int Sight(Button button, int frame, Vector2 at)
    {
        for (int i = 0; i < _sightings.Count; i++)
        {
            if (ReferenceEquals(_sightings[i].Button, button))
            {
                return i;
            }
        }

        _sightings.Add(new Sighting { Button = button, Since = frame, At = at });
        return _sightings.Count - 1;
    }

    // A button that left the screen is forgotten: when it shows again it is a new fall to watch.
    private void ForgetGoneButtons()
    {
        for (int i = _sightings.Count - 1; i >= 0; i--)
        {
            if (!_sightings[i].Button.IsAlive() || !_sightings[i].Button.Object.ActiveInHierarchy)
            {
                _sightings.RemoveAt(i);
            }
        }
    }

    /// <summary>A falling button the bot has seen: since when, where it first was, and whether it was tapped.</summary>
    private struct Sighting
    {
        public Button Button;
        public int Since;
        public Vector2 At;
        public bool Tapped;
    }
}
