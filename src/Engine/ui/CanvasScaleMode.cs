namespace Brackwater.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>Canvas units are scaled so the reference resolution fits the screen (blend of width and height).</summary>
    ScaleWithScreenSize,

    /// <summary>One canvas unit is one screen pixel times <see cref="Canvas.ScaleFactor"/>.</summary>
    ConstantPixelSize,
}
