namespace Brackwater.Engine.Physics;

/// <summary>Where a ray or a swept shape first touched a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    public Vector3 Point { get; }

    /// <summary>Surface normal at the point, facing the ray's side.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance travelled along the ray from its origin.</summary>
    public float Distance { get; }

    public Collider Collider { get; }

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public override string ToString() => $"hit {Collider?.Name} at {Point} normal {Normal} distance {Distance}";
}
