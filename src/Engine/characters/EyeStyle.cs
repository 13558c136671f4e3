namespace Brackwater.Engine.Characters;

/// <summary>Iris colours offered for the eyes.</summary>
public enum EyeStyle
{
    Brown,
    Blue,
    Green,
    Violet,
}
