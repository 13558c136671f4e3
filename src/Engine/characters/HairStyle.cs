/*
 * Picks the scalp shell and extra volumes HairPieces builds.
 */
namespace Brackwater.Engine.Characters;

public enum HairStyle
{
    Ponytail,
    Bob,
    Long,
    Buns,
    Short,
    /// <summary>
    /// Gets its shell from ShapeOf's default arm.
    /// </summary>
    Spiky,
}
