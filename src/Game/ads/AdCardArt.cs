/*
 * Builds card pictures from layered shapes and keeps one sprite per name in each world. A property
 * calls Get, which returns the stored sprite or creates one holding a delegate; the pixels are
 * painted only when the sprite runs that delegate. Each painter stacks shapes back to front on its
 * raster, so the order of Paint calls decides what covers what, and ends by returning the bytes.
 * Coordinates are pixels with y growing downward, and shape functions return a distance that is
 * negative inside.
 */
using Brackwater.Engine.UI;

/// <summary>
/// The pictures of the game's own cards, painted by code when first drawn: the harbour festival
/// poster, the tip card's lamp, and the pieces of the rewarded clip (a boat, a lantern, a gull).
/// </summary>
public static class AdCardArt
{
    public static readonly Color Night = Color.FromHex("#1C2150");
    public static readonly Color Dusk = Color.FromHex("#6B3F7A");
    public static readonly Color Sea = Color.FromHex("#1F5F7A");
    public static readonly Color Lantern = Color.FromHex("#FFB347");

    /// <summary>
    /// Held per world, so sprites made in one world are not handed to another.
    /// </summary>
    private static readonly WorldLocal<Dictionary<string, Sprite>> Made = new();

    public static Sprite Poster => Get("ad-poster", 560, 680, PaintPoster);

    public static Sprite Lamp => Get("ad-lamp", 360, 360, PaintLamp);

    public static Sprite Boat => Get("ad-boat", 320, 200, PaintBoat);

    public static Sprite LanternGlow => Get("ad-lantern", 96, 128, PaintLantern);

    public static Sprite Gull => Get("ad-gull", 96, 48, PaintGull);

    public static Sprite Shield => Get("ad-shield", 300, 340, PaintShield);

    /// <summary>
    /// The name alone is the key: a second call with the same name gets the first sprite, whatever
    /// size or painter it passes. Each picture therefore needs its own name.
    /// </summary>
    private static Sprite Get(string name, int width, int height, Func<SpriteRaster, byte[]> paint)
    {
        var made = Made.Get(static () => new Dictionary<string, Sprite>(StringComparer.Ordinal));
        if (!made.TryGetValue(name, out var sprite))
        {
            // The raster is allocated inside the delegate, so asking for a sprite costs no pixel
            // memory until it is painted.
            sprite = new Sprite(name, width, height, () => paint(new SpriteRaster(width, height)));
            made[name] = sprite;
        }

        return sprite;
    }

    private static byte[] PaintPoster(SpriteRaster r)
    {
        float w = r.Width, h = r.Height;

        // Sky from night at the top to dusk at the sea line, in bands.
        const int Bands = 24;
        // At the poster's height of 680 the horizon lies at y = 462.4; sky, houses and sea are all
        // placed from it.
        float seaLine = h * 0.68f;
        for (int i = 0; i < Bands; i++)
        {
            float y0 = seaLine * i / Bands;
            // The extra pixel makes neighbouring bands overlap and hides seams. The last band's
            // spill below the horizon is covered by the sea painted later.
            float y1 = (seaLine * (i + 1) / Bands) + 1;
            // Dividing by Bands - 1 lets the last band reach pure Dusk (23 / 23 = 1); the float
            // cast prevents integer division.
            var c = Color.Lerp(Night, Dusk, i / (float)(Bands - 1));
            r.Paint(p => SpriteRaster.Box(p, new Vector2(w / 2, (y0 + y1) / 2), new Vector2(w / 2, (y1 - y0) / 2), 0), c);
        }

        var moon = new Vector2(w * 0.76f, h * 0.16f);
        r.Paint(p => SpriteRaster.Circle(p, moon, 70), new Color(1f, 0.95f, 0.75f, 0.18f));
        r.Paint(p => SpriteRaster.Circle(p, moon, 42), Color.FromHex("#FFF3C4"));

        // Stars.
        // Scattered by a fixed hash, so the poster is the same picture every run.
        for (int i = 0; i < 40; i++)
        {
            // Different salts give unrelated x, y and size for one star. The 0.7 keeps stars in
            // the upper part of the sky, above the houses.
            var at = new Vector2(Scatter(i, 1) * w, Scatter(i, 2) * seaLine * 0.7f);
            float size = 1f + (Scatter(i, 3) * 1.6f);
            r.Paint(p => SpriteRaster.Circle(p, at, size), new Color(1f, 1f, 0.9f, 0.8f));
        }

        // The town on the far shore.
        for (int i = 0; i < 9; i++)
        {
            float x = (w * 0.06f) + (i * w * 0.11f);
            // The remainder varies the roofs without randomness: i = 0, 1, 2 gives 0, 37, 14, so
            // those houses stand 40, 77 and 54 pixels high.
            float top = seaLine - 40 - ((i * 37) % 60);
            var house = new Vector2(x, (top + seaLine) / 2);
            r.Paint(p => SpriteRaster.Box(p, house, new Vector2(w * 0.05f, (seaLine - top) / 2), 2), Color.FromHex("#2A2350"));
            var window = new Vector2(x, top + 18);
            r.Paint(p => SpriteRaster.Box(p, window, new Vector2(6, 7), 1), Lantern * new Color(1, 1, 1, 0.85f));
        }

        // The sea with the lanterns' reflections.
        r.Paint(p => SpriteRaster.Box(p, new Vector2(w / 2, (seaLine + h) / 2), new Vector2(w / 2, (h - seaLine) / 2), 0), Sea);
        for (int i = 0; i < 7; i++)
        {
            // The remainder cycles the reflections through three rows, 30, 64 and 98 pixels below
            // the horizon.
            var at = new Vector2(w * (0.1f + (i * 0.13f)), seaLine + 30 + ((i % 3) * 34));
            r.Paint(p => SpriteRaster.Box(p, at, new Vector2(18, 3), 3), Lantern * new Color(1, 1, 1, 0.55f));
        }

        // A string of lanterns hanging across the sky.
        var from = new Vector2(-10, h * 0.2f);
        // Both ends lie 10 pixels outside the picture, so the string runs off its edges.
        var to = new Vector2(w + 10, h * 0.3f);
        const int Count = 9;
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 40f;
            // The term 4t(1 - t) is 0 at both ends and 1 in the middle, so the string sags 70
            // pixels at t = 0.5.
            var a = Vector2.Lerp(from, to, t) + new Vector2(0, 70 * 4 * t * (1 - t));
            r.Paint(p => SpriteRaster.Circle(p, a, 1.6f), new Color(0.95f, 0.9f, 0.8f, 0.7f));
        }

