namespace Brackwater.Engine.UI;

/// <summary>Where a fill starts: left/bottom for linear fills (or right/top), or the edge a radial sweep starts from.</summary>
public enum FillOrigin
{
    Left,
    Bottom,
    Right,
    Top,
}
