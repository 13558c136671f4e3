using Brackwater.Engine.UI;

namespace Brackwater.Engine.Input;

/// <summary>
/// The input layer. At the start of every frame it polls its provider, derives pressed and
/// released edges, turns the mouse into touch 0 when no real touch is present, lets the
/// on-screen touch controls take their fingers, and resolves the named virtual axes and
/// buttons. Read it through <see cref="Controls"/>.
/// </summary>
/// <remarks>
/// Which keys and gamepad inputs drive the named buttons and the movement axes comes from an
/// <see cref="InputMap"/> the game hands over at boot. The left stick always moves and the right
/// stick always looks.
/// </remarks>
public sealed class InputSystem : EngineSystem
{
    public const int Horizontal = 0;
    public const int Vertical = 1;
    public const int MouseX = 2;
    public const int MouseY = 3;

    private const int MaxPoints = InputSnapshot.MaxTouches;

    private InputMap _map = InputMap.Empty;

    // The device side of each button slot; null for a button only touch controls and scripts drive.
    private ButtonMapping?[] _slotMappings = [];

    private readonly InputSnapshot _snapshot;
    private readonly Dictionary<string, int> _axisSlots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _buttonSlots = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private AxisState[] _axes = new AxisState[8];
    private ButtonState[] _buttons = new ButtonState[16];
    private int _axisCount;
    private int _buttonCount;

    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _prevKeys = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _prevMouse = new bool[3];
    private Vector2 _mousePosition;
    private Vector2 _mouseDelta;
    private bool _hasMousePosition;
    private float _wheel;
    private Vector2 _leftStick;
    private Vector2 _rightStick;

    private readonly Touch[] _touches = new Touch[MaxPoints * 2];
    private int _touchCount;
    private readonly int[] _prevIds = new int[MaxPoints];
    private readonly Vector2[] _prevPositions = new Vector2[MaxPoints];
    private int _prevCount;
    private readonly int[] _rawIds = new int[MaxPoints];
    private readonly Vector2[] _rawPositions = new Vector2[MaxPoints];
    private bool _pointerHeld;
    private bool _prevPointerHeld;
    private Vector2 _pointerPosition;

    private readonly MemberList<TouchControl> _controls = new();

    public InputSystem(IInputProvider? provider = null)
    {
        Provider = provider;
        _snapshot = new InputSnapshot(this);
        DefineAxisCore("Horizontal", look: false);
        DefineAxisCore("Vertical", look: false);
        DefineAxisCore("Mouse X", look: true);
        DefineAxisCore("Mouse Y", look: true);
        Use(DefaultMap);
    }

    /// <summary>The map new worlds start with (the game sets its own here at boot).</summary>
    public static InputMap DefaultMap { get; set; } = InputMap.Empty;

    public InputMap Map => _map;

    /// <summary>Drives the buttons and axes from <paramref name="map"/>, defining the buttons it names that do not exist yet.</summary>
    public void Use(InputMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        _map = map;
        Array.Clear(_slotMappings);
        foreach (var mapping in map.Buttons)
        {
            int slot = DefineButton(mapping.Button);
            if (slot >= _slotMappings.Length)
            {
                Array.Resize(ref _slotMappings, Math.Max(slot + 1, _buttons.Length));
            }

            _slotMappings[slot] = mapping;
        }
    }

    /// <summary>Where the input comes from: the device the world was built with, or a script a test or bot sets.</summary>
    public IInputProvider? Provider { get; set; }

    /// <summary>Look-axis units per pixel of mouse or look-pad travel.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    /// <summary>
    /// Mouse travel in pixels per second that a fully tilted right stick stands for. The look
    /// axes carry a per-frame delta, so the stick is turned into one that is the same per
    /// second at any frame rate, and one sensitivity serves mouse, look pad and stick alike.
    /// </summary>
    public float StickLookPixelsPerSecond { get; set; } = 750f;

    /// <summary>Radial dead zone of the gamepad sticks; the rest of the travel is rescaled to 0…1.</summary>
    public float StickDeadZone { get; set; } = 0.2f;

    /// <summary>How far a trigger must be pulled to count as a held button.</summary>
    public float TriggerThreshold { get; set; } = 0.5f;

