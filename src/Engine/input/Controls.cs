namespace Brackwater.Engine.Input;

/// <summary>
/// The game's view of input: named axes and buttons of the on-screen touch-control layer
/// (fed on the desktop by keyboard, mouse and gamepad), keys, and the pointer. Queries by
/// name resolve to slots through a dictionary and allocate nothing; the slot overloads skip
/// even that.
/// </summary>
public static class Controls
{
    private static InputSystem Input => Runtime.System<InputSystem>();

    /// <summary>Smoothed axis: key-driven movement eases in over about a third of a second.</summary>
    public static float GetAxis(string name) => Input.GetAxis(name);

    /// <summary>Raw axis, −1…1 for movement; look axes ("Mouse X", "Mouse Y") are this frame's delta.</summary>
    public static float GetAxisRaw(string name) => Input.GetAxisRaw(name);

    /// <summary>Held in this frame.</summary>
    public static bool GetButton(string name) => Input.GetButton(name);

    /// <summary>Went down in this frame.</summary>
    public static bool GetButtonDown(string name) => Input.GetButtonDown(name);

    /// <summary>Came up in this frame.</summary>
    public static bool GetButtonUp(string name) => Input.GetButtonUp(name);

    public static float GetAxis(int slot) => Input.GetAxis(slot);

    public static float GetAxisRaw(int slot) => Input.GetAxisRaw(slot);

    public static bool GetButton(int slot) => Input.GetButton(slot);

    public static bool GetButtonDown(int slot) => Input.GetButtonDown(slot);

    public static bool GetButtonUp(int slot) => Input.GetButtonUp(slot);

    public static bool GetKey(Key key) => Input.GetKey(key);

    public static bool GetKeyDown(Key key) => Input.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => Input.GetKeyUp(key);

    public static bool GetMouseButton(MouseButton button) => Input.GetMouseButton(button);

    public static bool GetMouseButtonDown(MouseButton button) => Input.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(MouseButton button) => Input.GetMouseButtonUp(button);

    public static Vector2 MousePosition => Input.MousePosition;

    public static float MouseWheel => Input.MouseWheel;

    /// <summary>Position of the first pointer in pixels from the bottom-left corner, y up.</summary>
    public static Vector2 PointerPosition => Input.PointerPosition;

    public static bool PointerHeld => Input.PointerHeld;

    /// <summary>The first pointer went down in this frame.</summary>
    public static bool PointerDown => Input.PointerPressed;

    /// <summary>The first pointer came up in this frame.</summary>
    public static bool PointerUp => Input.PointerReleased;

    /// <summary>Fingers in this frame, including those lifted in it (phase Ended). The mouse is finger 0.</summary>
    public static int TouchCount => Input.TouchCount;

    public static Touch GetTouch(int index) => Input.GetTouch(index);

    public static Vector2 ScreenSize => Input.ScreenSize;

    public static int ScreenWidth => (int)Input.ScreenSize.X;

    public static int ScreenHeight => (int)Input.ScreenSize.Y;

    /// <summary>Whether the controls overlay is up (the map's overlay keys toggle it).</summary>
    public static bool OverlayVisible
    {
        get => Input.OverlayVisible;
        set => Input.OverlayVisible = value;
    }

    /// <summary>One vibration of the device.</summary>
    public static void Vibrate() => Input.Vibrate();
}
