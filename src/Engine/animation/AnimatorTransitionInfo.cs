namespace Brackwater.Engine.Animation;

/// <summary>A snapshot of a layer's running transition.</summary>
public readonly struct AnimatorTransitionInfo
{
    internal AnimatorTransitionInfo(float normalizedTime, float duration)
    {
        this.normalizedTime = normalizedTime;
        this.duration = duration;
    }

    /// <summary>Progress 0 … 1: the destination's blend weight.</summary>
    public float normalizedTime { get; }

    /// <summary>Length in seconds.</summary>
    public float duration { get; }
}
