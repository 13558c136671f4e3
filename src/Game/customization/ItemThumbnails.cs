using Brackwater.Engine.Characters;
using Brackwater.Engine.UI;
using Brackwater.Game.Cast;

/// <summary>
/// The small pictures on the wardrobe's buttons, painted by code: hair and eyes as the
/// heroine's portrait wearing them, clothes and outfits as the garments laid out flat in their
/// colours on a round card.
/// </summary>
public static class ItemThumbnails
{
    /// <summary>A thumbnail of <paramref name="size"/> pixels, painted the first time it is drawn.</summary>
    public static Sprite For(Item item, int size = 128)
    {
        ArgumentNullException.ThrowIfNull(item);
        var look = CharacterLooks.Heroine();
        ItemLook.Apply(look, item.Wears, item.Colors);
        var type = item.Type;
        return new Sprite("thumb-" + item.Pref, size, size, () => Paint(type, look, size));
    }

    /// <summary>The pixels of a thumbnail of a category's item on <paramref name="look"/>.</summary>
    public static byte[] Paint(ItemType type, CharacterLook look, int size)
    {
        ArgumentNullException.ThrowIfNull(look);
        return type is ItemType.Hair or ItemType.Eyes
            ? CharacterPortraits.Paint(look, size).Pixels
            : Garments(look, size);
    }

    private static byte[] Garments(CharacterLook look, int size)
    {
        var (top, topColor, bottom, bottomColor, sash) = Palette(look);
        var r = new SpriteRaster(size, size);
        float k = size / 128f;
        Vector2 P(float x, float y) => new(x * k, y * k);
        var centre = P(64, 64);
        r.Paint(p => SpriteRaster.Circle(p, centre, 62 * k), Color.Lerp(topColor, Color.White, 0.78f));

        var topShade = Shade(topColor, 0.8f);
        var bottomShade = Shade(bottomColor, 0.8f);

        // The bottom first, so the top's hem lies over its waistband.
        switch (bottom)
        {
            case BottomStyle.Skirt:
                r.Paint(p => SpriteRaster.Polygon(p, [P(46, 70), P(82, 70), P(94, 104), P(34, 104)]) - (1.5f * k), bottomColor);
                r.Paint(p => SpriteRaster.Box(p, P(64, 72), P(18, 3), 1.5f * k), bottomShade);
                break;
            case BottomStyle.Shorts:
                r.Paint(p => SpriteRaster.Polygon(p, [P(45, 70), P(83, 70), P(86, 96), P(67, 96), P(64, 84), P(61, 96), P(42, 96)]) - (1.5f * k), bottomColor);
                r.Paint(p => SpriteRaster.Box(p, P(64, 72), P(19, 3), 1.5f * k), bottomShade);
                break;
            default:
                r.Paint(p => SpriteRaster.Polygon(p, [P(46, 70), P(82, 70), P(84, 114), P(68, 114), P(64, 86), P(60, 114), P(44, 114)]) - (1.5f * k), bottomColor);
                r.Paint(p => SpriteRaster.Box(p, P(64, 72), P(18, 3), 1.5f * k), bottomShade);
                break;
        }

        float Body(Vector2 p) => SpriteRaster.Box(p, P(64, 50), P(17, 24), 5 * k);
        switch (top)
        {
            case TopStyle.Tank:
                r.Paint(p => MathF.Min(Body(p), MathF.Min(SpriteRaster.Segment(p, P(53, 28), P(53, 18), 2.5f * k), SpriteRaster.Segment(p, P(75, 28), P(75, 18), 2.5f * k))), topColor);
                r.Cut(p => SpriteRaster.Circle(p, P(64, 24), 9 * k));
                break;
            case TopStyle.Hoodie:
                r.Paint(p => SpriteRaster.Circle(p, P(64, 24), 13 * k), topShade);
                r.Paint(p => MathF.Min(Body(p), MathF.Min(SpriteRaster.Segment(p, P(48, 32), P(30, 70), 6 * k), SpriteRaster.Segment(p, P(80, 32), P(98, 70), 6 * k))), topColor);
                r.Paint(p => SpriteRaster.Box(p, P(64, 60), P(9, 5), 2 * k), topShade);
                break;
            case TopStyle.Shirt:
                r.Paint(p => MathF.Min(Body(p), MathF.Min(SpriteRaster.Segment(p, P(48, 32), P(32, 62), 6 * k), SpriteRaster.Segment(p, P(80, 32), P(96, 62), 6 * k))), topColor);
                r.Paint(p => SpriteRaster.Polygon(p, [P(54, 26), P(64, 38), P(74, 26), P(70, 24), P(64, 31), P(58, 24)]), topShade);
                r.Paint(p => SpriteRaster.Segment(p, P(64, 38), P(64, 70), 0.8f * k), topShade);
                break;
            default:
                r.Paint(p => MathF.Min(Body(p), MathF.Min(SpriteRaster.Segment(p, P(50, 31), P(38, 44), 7 * k), SpriteRaster.Segment(p, P(78, 31), P(90, 44), 7 * k))), topColor);
                r.Cut(p => SpriteRaster.Circle(p, P(64, 24), 7 * k));
                break;
        }

        if (sash is { } band)
        {
            r.Paint(p => SpriteRaster.Box(p, P(64, 66), P(17, 3), 1.5f * k), band);
        }

        // Keep the garments inside the card's round edge.
        r.Cut(p => -SpriteRaster.Circle(p, centre, 62 * k));
        return r.ToBytes();
    }

    /// <summary>What is laid out for a look: its outfit's garments and colours when it wears one, else its top and bottom.</summary>
    private static (TopStyle Top, Color TopColor, BottomStyle Bottom, Color BottomColor, Color? Sash) Palette(CharacterLook look) => look.Outfit switch
    {
        OutfitStyle.Dress => (TopStyle.Tank, Color.FromHex("#F7C948"), BottomStyle.Skirt, Color.FromHex("#F7C948"), null),
        OutfitStyle.Sport => (TopStyle.Tank, Color.FromHex("#E94F4F"), BottomStyle.Shorts, Color.FromHex("#F5F5F0"), null),
        OutfitStyle.Party => (TopStyle.Tank, Color.FromHex("#B04FD6"), BottomStyle.Skirt, Color.FromHex("#B04FD6"), Color.FromHex("#FFD34D")),
        OutfitStyle.Pajamas => (TopStyle.Shirt, Color.FromHex("#9FD3F0"), BottomStyle.Trousers, Color.FromHex("#9FD3F0"), null),
        _ => (look.Top, look.TopColor, look.Bottom, look.BottomColor, null),
    };

    private static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);
}
