namespace Brackwater.Engine.Cameras;

/// <summary>One member of a target group: a transform, how much it counts, and how much room it needs.</summary>
public struct TargetGroupMember
{
    public Transform? Target;

    /// <summary>Share in the weighted centre; a member of weight 0 or less is left out.</summary>
    public float Weight;

    /// <summary>Room kept around the member when framing the group.</summary>
    public float Radius;

    public TargetGroupMember()
    {
        Weight = 1f;
    }

    public TargetGroupMember(Transform? target, float weight, float radius)
    {
        Target = target;
        Weight = weight;
        Radius = radius;
    }
}
