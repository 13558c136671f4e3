namespace Brackwater.Engine.IK;

/// <summary>The finger pose a poser holds when it has no pose root to copy.</summary>
public enum HandPose
{
    Open,
    Grip,
}
