namespace Brackwater.Engine.Input;

/// <summary>
/// Input written by code: tests and the playthrough bot hold keys, buttons and fingers, set
/// axes, and schedule changes for given frames. Held state lasts until released; "pulses"
/// (<see cref="PressButton"/>, <see cref="Look"/>, <see cref="Tap"/>) last one frame.
/// </summary>
public sealed class ScriptedInputProvider : IInputProvider
{
    // Room for a hand's worth of each made up front: the bot's first punch of a level, mid-level,
    // then costs no table of its own.
    private const int Room = 8;

    private readonly HashSet<Key> _keys = new(Room);
    private readonly HashSet<MouseButton> _mouse = new(Room);
    private readonly HashSet<GamepadButton> _padButtons = new(Room);
    private readonly Dictionary<GamepadAxis, float> _padAxes = new(Room);
    private readonly Dictionary<string, float> _axes = new(Room, StringComparer.Ordinal);
    private readonly HashSet<string> _buttons = new(Room, StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axisPulses = new(Room, StringComparer.Ordinal);
    private readonly HashSet<string> _buttonPulses = new(Room, StringComparer.Ordinal);
    private readonly List<(int Id, Vector2 Position)> _touches = new(Room);
    // A change to run at a frame; without an action the entry lifts finger Lift (a tap's
    // second half, kept as data so a tap costs no closure).
    private readonly List<(int Frame, Action<ScriptedInputProvider>? Act, int Lift)> _schedule = new(Room);

    public Vector2 MousePosition { get; set; }

    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    public bool GamepadConnected { get; set; }

    public bool HasFocus { get; set; } = true;

    public float MouseWheel { get; set; }

    /// <summary>Vibrations asked for so far.</summary>
    public int Vibrations { get; private set; }

    public void HoldKey(Key key) => _keys.Add(key);

    public void ReleaseKey(Key key) => _keys.Remove(key);

    public void HoldMouse(MouseButton button) => _mouse.Add(button);

    public void ReleaseMouse(MouseButton button) => _mouse.Remove(button);

    public void HoldGamepadButton(GamepadButton button) => _padButtons.Add(button);

    public void ReleaseGamepadButton(GamepadButton button) => _padButtons.Remove(button);

    public void SetGamepadAxis(GamepadAxis axis, float value) => _padAxes[axis] = value;

    /// <summary>Holds a named button until <see cref="ReleaseButton"/>.</summary>
    public void HoldButton(string name) => _buttons.Add(name);

    public void ReleaseButton(string name) => _buttons.Remove(name);

    /// <summary>Holds a named button for the next frame only: down in it, up in the one after.</summary>
    public void PressButton(string name) => _buttonPulses.Add(name);

    /// <summary>Sets a named axis until <see cref="ClearAxis"/> (in place of the devices).</summary>
    public void SetAxis(string name, float value) => _axes[name] = value;

    public void ClearAxis(string name) => _axes.Remove(name);

    /// <summary>A look delta for the next frame only.</summary>
    public void Look(float dx, float dy)
    {
        _axisPulses["Mouse X"] = dx;
        _axisPulses["Mouse Y"] = dy;
    }

    /// <summary>Puts a finger down (or moves it when it is down); fingers are reported in the order they went down.</summary>
    public void TouchDown(int fingerId, Vector2 position)
    {
        int i = IndexOfTouch(fingerId);
        if (i >= 0)
        {
            _touches[i] = (fingerId, position);
        }
        else
        {
            _touches.Add((fingerId, position));
        }
    }

    public void TouchMove(int fingerId, Vector2 position)
    {
        int i = IndexOfTouch(fingerId);
        if (i >= 0)
        {
            _touches[i] = (fingerId, position);
        }
    }

    public void TouchUp(int fingerId)
    {
        int i = IndexOfTouch(fingerId);
        if (i >= 0)
        {
            _touches.RemoveAt(i);
        }
    }

    /// <summary>A finger down at a point in the next frame and lifted in the frame after.</summary>
    public void Tap(Vector2 position, int fingerId = 0)
    {
        TouchDown(fingerId, position);
        _schedule.Add((Time.FrameCount + 2, null, fingerId));
    }

    /// <summary>
    /// A finger that goes down at <paramref name="from"/> in the next frame, moves in a straight
    /// line to <paramref name="to"/> over <paramref name="frames"/> frames, and is lifted in the frame after.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames, int fingerId = 0)
    {
        frames = Math.Max(1, frames);
        TouchDown(fingerId, from);
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            After(i + 1, s => s.TouchMove(fingerId, p));
        }

        After(frames + 2, s => s.TouchUp(fingerId));
    }

    /// <summary>Runs a change at the start of frame number <paramref name="frame"/> (see <see cref="Time.FrameCount"/>).</summary>
    public void At(int frame, Action<ScriptedInputProvider> change) => _schedule.Add((frame, change, -1));

    /// <summary>Runs a change <paramref name="frames"/> frames from now (1: the next frame).</summary>
    public void After(int frames, Action<ScriptedInputProvider> change) => At(Time.FrameCount + Math.Max(1, frames), change);

    /// <summary>Lets go of everything held and drops what is scheduled.</summary>
    public void Clear()
    {
        _keys.Clear();
        _mouse.Clear();
        _padButtons.Clear();
        _padAxes.Clear();
        _axes.Clear();
        _buttons.Clear();
        _axisPulses.Clear();
        _buttonPulses.Clear();
        _touches.Clear();
        _schedule.Clear();
    }

    public void Poll(InputSnapshot snapshot)
    {
        int frame = Time.FrameCount;
        for (int i = 0; i < _schedule.Count; i++)
        {
            if (_schedule[i].Frame <= frame)
            {
                var (_, act, lift) = _schedule[i];
                _schedule.RemoveAt(i--);
                if (act is null)
                {
                    TouchUp(lift);
                }
                else
                {
                    act(this);
                }
            }
        }

        snapshot.ScreenSize = ScreenSize;
        snapshot.MousePosition = MousePosition;
        snapshot.MouseWheel = MouseWheel;
        snapshot.HasFocus = HasFocus;
        snapshot.GamepadConnected = GamepadConnected;
        foreach (var k in _keys)
        {
            snapshot.SetKey(k, true);
        }

        foreach (var b in _mouse)
        {
            snapshot.SetMouseButton(b, true);
        }

        foreach (var b in _padButtons)
        {
            snapshot.SetGamepadButton(b, true);
        }

        foreach (var (axis, v) in _padAxes)
        {
            snapshot.SetGamepadAxis(axis, v);
        }

        for (int i = 0; i < _touches.Count; i++)
        {
            snapshot.AddTouch(_touches[i].Id, _touches[i].Position);
        }

        foreach (var (name, v) in _axes)
        {
            snapshot.OverrideAxis(name, v);
        }

        foreach (var (name, v) in _axisPulses)
        {
            snapshot.OverrideAxis(name, v);
        }

        foreach (var name in _buttons)
        {
            snapshot.OverrideButton(name, true);
        }

        foreach (var name in _buttonPulses)
        {
            snapshot.OverrideButton(name, true);
        }

        _axisPulses.Clear();
        _buttonPulses.Clear();
    }

    public void Vibrate(float seconds, float strength) => Vibrations++;

    private int IndexOfTouch(int fingerId)
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].Id == fingerId)
            {
                return i;
            }
        }

        return -1;
    }
}
