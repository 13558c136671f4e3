namespace Brackwater.Engine.Animation;

/// <summary>One entry of a blend tree: a motion with its place on the blend line or plane.</summary>
public sealed class ChildMotion
{
    public Motion? motion;
    public float threshold;
    public Vector2 position;

    /// <summary>Extra playback speed of this child (a walk at a faster blend point can be sped up).</summary>
    public float timeScale = 1f;
}
