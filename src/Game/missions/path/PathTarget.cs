/// <summary>Marks the goal of the current mission step: the guidance line leads to it.</summary>
public sealed class PathTarget : Component
{
}
