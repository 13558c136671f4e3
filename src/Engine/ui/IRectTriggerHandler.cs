namespace Brackwater.Engine.UI;

/// <summary>Receives the overlaps of a <see cref="RectCollider2D"/> on the same object with other UI rect colliders.</summary>
public interface IRectTriggerHandler
{
    void OnRectTriggerEntered(RectCollider2D other);

    void OnRectTriggerExited(RectCollider2D other);
}
