namespace Brackwater.Engine.UI;

/// <summary>
/// Where a label's glyphs land on the screen for one drawing: the glyph size in pixels and the
/// start of each laid-out line. The text is laid out in the box's own units and every length is
/// then multiplied by the pixels per unit at the box, so a scaled box shrinks or grows its text
/// with it and keeps the same line breaks.
/// </summary>
public readonly struct LabelPlacement
{
    /// <summary>Glyph size in pixels; zero when there is nothing to draw.</summary>
    public readonly float PixelSize;

    /// <summary>Pixels per canvas unit at the box, along each axis.</summary>
    public readonly Vector2 Scale;

    /// <summary>The box in its own units, as the text was laid out.</summary>
    public readonly Vector2 BoxSize;

    /// <summary>The box's top-left corner in screen pixels, y running down.</summary>
    public readonly Vector2 TopLeft;

    private readonly float _glyphTop;

    public LabelPlacement(float pixelSize, Vector2 scale, Vector2 boxSize, Vector2 topLeft, float glyphTop)
    {
        PixelSize = pixelSize;
        Scale = scale;
        BoxSize = boxSize;
        TopLeft = topLeft;
        _glyphTop = glyphTop;
    }

    /// <summary>Glyphs under a pixel tall are not drawn.</summary>
    public bool Visible => PixelSize >= 1f;

    /// <summary>Top-left of the first glyph of line <paramref name="index"/>, in screen pixels with y running down.</summary>
    public Vector2 LineStart(Label label, int index)
    {
        var off = label.LineOffset(index, BoxSize.X, BoxSize.Y);
        return new Vector2(TopLeft.X + (off.X * Scale.X), TopLeft.Y + (off.Y * Scale.Y) + _glyphTop);
    }

    /// <summary>A horizontal advance in the label's units, in pixels.</summary>
    public float Advance(float units) => units * Scale.X;
}
