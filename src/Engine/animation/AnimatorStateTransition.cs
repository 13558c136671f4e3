namespace Brackwater.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to another. It fires when all its conditions
/// hold and, with an exit time, when the source's normalised time reaches that exit time
/// (each loop for an exit time below 1 on a looping state, once for later ones).
/// </summary>
public sealed class AnimatorStateTransition
{
    public AnimatorStateTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }

    public List<AnimatorCondition> Conditions { get; } = new();

    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source at which the transition may fire.</summary>
    public float ExitTime { get; set; } = 0.75f;

    /// <summary>Blend length: seconds when <see cref="HasFixedDuration"/>, else a fraction of the source's length.</summary>
    public float Duration { get; set; } = 0.25f;

    public bool HasFixedDuration { get; set; } = true;

    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; set; }

    public TransitionInterruptionSource InterruptionSource { get; set; }

    /// <summary>Any-state transitions only: whether it may fire while its destination is already playing.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorStateTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorStateTransition If(string parameter) => When(AnimatorConditionMode.If, parameter);

    public AnimatorStateTransition IfNot(string parameter) => When(AnimatorConditionMode.IfNot, parameter);

    public AnimatorStateTransition Exit(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorStateTransition Fade(float seconds)
    {
        Duration = seconds;
        HasFixedDuration = true;
        return this;
    }

    public AnimatorStateTransition Interruptible(TransitionInterruptionSource source)
    {
        InterruptionSource = source;
        return this;
    }

    public override string ToString() => "-> " + Destination.Name;
}
