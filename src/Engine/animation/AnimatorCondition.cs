/*
 * Holds one immutable test for a transition, hashing the parameter name once here so
 * AnimatorParameters.ConditionHolds can find the value without touching the string.
 */
namespace Brackwater.Engine.Animation;

public sealed class AnimatorCondition
{
    public AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        Mode = mode;
        Parameter = parameter;
        ParameterHash = Animator.StringToHash(parameter);
        Threshold = threshold;
    }

    public AnimatorConditionMode Mode { get; }

    public string Parameter { get; }

    public int ParameterHash { get; }

    public float Threshold { get; }
}
