/*
 * Two shoe choices, numbered from zero in the order written.
 */
namespace Brackwater.Engine.Characters;

public enum ShoeStyle
{
    Sneakers,
    Boots,
}
