namespace Brackwater.Engine.Physics;

/// <summary>
/// A moving body: the colliders on its object and below it move with it. Dynamic bodies fall,
/// take forces and are pushed out of what they touch; kinematic bodies move only where
/// <see cref="MovePosition"/> / <see cref="MoveRotation"/> or their transform put them and push
/// dynamic bodies aside.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;

    /// <summary>Linear damping per second.</summary>
    public float Drag;

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag = 0.05f;

    public bool UseGravity = true;

    public bool IsKinematic;

    public RigidbodyConstraints Constraints;

    /// <summary>
    /// Steepest ground, in degrees from flat, the body rests on without sliding; steeper contacts
    /// push it along their true normal so it slides down them like along a wall.
    /// </summary>
    public float SlopeLimit = 45f;

    internal readonly List<Collider> _colliders = new(2);
    internal Vector3 _force;
    internal Vector3 _velocityChange;
    internal Vector3 _torque;
    internal Vector3 _angularChange;
    internal bool _hasMovePosition;
    internal Vector3 _movePosition;
    internal bool _hasMoveRotation;
    internal Quaternion _moveRotation;
    internal PhysicsWorld? _world;

    public Vector3 Velocity { get; set; }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>True when the last physics step left the body resting on ground within <see cref="SlopeLimit"/>.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Normal of the ground touched in the last physics step (up when none).</summary>
    public Vector3 GroundNormal { get; internal set; } = MathX.Up;

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    internal float InverseMass => IsKinematic || Mass <= 0f ? 0f : 1f / Mass;

    /// <summary>Adds a force for the next physics step; see <see cref="ForceMode"/> for the units.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
        {
            return;
        }

        float m = Mass > 0f ? Mass : 1f;
        switch (mode)
        {
            case ForceMode.Force:
                _force += force / m;
                break;
            case ForceMode.Acceleration:
                _force += force;
                break;
            case ForceMode.Impulse:
                _velocityChange += force / m;
                break;
            default:
                _velocityChange += force;
                break;
        }
    }

    /// <summary>Adds a torque; the body is treated as a unit-radius solid sphere of its mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        float inertia = 0.4f * (Mass > 0f ? Mass : 1f);
        switch (mode)
        {
            case ForceMode.Force:
                _torque += torque / inertia;
                break;
            case ForceMode.Acceleration:
                _torque += torque;
                break;
            case ForceMode.Impulse:
                _angularChange += torque / inertia;
                break;
            default:
                _angularChange += torque;
                break;
        }
    }

    /// <summary>Moves the body to a world position in the next physics step (contacts still push a dynamic body out).</summary>
    public void MovePosition(Vector3 position)
    {
        _movePosition = position;
        _hasMovePosition = true;
    }

    /// <summary>Turns the body to a world rotation in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
    }

    protected override void OnEnabled() => Runtime.System<PhysicsWorld>().Register(this);

    protected override void OnDisabled() => _world?.Unregister(this);
}
