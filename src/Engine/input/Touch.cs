namespace Brackwater.Engine.Input;

/// <summary>
/// One finger on the screen in the current frame. Positions are pixels from the bottom-left
/// corner of the screen, y up, so "up" on the screen is a larger y.
/// </summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        Phase = phase;
    }

    public int FingerId { get; }

    public Vector2 Position { get; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 DeltaPosition { get; }

    public TouchPhase Phase { get; }

    /// <summary>Whether the finger is still on the screen in this frame.</summary>
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
