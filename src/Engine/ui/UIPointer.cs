namespace Brackwater.Engine.UI;

/// <summary>
/// The pointer as the UI sees it. The input layer (or a test) writes it once per frame before
/// the UI routes events: either through <see cref="Update"/> with the position and whether the
/// button is held (press and release edges are derived), or by installing a
/// <see cref="Feeder"/> that the UI calls at the start of its frame.
/// </summary>
public static class UIPointer
{
    private static bool _wasHeld;

    /// <summary>Pixels from the bottom-left corner, y up.</summary>
    public static Vector2 Position { get; private set; } = new(-1, -1);

    public static bool Held { get; private set; }

    public static bool Pressed { get; private set; }

    public static bool Released { get; private set; }

    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public static float Scroll { get; private set; }

    /// <summary>False when no pointer is over the window; hover then ends.</summary>
    public static bool Present { get; private set; }

    /// <summary>Called at the start of the UI's frame to pull the pointer from the input layer.</summary>
    public static Action? Feeder { get; set; }

    /// <summary>Makes the UI read the input layer's first pointer and wheel every frame.</summary>
    public static void UseInputLayer() => Feeder = static () => Update(
        Brackwater.Engine.Input.Controls.PointerPosition,
        Brackwater.Engine.Input.Controls.PointerHeld,
        Brackwater.Engine.Input.Controls.MouseWheel);

    public static void Update(Vector2 position, bool held, float scroll = 0, bool present = true)
    {
        Position = position;
        Pressed = held && !_wasHeld;
        Released = !held && _wasHeld;
        Held = held;
        _wasHeld = held;
        Scroll = scroll;
        Present = present;
    }

    /// <summary>Edges last one frame: once the UI has routed them they are cleared.</summary>
    internal static void ConsumeEdges()
    {
        Pressed = false;
        Released = false;
        Scroll = 0;
    }

    internal static void Reset()
    {
        Position = new Vector2(-1, -1);
        Held = Pressed = Released = _wasHeld = false;
        Scroll = 0;
        Present = false;
    }
}
