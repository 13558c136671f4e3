/*
 * Selects a look's lower garment, which a set Outfit replaces.
 */
namespace Brackwater.Engine.Characters;

public enum BottomStyle
{
    Skirt,
    Shorts,
    Trousers,
}
