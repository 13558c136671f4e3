/*
 * Packs a look's accessories into one value, one bit each.
 */
namespace Brackwater.Engine.Characters;

[Flags]
public enum Accessory
{
    None = 0,
    Glasses = 1,
    Cap = 2,
    Bow = 4,
    Backpack = 8,
    Whistle = 16,
}
