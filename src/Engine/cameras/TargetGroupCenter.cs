namespace Brackwater.Engine.Cameras;

/// <summary>Which point of a target group stands for it.</summary>
public enum TargetGroupCenter
{
    /// <summary>The members' positions averaged by weight.</summary>
    WeightedAverage,

    /// <summary>The middle of the box around the members and their radii.</summary>
    BoundingBoxCenter,
}
