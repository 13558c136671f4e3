using Brackwater.Engine.Events;
using Brackwater.Engine.UI;

/// <summary>
/// A 2D trigger area on a UI element (its rect collider): fires when another element's rect
/// collider with the given tag starts or stops overlapping it.
/// </summary>
public sealed class Trigger_Events_2D : Component, IRectTriggerHandler
{
    public string TriggerTags = "";

    public SceneEvent? OnTriggerEnterEvent;

    public SceneEvent? OnTriggerExitEvent;

    public void OnRectTriggerEntered(RectCollider2D other)
    {
        if (Carries(other))
        {
            OnTriggerEnterEvent?.Invoke();
        }
    }

    public void OnRectTriggerExited(RectCollider2D other)
    {
        if (Carries(other))
        {
            OnTriggerExitEvent?.Invoke();
        }
    }

    private bool Carries(RectCollider2D other) =>
        other.IsAlive() && string.Equals(other.Object.Tag, TriggerTags, StringComparison.Ordinal);
}
