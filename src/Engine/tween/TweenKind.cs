/*
 * Tells apart what a tween drives: bare values, transform placements, opacity, tint or shake.
 */
namespace Brackwater.Engine.Tween;

internal enum TweenKind
{
    Float,
    Vector2,
    Vector3,
    Color,
    Quaternion,
    LocalPosition,
    Position,
    LocalScale,
    LocalRotation,
    Rotation,
    Alpha,
    Value,
    ColorTarget,
    Shake,
}
