/*
 * Picks a button's feedback: colour tint, scale, both or neither.
 */
namespace Brackwater.Engine.UI;

public enum ButtonTransition
{
    None,
    ColorTint,
    Scale,
    /// <summary>
    /// Value 3, which equals ColorTint (1) | Scale (2).
    /// </summary>
    ColorTintAndScale,
}