        Color[] lanterns = [Lantern, Color.FromHex("#FF6F61"), Color.FromHex("#FFD23F"), Color.FromHex("#7FD8BE")];
        // Starting at 1 skips the end point, so nine intervals carry eight lanterns.
        for (int i = 1; i < Count; i++)
        {
            float t = i / (float)Count;
            // Repeats the string's curve, then drops 20 pixels so the lantern hangs just under it.
            // Change the sag in both places or the lanterns leave the string.
            var a = Vector2.Lerp(from, to, t) + new Vector2(0, (70 * 4 * t * (1 - t)) + 20);
            var colour = lanterns[i % lanterns.Length];
            r.Paint(p => SpriteRaster.Circle(p, a, 30), colour * new Color(1, 1, 1, 0.18f));
            r.Paint(p => SpriteRaster.Box(p, a, new Vector2(13, 17), 8), colour);
        }

        // A little sailing boat on the water.
        var hull = new Vector2(w * 0.3f, seaLine + 70);
        // Taking the larger distance keeps only what is inside both shapes: the rounded box, cut
        // flat 14 pixels below its centre.
        r.Paint(p => MathF.Max(SpriteRaster.Box(p, hull, new Vector2(70, 16), 10), p.Y - (hull.Y + 14)), Color.FromHex("#F4E1C1"));
        r.Paint(p => SpriteRaster.Polygon(p, [hull + new Vector2(-4, -20), hull + new Vector2(-4, -120), hull + new Vector2(56, -20)]), Color.FromHex("#FFF7EA"));
        return r.ToBytes();
    }

    /// <summary>A number in [0, 1) that depends only on its two arguments.</summary>
    private static float Scatter(int i, int salt)
    {
        // Unchecked lets the multiplication wrap even in a build that checks overflow; the hash
        // relies on that.
        uint h = unchecked(((uint)i * 2654435761u) ^ ((uint)salt * 40503u));
        h ^= h >> 13;
        h = unchecked(h * 1274126177u);
        h ^= h >> 16;
        // Keeps 24 bits, which a float holds exactly, so the largest result, 16777215 / 16777216,
        // stays below 1.
        return (h & 0xFFFFFF) / 16777216f;
    }

    private static byte[] PaintLamp(SpriteRaster r)
    {
        var c = new Vector2(r.Width / 2f, r.Height / 2f);
        r.Paint(p => SpriteRaster.Circle(p, c, 175), UiTheme.Secondary);
        var bulb = c + new Vector2(0, -30);
        r.Paint(p => SpriteRaster.Circle(p, bulb, 95), new Color(1f, 0.95f, 0.6f, 0.3f));
        r.Paint(p => SpriteRaster.Circle(p, bulb, 70), Color.FromHex("#FFE27A"));
        // The neck starts 36 pixels below the centre while the bulb ends at 40, so they overlap
        // and leave no gap.
        r.Paint(p => SpriteRaster.Box(p, c + new Vector2(0, 62), new Vector2(34, 26), 8), Color.FromHex("#4A5A78"));
        r.Paint(p => SpriteRaster.Box(p, c + new Vector2(0, 96), new Vector2(20, 10), 6), Color.FromHex("#4A5A78"));
        // This stroke and the next meet at one point above the bulb's centre, forming the
        // filament's peak.
        r.Paint(p => SpriteRaster.Segment(p, bulb + new Vector2(-18, 10), bulb + new Vector2(0, -14), 4), Color.FromHex("#E8A93A"));
        r.Paint(p => SpriteRaster.Segment(p, bulb + new Vector2(18, 10), bulb + new Vector2(0, -14), 4), Color.FromHex("#E8A93A"));
        return r.ToBytes();
    }

    private static byte[] PaintBoat(SpriteRaster r)
    {
        float w = r.Width, h = r.Height;
        var hull = new Vector2(w / 2, h - 36);
        // The same cut as on the poster's boat, here 20 pixels below the hull's centre, flattens
        // the keel.
        r.Paint(p => MathF.Max(SpriteRaster.Box(p, hull, new Vector2(w * 0.42f, 26), 18), p.Y - (hull.Y + 20)), Color.FromHex("#B5523B"));
        r.Paint(p => SpriteRaster.Box(p, hull + new Vector2(0, -14), new Vector2(w * 0.42f, 5), 2), Color.FromHex("#FFF7EA"));
        r.Paint(p => SpriteRaster.Box(p, new Vector2(w / 2, h * 0.4f), new Vector2(3, h * 0.36f), 1), Color.FromHex("#5B3A29"));
        // The sails start 6 pixels either side of the mast's centre line; the mast is 3 wide each
        // way, so a 3-pixel gap shows.
        r.Paint(p => SpriteRaster.Polygon(p, [new Vector2((w / 2) + 6, 12), new Vector2((w / 2) + 6, h - 72), new Vector2(w * 0.86f, h - 72)]), Color.FromHex("#FFF7EA"));
        r.Paint(p => SpriteRaster.Polygon(p, [new Vector2((w / 2) - 6, 30), new Vector2((w / 2) - 6, h - 72), new Vector2(w * 0.22f, h - 72)]), Color.FromHex("#FFD23F"));
        return r.ToBytes();
    }

    private static byte[] PaintLantern(SpriteRaster r)
    {
        var c = new Vector2(r.Width / 2f, r.Height * 0.55f);
        // The glow's radius of 44 just fits the 96-pixel width, leaving 4 pixels at each side.
        r.Paint(p => SpriteRaster.Circle(p, c, 44), Lantern * new Color(1, 1, 1, 0.25f));
        r.Paint(p => SpriteRaster.Box(p, c, new Vector2(24, 32), 16), Lantern);
        r.Paint(p => SpriteRaster.Box(p, c + new Vector2(0, -34), new Vector2(12, 4), 2), Color.FromHex("#5B3A29"));
        r.Paint(p => SpriteRaster.Box(p, c, new Vector2(8, 18), 6), Color.FromHex("#FFF3C4"));
        return r.ToBytes();
    }

    private static byte[] PaintGull(SpriteRaster r)
    {
        var mid = new Vector2(r.Width / 2f, r.Height * 0.6f);
        // The wings' centres are 40 pixels apart with a radius of 22, so the two arcs meet in the
        // middle.
        r.Paint(p => SpriteRaster.Arc(p, mid + new Vector2(-20, 10), 22, 3.5f, MathF.PI * 1.05f, MathF.PI * 1.95f), Color.White);
        r.Paint(p => SpriteRaster.Arc(p, mid + new Vector2(20, 10), 22, 3.5f, MathF.PI * 1.05f, MathF.PI * 1.95f), Color.White);
        return r.ToBytes();
    }

    private static byte[] PaintShield(SpriteRaster r)
    {
        float w = r.Width;
        Vector2[] outline = [new(30, 40), new(w / 2, 10), new(w - 30, 40), new(w - 40, 190), new(w / 2, r.Height - 12), new(40, 190)];
        // Subtracting 6 from the distance grows the shield by 6 pixels and rounds its corners. The
        // outline's top point at y = 10 leaves room for that.
        r.Paint(p => SpriteRaster.Polygon(p, outline) - 6, UiTheme.Success);
        // The tick's strokes share the point (0.46w, 210). Its x values scale with the width but
        // its y values are fixed, so a new sprite height needs new numbers.
        r.Paint(p => SpriteRaster.Segment(p, new Vector2(w * 0.32f, 160), new Vector2(w * 0.46f, 210), 12), Color.White);
        r.Paint(p => SpriteRaster.Segment(p, new Vector2(w * 0.46f, 210), new Vector2(w * 0.7f, 120), 12), Color.White);
        return r.ToBytes();
    }
}
