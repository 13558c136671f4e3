namespace Brackwater.Engine.Physics;

/// <summary>Base of every collider shape. A trigger collider reports overlaps instead of blocking.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    public Vector3 Center;

    /// <summary>World-space bounds of the shape.</summary>
    public abstract Bounds WorldBounds { get; }
}
