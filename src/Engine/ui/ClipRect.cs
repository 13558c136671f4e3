namespace Brackwater.Engine.UI;

/// <summary>
/// Clips everything below this element to its rect, both when drawn and when the pointer hits;
/// scroll view viewports carry one so off-screen list items neither show nor take clicks.
/// </summary>
public sealed class ClipRect : Component
{
}