    /// <summary>How fast the smoothed movement axes follow the keys, in units per second.</summary>
    public float KeyAxisSensitivity { get; set; } = 3f;

    /// <summary>Whether the controls overlay is shown; the map's overlay keys flip it, and the game draws the overlay.</summary>
    public bool OverlayVisible { get; set; }

    public Vector2 ScreenSize => _snapshot.ScreenSize;

    public Vector2 MousePosition => _mousePosition;

    public Vector2 MouseDelta => _mouseDelta;

    public float MouseWheel => _wheel;

    public bool GamepadConnected => _snapshot.GamepadConnected;

    public int TouchCount => _touchCount;

    public Vector2 PointerPosition => _pointerPosition;

    /// <summary>The first pointer (the left mouse button or the first finger) is down.</summary>
    public bool PointerHeld => _pointerHeld;

    public bool PointerPressed => _pointerHeld && !_prevPointerHeld;

    public bool PointerReleased => !_pointerHeld && _prevPointerHeld;

    internal int AxisCount => _axisCount;

    internal int ButtonCount => _buttonCount;

    internal MemberList<TouchControl> TouchControls => _controls;

    public override void BeginFrame() => Poll(Time.UnscaledDeltaTime);

    /// <summary>Polls the provider and resolves this frame's state (the runtime calls it at frame start).</summary>
    public void Poll(float unscaledDelta)
    {
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_mouse, _prevMouse, _mouse.Length);
        _prevPointerHeld = _pointerHeld;
        for (int i = 0; i < _buttonCount; i++)
        {
            _buttons[i].PrevHeld = _buttons[i].Held;
        }

        _snapshot.Clear();
        Provider?.Poll(_snapshot);
        bool focus = _snapshot.HasFocus;

        for (int k = 1; k < (int)Key.Count; k++)
        {
            _keys[k] = focus && _snapshot.IsKeyDown((Key)k);
        }

        for (int b = 0; b < 3; b++)
        {
            _mouse[b] = focus && _snapshot.IsMouseButtonDown((MouseButton)b);
        }

        var mouse = _snapshot.MousePosition;
        _mouseDelta = _hasMousePosition ? mouse - _mousePosition : Vector2.Zero;
        _mousePosition = mouse;
        _hasMousePosition = true;
        _wheel = focus ? _snapshot.MouseWheel : 0f;

        bool pad = focus && _snapshot.GamepadConnected;
        _leftStick = pad ? DeadZone(new Vector2(_snapshot.GetGamepadAxis(GamepadAxis.LeftX), _snapshot.GetGamepadAxis(GamepadAxis.LeftY))) : Vector2.Zero;
        _rightStick = pad ? DeadZone(new Vector2(_snapshot.GetGamepadAxis(GamepadAxis.RightX), _snapshot.GetGamepadAxis(GamepadAxis.RightY))) : Vector2.Zero;

        UpdateTouches(focus);

        if (AnyKeyWentDown(_map.OverlayKeys))
        {
            OverlayVisible = !OverlayVisible;
        }

        for (int i = 0; i < _axisCount; i++)
        {
            _axes[i].Virtual = 0f;
        }

        for (int i = 0; i < _buttonCount; i++)
        {
            _buttons[i].VirtualHeld = false;
        }

        RouteTouchesToControls();

