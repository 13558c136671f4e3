namespace Brackwater.Engine.UI;

/// <summary>
/// Draws a sprite (or a plain rect of its colour without one) in its rect: stretched, nine-sliced
/// or partly filled. The fill geometry lives here so the painter and tests agree on it.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Horizontal;

    public FillOrigin FillOrigin = FillOrigin.Left;

    /// <summary>0…1 of the image that is drawn when filled.</summary>
    public float FillAmount = 1f;

    /// <summary>Radial fills sweep clockwise (as seen on screen) when set.</summary>
    public bool FillClockwise = true;

    /// <summary>Keeps the sprite's aspect ratio inside the rect, centred, for simple and filled images.</summary>
    public bool PreserveAspect;

    /// <summary>
    /// Degrees the picture is turned counter-clockwise about its rect's centre, for simple and
    /// linearly filled images (a pointer aimed at something). The rect itself, and so what the
    /// pointer hits, stays upright.
    /// </summary>
    public float Rotation;

    /// <summary>Resizes the rect to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
        {
            return;
        }

        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(0, Sprite.NativeSize.X);
        rt.SetSizeWithCurrentAnchors(1, Sprite.NativeSize.Y);
    }

    /// <summary>The part of <paramref name="rect"/> the sprite covers once its aspect is kept.</summary>
    public UiRect FitRect(UiRect rect)
    {
        if (!PreserveAspect || Sprite is null || rect.IsEmpty || Type == ImageType.Sliced)
        {
            return rect;
        }

        float spriteAspect = (float)Sprite.Width / Sprite.Height;
        float rectAspect = rect.Width / rect.Height;
        if (rectAspect > spriteAspect)
        {
            float w = rect.Height * spriteAspect;
            return new UiRect(rect.X + ((rect.Width - w) * 0.5f), rect.Y, w, rect.Height);
        }

        float h = rect.Width / spriteAspect;
        return new UiRect(rect.X, rect.Y + ((rect.Height - h) * 0.5f), rect.Width, h);
    }

    /// <summary>
    /// For a linear fill, the drawn part of <paramref name="rect"/> and the matching fraction of
    /// the sprite (u0, v0, u1, v1 with v measured from the bottom). Radial fills return the whole rect.
    /// </summary>
    public (UiRect Rect, Vector4 Uv) LinearFill(UiRect rect)
    {
        float f = Math.Clamp(FillAmount, 0f, 1f);
        if (Type != ImageType.Filled || FillMethod == FillMethod.Radial360)
        {
            return (rect, new Vector4(0, 0, 1, 1));
        }

        if (FillMethod == FillMethod.Horizontal)
        {
            bool fromRight = FillOrigin == FillOrigin.Right;
            float w = rect.Width * f;
            return fromRight
                ? (new UiRect(rect.XMax - w, rect.Y, w, rect.Height), new Vector4(1 - f, 0, 1, 1))
                : (new UiRect(rect.X, rect.Y, w, rect.Height), new Vector4(0, 0, f, 1));
        }

        bool fromTop = FillOrigin == FillOrigin.Top;
        float h = rect.Height * f;
        return fromTop
            ? (new UiRect(rect.X, rect.YMax - h, rect.Width, h), new Vector4(0, 1 - f, 1, 1))
            : (new UiRect(rect.X, rect.Y, rect.Width, h), new Vector4(0, 0, 1, f));
    }

    /// <summary>
    /// A linear fill of a nine-sliced sprite keeps the sprite's rounded ends: the sliced sprite is
    /// laid over the filled part, never shorter than its two end caps, and only the part inside
    /// the sprite's own outline over the whole rect shows. A small fill is then a sliver with a
    /// round end on both sides instead of a square strip.
    /// </summary>
    public bool ClipsRoundedFill => Type == ImageType.Filled && FillMethod != FillMethod.Radial360 && Sprite is { HasBorder: true };

    /// <summary>
    /// The sprite's nine-slice borders (left, bottom, right, top) at this drawing scale, shrunk
    /// together when two opposite ones would not fit into <paramref name="rect"/>.
    /// </summary>
    public Vector4 SliceBorders(UiRect rect, Vector2 scale)
    {
        if (Sprite is not { HasBorder: true } sprite)
        {
            return Vector4.Zero;
        }

        var b = sprite.Border;
        float ppu = sprite.PixelsPerUnit;
        float l = b.X / ppu * scale.X;
        float r = b.Z / ppu * scale.X;
        float bottom = b.Y / ppu * scale.Y;
        float top = b.W / ppu * scale.Y;
        if (l + r > rect.Width && l + r > 0)
        {
            float k = rect.Width / (l + r);
            l *= k;
            r *= k;
        }

        if (bottom + top > rect.Height && bottom + top > 0)
        {
            float k = rect.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }

        return new Vector4(l, bottom, r, top);
    }

    /// <summary>
    /// Where the sliced sprite of a rounded fill lies over <paramref name="rect"/>: its far end
    /// at the fill's edge, its length the filled length or the two end caps
    /// (<paramref name="capLength"/>), whichever is longer. Empty when nothing is filled.
    /// </summary>
    public UiRect RoundedFillPlacement(UiRect rect, float capLength)
    {
        float f = Math.Clamp(FillAmount, 0f, 1f);
        if (f <= 0f || rect.IsEmpty)
        {
            return default;
        }

        if (FillMethod == FillMethod.Horizontal)
        {
            float filled = rect.Width * f;
            float length = MathF.Max(filled, capLength);
            return FillOrigin == FillOrigin.Right
                ? new UiRect(rect.XMax - filled, rect.Y, length, rect.Height)
                : new UiRect(rect.X + filled - length, rect.Y, length, rect.Height);
        }

        float filledH = rect.Height * f;
        float lengthH = MathF.Max(filledH, capLength);
        return FillOrigin == FillOrigin.Top
            ? new UiRect(rect.X, rect.YMax - filledH, rect.Width, lengthH)
            : new UiRect(rect.X, rect.Y + filledH - lengthH, rect.Width, lengthH);
    }

    /// <summary>
    /// The start angle (radians, counter-clockwise from +x, y up) and signed sweep of a radial fill.
    /// </summary>
    public (float Start, float Sweep) RadialSweep()
    {
        float start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI * 0.5f,
            FillOrigin.Left => MathF.PI,
            _ => MathF.PI * 1.5f,
        };
        float sweep = Math.Clamp(FillAmount, 0f, 1f) * MathF.Tau;
        return (start, FillClockwise ? -sweep : sweep);
    }

    /// <summary>Whether a point (screen pixels) lies in the drawn part of a radial fill over <paramref name="rect"/>.</summary>
    public bool RadialContains(UiRect rect, Vector2 p)
    {
        if (!rect.Contains(p))
        {
            return false;
        }

        var (start, sweep) = RadialSweep();
        if (MathF.Abs(sweep) >= MathF.Tau - 1e-5f)
        {
            return true;
        }

        var d = p - rect.Center;
        if (d == Vector2.Zero)
        {
            return sweep != 0;
        }

        float angle = MathF.Atan2(d.Y, d.X);
        float rel = sweep < 0 ? start - angle : angle - start;
        rel %= MathF.Tau;
        if (rel < 0)
        {
            rel += MathF.Tau;
        }

        return rel <= MathF.Abs(sweep);
    }
}
