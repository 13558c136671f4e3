namespace Brackwater.Engine.Input;

public enum TouchPhase
{
    /// <summary>The finger went down in this frame.</summary>
    Began,

    /// <summary>The finger is down and moved since the last frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move.</summary>
    Stationary,

    /// <summary>The finger was lifted in this frame; the touch is reported once more with this phase.</summary>
    Ended,

    /// <summary>The system took the touch away (the window lost focus).</summary>
    Canceled,
}
