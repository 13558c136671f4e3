namespace Brackwater.Engine.UI;

/// <summary>
/// An element that moves itself just before it is laid out, with its parent's frame at hand.
/// Layout runs after the camera has settled on the frame's view, so an element that follows a
/// point of the world (a marker over a goal) sits where that point is seen this frame.
/// </summary>
public interface IUiLayoutPlacer
{
    /// <summary>Sets the element's own rect; called on every layout while it is active and enabled.</summary>
    void PlaceIn(in UiFrame parent);
}
