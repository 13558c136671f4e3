namespace Brackwater.Game.Cast;

/// <summary>The moods a face can show; <see cref="Neutral"/> is the resting face.</summary>
public enum FaceExpression
{
    Neutral,
    Happy,
    Sad,
    Surprised,
    Hurt,
    Determined,
}
