namespace Brackwater.Engine.Animation;

public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition using it clears again when it fires.</summary>
    Trigger,
}
