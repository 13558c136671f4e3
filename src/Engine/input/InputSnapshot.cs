namespace Brackwater.Engine.Input;

/// <summary>
/// The raw state of every device in one frame, filled by an <see cref="IInputProvider"/>.
/// The input system clears it before each poll and keeps it for the life of the world, so a
/// poll allocates nothing.
/// </summary>
public sealed class InputSnapshot
{
    public const int MaxTouches = 10;

    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _mouseButtons = new bool[3];
    private readonly float[] _padAxes = new float[(int)GamepadAxis.Count];
    private readonly bool[] _padButtons = new bool[(int)GamepadButton.Count];
    private readonly int[] _touchIds = new int[MaxTouches];
    private readonly Vector2[] _touchPositions = new Vector2[MaxTouches];
    private readonly InputSystem _owner;
    private float[] _axisOverrides = Array.Empty<float>();
    private bool[] _buttonOverrides = Array.Empty<bool>();

    internal InputSnapshot(InputSystem owner) => _owner = owner;

    /// <summary>Screen size in pixels (touch-control layouts and swipe lengths depend on it).</summary>
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    /// <summary>Pointer position in pixels from the bottom-left corner, y up.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement in this frame, in notches (positive away from the user).</summary>
    public float MouseWheel { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Whether the window has input focus; without it every held control is let go.</summary>
    public bool HasFocus { get; set; } = true;

    public int TouchCount { get; private set; }

    public void SetKey(Key key, bool down)
    {
        if (key > Key.None && key < Key.Count)
        {
            _keys[(int)key] = down;
        }
    }

    public bool IsKeyDown(Key key) => key > Key.None && key < Key.Count && _keys[(int)key];

    public void SetMouseButton(MouseButton button, bool down) => _mouseButtons[(int)button] = down;

    public bool IsMouseButtonDown(MouseButton button) => _mouseButtons[(int)button];

    public void SetGamepadAxis(GamepadAxis axis, float value) =>
        _padAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public float GetGamepadAxis(GamepadAxis axis) => _padAxes[(int)axis];

    public void SetGamepadButton(GamepadButton button, bool down) => _padButtons[(int)button] = down;

    public bool IsGamepadButtonDown(GamepadButton button) => _padButtons[(int)button];

    /// <summary>Reports a finger that is down in this frame. Fingers beyond <see cref="MaxTouches"/> are ignored.</summary>
    public void AddTouch(int fingerId, Vector2 position)
    {
        if (TouchCount < MaxTouches)
        {
            _touchIds[TouchCount] = fingerId;
            _touchPositions[TouchCount] = position;
            TouchCount++;
        }
    }

    public int GetTouchId(int index) => _touchIds[index];

    public Vector2 GetTouchPosition(int index) => _touchPositions[index];

    /// <summary>
    /// Forces a named axis to a value for this frame, in place of what the devices say
    /// (scripted input for tests and the playthrough bot).
    /// </summary>
    public void OverrideAxis(string name, float value)
    {
        int slot = _owner.AxisSlot(name);
        if (slot >= 0)
        {
            EnsureOverrideRoom();
            _axisOverrides[slot] = value;
        }
    }

    /// <summary>Holds a named button down for this frame, on top of what the devices say.</summary>
    public void OverrideButton(string name, bool held)
    {
        int slot = _owner.ButtonSlot(name);
        if (slot >= 0)
        {
            EnsureOverrideRoom();
            _buttonOverrides[slot] = held;
        }
    }

    internal float AxisOverride(int slot) => slot < _axisOverrides.Length ? _axisOverrides[slot] : float.NaN;

    internal bool ButtonOverride(int slot) => slot < _buttonOverrides.Length && _buttonOverrides[slot];

    internal void Clear()
    {
        Array.Clear(_keys);
        Array.Clear(_mouseButtons);
        Array.Clear(_padAxes);
        Array.Clear(_padButtons);
        Array.Fill(_axisOverrides, float.NaN);
        Array.Clear(_buttonOverrides);
        TouchCount = 0;
        MouseWheel = 0;
        GamepadConnected = false;
        HasFocus = true;
    }

    private void EnsureOverrideRoom()
    {
        if (_axisOverrides.Length < _owner.AxisCount)
        {
            int old = _axisOverrides.Length;
            Array.Resize(ref _axisOverrides, _owner.AxisCount);
            Array.Fill(_axisOverrides, float.NaN, old, _axisOverrides.Length - old);
        }

        if (_buttonOverrides.Length < _owner.ButtonCount)
        {
            Array.Resize(ref _buttonOverrides, _owner.ButtonCount);
        }
    }
}
