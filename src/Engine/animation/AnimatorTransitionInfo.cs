namespace Brackwater.Engine.Animation;

/// <summary>A snapshot of a layer's running transition.</summary>
public readonly struct AnimatorTransitionInfo
{
    internal AnimatorTransitionInfo(float normalizedTime, float duration)
    {
        NormalizedTime = normalizedTime;
        Duration = duration;
    }

    /// <summary>Progress 0 … 1: the destination's blend weight.</summary>
    public float NormalizedTime { get; }

    /// <summary>Length in seconds.</summary>
    public float Duration { get; }
}
