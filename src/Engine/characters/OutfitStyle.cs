namespace Brackwater.Engine.Characters;

/// <summary>Whole-body costumes: worn instead of a top and a bottom.</summary>
public enum OutfitStyle
{
    Casual,
    Dress,
    Sport,
    Party,
    Pajamas,
}
