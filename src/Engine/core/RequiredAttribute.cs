namespace Brackwater.Engine;

/// <summary>
/// Marks a reference field that the content file must set: a build that leaves it empty is a
/// load error naming the object and the field, so code that wires a screen to its parts can
/// rely on every part being there instead of meeting a null later.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute
{
}
