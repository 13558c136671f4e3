using Brackwater.Engine.Events;
using Brackwater.Engine.Input;
using Brackwater.Game;

/// <summary>
/// Turns one-finger drags (the mouse counts as a finger), the swipe keys and the gamepad's d-pad
/// or left stick into four direction lists. It knows no game: scene content connects each list to
/// whatever judges the swipe. Held keys and a held stick raise their list on every frame, but a
/// hold is written to the log once, when it begins, so holding a key does not flood the log.
/// </summary>
public sealed class Swipe : Component
{
    /// <summary>How far the left stick must be pushed for a swipe.</summary>
    public const float StickFlick = 0.5f;

    [RuntimeOnly]
    public Vector3 fp;

    [RuntimeOnly]
    public Vector3 lp;

    [RuntimeOnly]
    public float dragDistance;

    public SceneEvent? OnSwipeUp;

    public SceneEvent? OnSwipeDown;

    public SceneEvent? OnSwipeRight;

    public SceneEvent? OnSwipeLeft;

    private int _up = -1;
    private int _down = -1;
    private int _right = -1;
    private int _left = -1;

    // The directions held on the last frame, one bit each, to tell a new hold from a kept one.
    private int _heldLastFrame;

    /// <summary>The least travel of a swipe on a screen this many pixels high: 15 % of it, whole pixels.</summary>
    public static float DragDistanceFor(int screenHeight) => screenHeight * 15 / 100;

    protected override void OnStart()
    {
        dragDistance = DragDistanceFor(Controls.ScreenHeight);
        var input = Runtime.System<InputSystem>();
        _up = input.ButtonSlot(ControlBindings.SwipeUpButton);
        _down = input.ButtonSlot(ControlBindings.SwipeDownButton);
        _right = input.ButtonSlot(ControlBindings.SwipeRightButton);
        _left = input.ButtonSlot(ControlBindings.SwipeLeftButton);
    }

    protected override void OnFrame()
    {
        // A paused game takes no answers: the arrow keys and the stick that move about the pause
        // card must not swipe the arrow waiting under it.
        if (Time.TimeScale <= 0f)
        {
            _heldLastFrame = 0;
            return;
        }

        var input = Runtime.System<InputSystem>();
        float stickX = input.GetGamepadAxis(GamepadAxis.LeftX);
        float stickY = input.GetGamepadAxis(GamepadAxis.LeftY);
        int held = 0;
        held |= Hold(Controls.GetButton(_up) || stickY >= StickFlick, 1, "Swipe Up", OnSwipeUp);
        held |= Hold(Controls.GetButton(_down) || stickY <= -StickFlick, 2, "Swipe Down", OnSwipeDown);
        held |= Hold(Controls.GetButton(_right) || stickX >= StickFlick, 4, "Swipe Right", OnSwipeRight);
        held |= Hold(Controls.GetButton(_left) || stickX <= -StickFlick, 8, "Swipe Left", OnSwipeLeft);
        _heldLastFrame = held;

        if (Controls.TouchCount != 1)
        {
            return;
        }

        var touch = Controls.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                fp = new Vector3(touch.Position, 0f);
                break;
            case TouchPhase.Moved:
                lp = new Vector3(touch.Position, 0f);
                break;
            case TouchPhase.Ended:
                lp = new Vector3(touch.Position, 0f);
                Judge();
                break;
        }
    }

    private void Judge()
    {
        float dx = lp.X - fp.X;
        float dy = lp.Y - fp.Y;
        if (MathF.Abs(dx) <= dragDistance && MathF.Abs(dy) <= dragDistance)
        {
            return;
        }

        if (MathF.Abs(dx) > MathF.Abs(dy))
        {
            if (lp.X > fp.X)
            {
                Raise("Right Swipe", OnSwipeRight);
            }
            else
            {
                Raise("Left Swipe", OnSwipeLeft);
            }
        }
        else if (lp.Y > fp.Y)
        {
            Raise("Up Swipe", OnSwipeUp);
        }
        else
        {
            Raise("Down Swipe", OnSwipeDown);
        }
    }

    // A direction held this frame raises its list; only the first frame of a hold is logged.
    private int Hold(bool down, int bit, string line, SceneEvent? list)
    {
        if (!down)
        {
            return 0;
        }

        if ((_heldLastFrame & bit) == 0)
        {
            Log.Info(line);
        }

        list?.Invoke();
        return bit;
    }

    protected override void OnDisabled() => _heldLastFrame = 0;

    private static void Raise(string line, SceneEvent? list)
    {
        Log.Info(line);
        list?.Invoke();
    }
}
