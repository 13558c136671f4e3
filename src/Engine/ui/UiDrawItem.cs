namespace Brackwater.Engine.UI;

/// <summary>One graphic in drawing order with everything the painter and the pointer need.</summary>
public readonly struct UiDrawItem
{
    public readonly Graphic Graphic;

    /// <summary>The graphic's rect on the screen in pixels (bottom-left origin).</summary>
    public readonly UiRect Rect;

    /// <summary>Pixels per canvas unit along each axis at this element (font sizes and slice borders scale by it).</summary>
    public readonly Vector2 Scale;

    /// <summary>The graphic's box in its own units (before any scale), as text is laid out in it.</summary>
    public readonly Vector2 Size;

    /// <summary>Product of the canvas groups above, to multiply into the colour's alpha.</summary>
    public readonly float GroupAlpha;

    public readonly bool Clipped;

    /// <summary>The clip rect in pixels when <see cref="Clipped"/>.</summary>
    public readonly UiRect Clip;

    /// <summary>False when a canvas group above lets the pointer pass through.</summary>
    public readonly bool BlocksRaycasts;

    public readonly int CanvasIndex;

    public UiDrawItem(Graphic graphic, UiRect rect, Vector2 scale, Vector2 size, float groupAlpha, bool clipped, UiRect clip, bool blocks, int canvasIndex)
    {
        Graphic = graphic;
        Rect = rect;
        Scale = scale;
        Size = size;
        GroupAlpha = groupAlpha;
        Clipped = clipped;
        Clip = clip;
        BlocksRaycasts = blocks;
        CanvasIndex = canvasIndex;
    }
}
