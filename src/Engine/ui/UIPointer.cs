namespace Brackwater.Engine.UI;

/// <summary>
/// The pointer as the UI sees it. The input layer (or a test) writes it once per frame before
/// the UI routes events: either through <see cref="Update"/> with the position and whether the
/// button is held (press and release edges are derived), or by installing a
/// <see cref="Feeder"/> that the UI calls at the start of its frame.
/// </summary>
public static class UIPointer
{
    private static readonly WorldLocal<State> Local = new();

    private static State Now => Local.Get(static () => new State());

    /// <summary>Pixels from the bottom-left corner, y up.</summary>
    public static Vector2 Position => Now.Position;

    public static bool Held => Now.Held;

    public static bool Pressed => Now.Pressed;

    public static bool Released => Now.Released;

    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public static float Scroll => Now.Scroll;

    /// <summary>False when no pointer is over the window; hover then ends.</summary>
    public static bool Present => Now.Present;

    /// <summary>Called at the start of the UI's frame to pull the pointer from the input layer.</summary>
    public static Action? Feeder
    {
        get => Now.Feeder;
        set => Now.Feeder = value;
    }

    /// <summary>Makes the UI read the input layer's first pointer and wheel every frame.</summary>
    public static void UseInputLayer() => Feeder = static () => Update(
        Brackwater.Engine.Input.Controls.PointerPosition,
        Brackwater.Engine.Input.Controls.PointerHeld,
        Brackwater.Engine.Input.Controls.MouseWheel);

    public static void Update(Vector2 position, bool held, float scroll = 0, bool present = true)
    {
        var now = Now;
        now.Position = position;
        now.Pressed = held && !now.WasHeld;
        now.Released = !held && now.WasHeld;
        now.Held = held;
        now.WasHeld = held;
        now.Scroll = scroll;
        now.Present = present;
    }

    /// <summary>Edges last one frame: once the UI has routed them they are cleared.</summary>
    internal static void ConsumeEdges()
    {
        var now = Now;
        now.Pressed = false;
        now.Released = false;
        now.Scroll = 0;
    }

    // One world's pointer; a new world starts with none over the window and no feeder.
    private sealed class State
    {
        public Vector2 Position = new(-1, -1);
        public bool Held;
        public bool WasHeld;
        public bool Pressed;
        public bool Released;
        public float Scroll;
        public bool Present;
        public Action? Feeder;
    }
}
