namespace Brackwater.Engine.IK;

/// <summary>
/// Where a hand should go: its target (or a fixed position and rotation when there is none) and
/// how strongly the hand is pulled to the target's position and turned to its rotation.
/// </summary>
public sealed class IKEffector
{
    public Transform? Target;

    /// <summary>0 (animated place) … 1 (on the target).</summary>
    public float PositionWeight;

    /// <summary>0 (animated turn) … 1 (the target's rotation).</summary>
    public float RotationWeight;

    /// <summary>Used when there is no target.</summary>
    public Vector3 Position;

    public Quaternion Rotation = Quaternion.Identity;

    public Vector3 GoalPosition => Target.IsAlive() ? Target!.Position : Position;

    public Quaternion GoalRotation => Target.IsAlive() ? Target!.Rotation : Rotation;
}