        ResolveAxes(unscaledDelta, pad);
        ResolveButtons(focus, pad);
    }

    // Named controls.

    /// <summary>The slot of a named axis, or −1 (with one warning per name) when none has that name.</summary>
    public int AxisSlot(string name)
    {
        if (_axisSlots.TryGetValue(name, out int slot))
        {
            return slot;
        }

        WarnUnknown("axis", name);
        return -1;
    }

    /// <summary>The slot of a named button, or −1 (with one warning per name) when none has that name.</summary>
    public int ButtonSlot(string name)
    {
        if (_buttonSlots.TryGetValue(name, out int slot))
        {
            return slot;
        }

        WarnUnknown("button", name);
        return -1;
    }

    /// <summary>
    /// Adds a virtual-only axis (driven by touch controls or scripts) unless one has the name;
    /// returns its slot. A delta axis carries per-frame movement and is not clamped to −1…1.
    /// </summary>
    public int DefineAxis(string name, bool isDelta = false) => DefineAxisCore(name, isDelta);

    /// <summary>Adds a virtual-only button (driven by touch buttons or scripts); returns its slot.</summary>
    public int DefineButton(string name)
    {
        if (_buttonSlots.TryGetValue(name, out int slot))
        {
            return slot;
        }

        if (_buttonCount == _buttons.Length)
        {
            Array.Resize(ref _buttons, _buttons.Length * 2);
        }

        _buttons[_buttonCount] = new ButtonState { Name = name };
        _buttonSlots[name] = _buttonCount;
        return _buttonCount++;
    }

    /// <summary>Smoothed value: key-driven movement eases in and out; sticks, touch controls and look deltas pass straight through.</summary>
    public float GetAxis(int slot) => (uint)slot < (uint)_axisCount ? _axes[slot].Smoothed : 0f;

    public float GetAxisRaw(int slot) => (uint)slot < (uint)_axisCount ? _axes[slot].Raw : 0f;

    public bool GetButton(int slot) => (uint)slot < (uint)_buttonCount && _buttons[slot].Held;

    public bool GetButtonDown(int slot) => (uint)slot < (uint)_buttonCount && _buttons[slot].Held && !_buttons[slot].PrevHeld;

    public bool GetButtonUp(int slot) => (uint)slot < (uint)_buttonCount && !_buttons[slot].Held && _buttons[slot].PrevHeld;

    public float GetAxis(string name) => GetAxis(AxisSlot(name));

    public float GetAxisRaw(string name) => GetAxisRaw(AxisSlot(name));

    public bool GetButton(string name) => GetButton(ButtonSlot(name));

    public bool GetButtonDown(string name) => GetButtonDown(ButtonSlot(name));

    public bool GetButtonUp(string name) => GetButtonUp(ButtonSlot(name));

    // Devices.

    public bool GetKey(Key key) => key > Key.None && key < Key.Count && _keys[(int)key];

    public bool GetKeyDown(Key key) => GetKey(key) && !_prevKeys[(int)key];

    public bool GetKeyUp(Key key) => key > Key.None && key < Key.Count && !_keys[(int)key] && _prevKeys[(int)key];

    public bool GetMouseButton(MouseButton b) => _mouse[(int)b];

    public bool GetMouseButtonDown(MouseButton b) => _mouse[(int)b] && !_prevMouse[(int)b];

    public bool GetMouseButtonUp(MouseButton b) => !_mouse[(int)b] && _prevMouse[(int)b];

    /// <summary>Gamepad axis after the dead zone (sticks) or raw (triggers).</summary>
    public float GetGamepadAxis(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftX => _leftStick.X,
        GamepadAxis.LeftY => _leftStick.Y,
        GamepadAxis.RightX => _rightStick.X,
        GamepadAxis.RightY => _rightStick.Y,
        _ => GamepadConnected ? _snapshot.GetGamepadAxis(axis) : 0f,
    };

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "no touch with that index in this frame");
        }

        return _touches[index];
    }

    /// <summary>The touch of a finger in this frame, if it is reported.</summary>
    public bool TryGetTouchById(int fingerId, out Touch touch)
    {
        for (int i = 0; i < _touchCount; i++)
        {
            if (_touches[i].FingerId == fingerId)
            {
                touch = _touches[i];
                return true;
            }
        }

        touch = default;
        return false;
    }

    public void Vibrate(float seconds = 0.4f, float strength = 1f) => Provider?.Vibrate(seconds, strength);

    // Touch-control plumbing.

    /// <summary>Adds to a named axis for this frame (touch controls call it while they process).</summary>
    public void AddVirtualAxis(int slot, float value)
    {
        if ((uint)slot < (uint)_axisCount && float.IsFinite(value))
        {
            _axes[slot].Virtual += value;
        }
    }

    /// <summary>Holds a named button for this frame (touch buttons call it while they process).</summary>
    public void HoldVirtualButton(int slot)
    {
        if ((uint)slot < (uint)_buttonCount)
        {
            _buttons[slot].VirtualHeld = true;
        }
    }

    private int DefineAxisCore(string name, bool look)
    {
        if (_axisSlots.TryGetValue(name, out int slot))
        {
            return slot;
        }

        if (_axisCount == _axes.Length)
        {
            Array.Resize(ref _axes, _axes.Length * 2);
        }

        _axes[_axisCount] = new AxisState { Name = name, IsLook = look };
        _axisSlots[name] = _axisCount;
        return _axisCount++;
    }

    private void WarnUnknown(string kind, string name)
    {
        if (_warned.Add(kind + ":" + name))
        {
            Log.Warning($"input: no {kind} named \"{name}\"");
        }
    }

    private Vector2 DeadZone(Vector2 v)
    {
        float m = v.Length();
        float dz = Math.Clamp(StickDeadZone, 0f, 0.99f);
        if (m <= dz)
        {
            return Vector2.Zero;
        }

        float scaled = Math.Min(1f, (m - dz) / (1f - dz));
        return v / m * scaled;
    }

    private void RouteTouchesToControls()
    {
        for (int i = 0; i < _controls.Count; i++)
        {
            _controls[i].Follow(this);
        }

        // A new finger belongs to the control drawn on top where it lands, whichever was
        // switched on first. When that one is already held the finger goes to nobody, not to a
        // control it covers, so a second finger on a button cannot turn the look pad under it.
        for (int f = 0; f < _touchCount; f++)
        {
            var touch = _touches[f];
            if (touch.Phase != TouchPhase.Began)
            {
                continue;
            }

            TouchControl? top = null;
            for (int i = 0; i < _controls.Count; i++)
            {
                var control = _controls[i];
                if (control.Accepts(touch.Position) && (top is null || DrawOrder.IsAbove(control.Transform, top.Transform)))
                {
                    top = control;
                }
            }

            if (top is not null && !top.IsHeld)
            {
                top.Take(touch);
            }
        }

        for (int i = 0; i < _controls.Count; i++)
        {
            _controls[i].WriteIfHeld(this);
        }
    }

    private void UpdateTouches(bool focus)
    {
        int rawCount = 0;
        if (focus)
        {
            if (_snapshot.TouchCount > 0)
            {
                for (int i = 0; i < _snapshot.TouchCount; i++)
                {
                    _rawIds[rawCount] = _snapshot.GetTouchId(i);
                    _rawPositions[rawCount] = _snapshot.GetTouchPosition(i);
                    rawCount++;
                }
            }
            else if (_mouse[(int)MouseButton.Left])
            {
                // The mouse stands in for a single finger so that taps and swipes work on the desktop.
                _rawIds[0] = 0;
                _rawPositions[0] = _mousePosition;
                rawCount = 1;
            }
        }

        _touchCount = 0;
        for (int i = 0; i < rawCount; i++)
        {
            int id = _rawIds[i];
            var pos = _rawPositions[i];
            int prev = IndexOfPrevious(id);
            if (prev < 0)
            {
                _touches[_touchCount++] = new Touch(id, pos, Vector2.Zero, TouchPhase.Began);
            }
            else
            {
                var delta = pos - _prevPositions[prev];
                _touches[_touchCount++] = new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            }
        }

        for (int p = 0; p < _prevCount; p++)
        {
            if (IndexOfRaw(_prevIds[p], rawCount) < 0)
            {
                _touches[_touchCount++] = new Touch(_prevIds[p], _prevPositions[p], Vector2.Zero, focus ? TouchPhase.Ended : TouchPhase.Canceled);
            }
        }

        Array.Copy(_rawIds, _prevIds, rawCount);
        Array.Copy(_rawPositions, _prevPositions, rawCount);
        _prevCount = rawCount;

        _pointerHeld = rawCount > 0;
        if (rawCount > 0)
        {
            _pointerPosition = _rawPositions[0];
        }
        else if (_snapshot.TouchCount == 0 && _touchCount == 0)
        {
            _pointerPosition = _mousePosition;
        }
        else if (_touchCount > 0)
        {
            _pointerPosition = _touches[0].Position;
        }
    }

    private int IndexOfPrevious(int id)
    {
        for (int i = 0; i < _prevCount; i++)
        {
            if (_prevIds[i] == id)
            {
                return i;
            }
        }

        return -1;
    }

    private int IndexOfRaw(int id, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (_rawIds[i] == id)
            {
                return i;
            }
        }

        return -1;
    }

    private void ResolveAxes(float dt, bool pad)
    {
        float keysH = KeyAxis(_map.RightKeys) - KeyAxis(_map.LeftKeys);
        float keysV = KeyAxis(_map.UpKeys) - KeyAxis(_map.DownKeys);
        MovementAxis(Horizontal, keysH, _leftStick.X, dt);
        MovementAxis(Vertical, keysV, _leftStick.Y, dt);

        var look = _map.LookButton is { } lookButton && _mouse[(int)lookButton] ? _mouseDelta * MouseSensitivity : Vector2.Zero;
        if (pad)
        {
            look += _rightStick * (StickLookPixelsPerSecond * MouseSensitivity * dt);
        }

        LookAxis(MouseX, look.X);
        LookAxis(MouseY, look.Y);

        for (int i = MouseY + 1; i < _axisCount; i++)
        {
            ref var a = ref _axes[i];
            a.Raw = a.IsLook ? a.Virtual : Math.Clamp(a.Virtual, -1f, 1f);
            a.Smoothed = a.Raw;
            ApplyOverride(ref a, i);
        }
    }

    private void MovementAxis(int slot, float keyTarget, float stick, float dt)
    {
        ref var a = ref _axes[slot];
        float step = KeyAxisSensitivity * dt;
        if (keyTarget != 0f && a.KeySmoothed != 0f && MathF.Sign(keyTarget) != MathF.Sign(a.KeySmoothed))
        {
            // Reversing snaps through zero rather than gliding back across it.
            a.KeySmoothed = 0f;
        }

        a.KeySmoothed = MathX.MoveTowards(a.KeySmoothed, keyTarget, step);
        a.Raw = Math.Clamp(keyTarget + stick + a.Virtual, -1f, 1f);
        a.Smoothed = Math.Clamp(a.KeySmoothed + stick + a.Virtual, -1f, 1f);
        ApplyOverride(ref a, slot);
    }

    private void LookAxis(int slot, float device)
    {
        ref var a = ref _axes[slot];
        a.Raw = device + a.Virtual;
        a.Smoothed = a.Raw;
        ApplyOverride(ref a, slot);
    }

    private void ApplyOverride(ref AxisState a, int slot)
    {
        float o = _snapshot.AxisOverride(slot);
        if (!float.IsNaN(o))
        {
            a.Raw = a.IsLook ? o : Math.Clamp(o, -1f, 1f);
            a.Smoothed = a.Raw;
        }
    }

    private float KeyAxis(Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (_keys[(int)keys[i]])
            {
                return 1f;
            }
        }

        return 0f;
    }

    private bool AnyKeyWentDown(Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (GetKeyDown(keys[i]))
            {
                return true;
            }
        }

        return false;
    }

    private void ResolveButtons(bool focus, bool pad)
    {
        for (int i = 0; i < _buttonCount; i++)
        {
            ref var b = ref _buttons[i];
            bool held = b.VirtualHeld || _snapshot.ButtonOverride(i);
            if (i < _slotMappings.Length && _slotMappings[i] is { } binding)
            {
                var keys = binding.Keys;
                for (int k = 0; k < keys.Length && !held; k++)
                {
                    held = _keys[(int)keys[k]];
                }

                if (pad)
                {
                    var pads = binding.PadButtons;
                    for (int k = 0; k < pads.Length && !held; k++)
                    {
                        held = _snapshot.IsGamepadButtonDown(pads[k]);
                    }

                    var trigger = binding.PadTrigger;
                    if (!held && trigger != GamepadAxis.Count)
                    {
                        held = _snapshot.GetGamepadAxis(trigger) >= TriggerThreshold;
                    }
                }
            }

            b.Held = focus && held;
        }
    }

    private struct AxisState
    {
        public string Name;
        public bool IsLook;
        public float Raw;
        public float Smoothed;
        public float KeySmoothed;
        public float Virtual;
    }

    private struct ButtonState
    {
        public string Name;
        public bool Held;
        public bool PrevHeld;
        public bool VirtualHeld;
    }
}
