namespace Brackwater.Engine.UI;

/// <summary>
/// The state of the pointer handed to handlers. One instance lives for the whole world and is
/// updated in place, so handlers must copy what they keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pixels from the bottom-left corner, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Unscaled time at which the pointer went down.</summary>
    public float PressTime { get; internal set; }

    /// <summary>The topmost raycast target under the pointer, before handlers were looked up.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The element that received the press, or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The element that receives drag events of the current press, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Wheel movement this frame, in notches.</summary>
    public float ScrollDelta { get; internal set; }
}
