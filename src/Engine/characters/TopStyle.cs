/*
 * Four top choices; a value left unset reads as Tee.
 */
namespace Brackwater.Engine.Characters;

public enum TopStyle
{
    Tee,
    Hoodie,
    Tank,
    Shirt,
}
