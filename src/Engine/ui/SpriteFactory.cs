/*
 * Builds each picture by describing it as a signed distance function, letting a SpriteRaster
 * composite it into a buffer and wrapping the resulting bytes in a Sprite. The public shape
 * methods do this at once when called. RegisterStandardSprites goes through Later instead, which
 * records a name, size and border now and runs the same methods only when pixels are read. Sizes
 * and borders are therefore computed in two places and have to agree, which is why PanelSize,
 * ShadowBorder and IconSize are shared. Standard looks a sprite up by name and registers the set
 * first if needed.
 */
using Brackwater.Engine.Content;

namespace Brackwater.Engine.UI;

/// <summary>
/// Makes the UI's pictures by code: nine-sliced rounded panels and outlines, circles, soft
/// shadows and a set of white icons (tinted by the image colour) plus a coloured coin. Shapes are
/// drawn from distance functions, so edges are anti-aliased at any size they are made at.
/// </summary>
public static class SpriteFactory
{
    /// <summary>
    /// Turns degrees into radians. With y pointing down, angles grow clockwise on screen, so -90
    /// points up.
    /// </summary>
    private const float Deg = MathF.PI / 180f;

    /// <summary>A white rounded rect, nine-sliced so it stretches to any size with round corners of <paramref name="radius"/> pixels.</summary>
    public static Sprite RoundedPanel(int radius = 32, string? name = null)
    {
        // PanelSize applies the same lower bound of 1, so the border and the size stay in step.
        radius = Math.Max(1, radius);
        // The border has to contain the whole curve, or stretching would distort it. For radius 32
        // the shape starts 1 pixel in and its curve ends at 33, inside the border of 34.
        int border = radius + 2;
        int size = PanelSize(radius);
        var r = new SpriteRaster(size, size);
        var c = new Vector2(size * 0.5f);
        // Leaves one empty pixel around the shape so its softened edge is not cut off by the
        // picture's edge.
        var half = new Vector2((size * 0.5f) - 1);
        r.Paint(p => SpriteRaster.Box(p, c, half, radius), Color.White);
        return new Sprite(name ?? $"panel-{radius}", size, size, r.ToBytes(), new Vector4(border));
    }

    /// <summary>The outline of a rounded rect, nine-sliced.</summary>
    public static Sprite RoundedOutline(int radius = 32, float thickness = 6, string? name = null)
    {
        radius = Math.Max(1, radius);
        int border = radius + 2;
        int size = PanelSize(radius);
        var r = new SpriteRaster(size, size);
        var c = new Vector2(size * 0.5f);
        var half = new Vector2((size * 0.5f) - 1);
        // The absolute value turns the box edge into a band around a centre line. Radius 32 and
        // thickness 6 give a line box with half size 31 and radius 29; adding 3 on either side
        // puts the outer edge exactly where RoundedPanel has it.
        r.Paint(p => MathF.Abs(SpriteRaster.Box(p, c, half - new Vector2(thickness * 0.5f), radius - (thickness * 0.5f))) - (thickness * 0.5f), Color.White);
        return new Sprite(name ?? $"outline-{radius}", size, size, r.ToBytes(), new Vector4(border));
    }

    public static Sprite Circle(int diameter = 128, string? name = null)
    {
        var r = new SpriteRaster(diameter, diameter);
        var c = new Vector2(diameter * 0.5f);
        r.Paint(p => SpriteRaster.Circle(p, c, (diameter * 0.5f) - 1), Color.White);
        return new Sprite(name ?? $"circle-{diameter}", diameter, diameter, r.ToBytes());
    }

    public static Sprite Ring(int diameter = 128, float thickness = 10, string? name = null)
    {
        var r = new SpriteRaster(diameter, diameter);
        var c = new Vector2(diameter * 0.5f);
        // Radius of the band's centre line. Diameter 128 and thickness 10 give 58, so the ring
        // runs from 53 to 63 and keeps a one pixel margin.
        float mid = (diameter * 0.5f) - 1 - (thickness * 0.5f);
        r.Paint(p => MathF.Abs(Vector2.Distance(p, c) - mid) - (thickness * 0.5f), Color.White);
        return new Sprite(name ?? $"ring-{diameter}", diameter, diameter, r.ToBytes());
    }

    /// <summary>
    /// A blurred rounded rect to put under panels. Nine-sliced; the blur lies outside the shape, so
    /// place it with its rect grown by <paramref name="blur"/> on every side.
    /// </summary>
    public static Sprite SoftShadow(int radius = 32, int blur = 24, string? name = null)
    {
        int border = ShadowBorder(radius, blur);
        int size = (border * 2) + 2;
        var r = new SpriteRaster(size, size);
        var c = new Vector2(size * 0.5f);
        // The solid shape is inset by the blur plus one pixel, so the fade ends inside the
        // picture. Radius 32 and blur 24 give a border of 81, a size of 164 and a half size of 57.
        var half = new Vector2((size * 0.5f) - blur - 1);
        r.Paint(
            p => SpriteRaster.Box(p, c, half, radius),
            Color.White,
            d =>
            {
                // Replaces the usual one pixel edge with a long fade from half a blur inside the
                // shape to a full blur outside. With blur 24, opacity is 1 at distance -12, about
                // 0.55 on the edge and 0 at 24. Squaring the smooth step thins the outer tail.
                float t = Math.Clamp((d + (blur * 0.5f)) / (blur * 1.5f), 0f, 1f);
                float s = 1 - (t * t * (3 - (2 * t)));
                return s * s;
            });
        return new Sprite(name ?? $"shadow-{radius}-{blur}", size, size, r.ToBytes(), new Vector4(border));
    }

    /// <summary>An icon on a square of <paramref name="size"/> pixels; white except the coin.</summary>
    public static Sprite Icon(UiIcon icon, int size = IconSize)
    {
        var r = new SpriteRaster(size, size);
        // Icons are laid out on a 128 by 128 grid. P scales points only, so radii, thicknesses and
        // roundings must be multiplied by k themselves; at size 64, k is 0.5.
        float k = size / 128f;
        Vector2 P(float x, float y) => new(x * k, y * k);
        var white = Color.White;
        // There is no default case, so a UiIcon without a branch here yields a fully transparent
        // sprite, though RegisterStandardSprites still registers it.
        switch (icon)
        {
            case UiIcon.ArrowRight:
            case UiIcon.ArrowLeft:
            case UiIcon.ArrowUp:
            case UiIcon.ArrowDown:
                {
                    // A chevron drawn pointing right, turned for the other directions.
                    float turn = icon switch
                    {
                        UiIcon.ArrowLeft => MathF.PI,
                        UiIcon.ArrowUp => -MathF.PI * 0.5f,
                        UiIcon.ArrowDown => MathF.PI * 0.5f,
                        _ => 0,
                    };
                    var c = P(64, 64);
                    Vector2 T(float x, float y)
                    {
                        var d = P(x, y) - c;
                        // A rotation about the centre. For ArrowDown the tip (86, 64) is 22 to the
                        // right of the centre and lands 22 below it, at (64, 86).
                        return c + new Vector2((d.X * MathF.Cos(turn)) - (d.Y * MathF.Sin(turn)), (d.X * MathF.Sin(turn)) + (d.Y * MathF.Cos(turn)));
                    }

                    var a = T(48, 24);
                    var m = T(86, 64);
                    var b = T(48, 104);
                    // The minimum of two distances is the union of the shapes. Painting the union
                    // once avoids blending soft edges twice where the strokes meet.
                    r.Paint(p => MathF.Min(SpriteRaster.Segment(p, a, m, 12 * k), SpriteRaster.Segment(p, m, b, 12 * k)), white);
                    break;
                }

            case UiIcon.Play:
                {
                    var tri = new[] { P(44, 26), P(104, 64), P(44, 102) };
                    // Subtracting from a polygon's distance grows it by that amount and rounds its
                    // corners, so the points are set inside the final outline.
                    r.Paint(p => SpriteRaster.Polygon(p, tri) - (5 * k), white);
                    break;
                }

            case UiIcon.Pause:
                r.Paint(p => MathF.Min(SpriteRaster.Box(p, P(44, 64), P(13, 38), 7 * k), SpriteRaster.Box(p, P(84, 64), P(13, 38), 7 * k)), white);
                break;

            case UiIcon.Next:
                {
                    var tri = new[] { P(30, 28), P(84, 64), P(30, 100) };
                    // The grown triangle's tip reaches x 88 and the bar begins at 87, so they join
                    // into one shape.
                    r.Paint(p => MathF.Min(SpriteRaster.Polygon(p, tri) - (4 * k), SpriteRaster.Box(p, P(96, 64), P(9, 38), 5 * k)), white);
                    break;
                }

            case UiIcon.Skip:
                {
                    var t1 = new[] { P(20, 30), P(64, 64), P(20, 98) };
                    var t2 = new[] { P(64, 30), P(108, 64), P(64, 98) };
                    r.Paint(p => MathF.Min(SpriteRaster.Polygon(p, t1), SpriteRaster.Polygon(p, t2)) - (4 * k), white);
                    break;
                }

            case UiIcon.Restart:
                {
                    var c = P(64, 68);
                    float radius = 36 * k;
                    // The arc sweeps 290 degrees clockwise, from upper right round to just left of
                    // the top, leaving a 70 degree gap there.
                    float a0 = -40 * Deg;
                    float a1 = 250 * Deg;
                    r.Paint(p => SpriteRaster.Arc(p, c, radius, 10 * k, a0, a1), white);
                    var e = c + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius);
                    var n = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                    // Points anticlockwise, from the arc's start into the gap. The arrowhead's tip
                    // lies 26 units along it, and its base is 44 wide and set 6 back so that it
                    // overlaps the stroke.
                    var tangent = new Vector2(n.Y, -n.X);
                    var tri = new[] { e + (tangent * 26 * k), e + (n * 22 * k) - (tangent * 6 * k), e - (n * 22 * k) - (tangent * 6 * k) };
                    r.Paint(p => SpriteRaster.Polygon(p, tri) - (2 * k), white);
                    break;
                }

            case UiIcon.Home:
                {
                    var roof = new[] { P(64, 16), P(114, 60), P(14, 60) };
                    r.Paint(p => MathF.Min(SpriteRaster.Polygon(p, roof) - (4 * k), SpriteRaster.Box(p, P(64, 84), P(34, 30), 6 * k)), white);
                    // Cut erases what is already painted, so it has to follow Paint. The door
                    // reaches y 116, past the wall's bottom at 114, which leaves it open below.
                    r.Cut(p => SpriteRaster.Box(p, P(64, 98), P(11, 18), 4 * k));
                    break;
                }

            case UiIcon.Lock:
                {
                    // With y down, 180 to 360 degrees is the upper half circle. The legs start at
                    // its ends, x 40 and 88, and run to 66, inside the body whose top is at 56.
                    r.Paint(p => SpriteRaster.Arc(p, P(64, 52), 24 * k, 8 * k, 180 * Deg, 360 * Deg), white);
                    r.Paint(p => MathF.Min(SpriteRaster.Segment(p, P(40, 52), P(40, 66), 8 * k), SpriteRaster.Segment(p, P(88, 52), P(88, 66), 8 * k)), white);
                    r.Paint(p => SpriteRaster.Box(p, P(64, 86), P(40, 30), 9 * k), white);
                    r.Cut(p => MathF.Min(SpriteRaster.Circle(p, P(64, 80), 8 * k), SpriteRaster.Box(p, P(64, 92), P(4, 11), 2 * k)));
                    break;
                }

            case UiIcon.Star:
                // Centred 4 units low because a star reaches less far down than up: it spans about
                // 12 to 114.
                r.Paint(StarShape(P(64, 68), 56 * k, 24 * k, 3 * k), white);
                break;

            case UiIcon.Gear:
                {
                    var c = P(64, 64);
                    r.Paint(
                        p =>
                        {
                            var d = p - c;
                            float ang = MathF.Atan2(d.Y, d.X);
                            // The cosine peaks eight times per turn, giving eight teeth.
                            // Multiplying and clamping flattens peaks and valleys, so the radius
                            // rests at 49 or 31 with short slopes between.
                            float tooth = Math.Clamp(MathF.Cos(ang * 8) * 2.2f, -1f, 1f);
                            return d.Length() - ((40 + (9 * tooth)) * k);
                        },
                        white);
                    r.Cut(p => SpriteRaster.Circle(p, c, 16 * k));
                    break;
                }

            case UiIcon.Speaker:
                {
                    var cone = new[] { P(46, 46), P(72, 24), P(72, 104), P(46, 82) };
                    r.Paint(p => MathF.Min(SpriteRaster.Box(p, P(34, 64), P(14, 18), 4 * k), SpriteRaster.Polygon(p, cone) - (3 * k)), white);
                    // Two waves of radius 20 and 38, centred on the cone's mouth and opening 50
                    // degrees above and below the horizontal.
                    r.Paint(p => MathF.Min(SpriteRaster.Arc(p, P(72, 64), 20 * k, 5 * k, -50 * Deg, 50 * Deg), SpriteRaster.Arc(p, P(72, 64), 38 * k, 5 * k, -50 * Deg, 50 * Deg)), white);
                    break;
                }

            case UiIcon.Check:
                r.Paint(p => MathF.Min(SpriteRaster.Segment(p, P(26, 66), P(52, 92), 11 * k), SpriteRaster.Segment(p, P(52, 92), P(102, 38), 11 * k)), white);
                break;

            case UiIcon.Cross:
                r.Paint(p => MathF.Min(SpriteRaster.Segment(p, P(34, 34), P(94, 94), 11 * k), SpriteRaster.Segment(p, P(94, 34), P(34, 94), 11 * k)), white);
                break;

            case UiIcon.Dots:
                r.Paint(p => MathF.Min(SpriteRaster.Circle(p, P(26, 64), 12 * k), MathF.Min(SpriteRaster.Circle(p, P(64, 64), 12 * k), SpriteRaster.Circle(p, P(102, 64), 12 * k))), white);
                break;

            case UiIcon.Hand:
                r.Paint(
                    p => MathF.Min(
                        MathF.Min(SpriteRaster.Segment(p, P(54, 20), P(54, 70), 10 * k), SpriteRaster.Box(p, P(70, 90), P(30, 26), 14 * k)),
                        MathF.Min(
                            SpriteRaster.Segment(p, P(42, 84), P(30, 66), 8 * k),
                            MathF.Min(SpriteRaster.Segment(p, P(74, 58), P(74, 70), 9 * k), SpriteRaster.Segment(p, P(92, 62), P(92, 74), 9 * k)))),
                    white);
                break;

            case UiIcon.Pointer:
                {
                    // The fourth point, (48, 64), notches the left side. The points must stay in
                    // outline order.
                    var wedge = new[] { P(30, 22), P(110, 64), P(30, 106), P(48, 64) };
                    r.Paint(p => SpriteRaster.Polygon(p, wedge) - (4 * k), white);
                    break;
                }

            case UiIcon.Coin:
                PaintCoin(r, k);
                break;

            case UiIcon.Drop:
                {
                    // A round belly with a point on top; the shine is cut out so it reads as water.
                    var tip = new[] { P(64, 14), P(90, 66), P(38, 66) };
                    // The triangle's base corners are 26 from the centre line at y 66, where the
                    // belly is about 26.5 wide on each side, so its flanks run into the circle.
                    r.Paint(p => MathF.Min(SpriteRaster.Circle(p, P(64, 80), 30 * k), SpriteRaster.Polygon(p, tip) - (2 * k)), white);
                    r.Cut(p => SpriteRaster.Arc(p, P(64, 80), 19 * k, 4 * k, 195 * Deg, 250 * Deg));
                    break;
                }
        }

        return new Sprite($"icon-{IconName(icon)}", size, size, r.ToBytes());
    }

    /// <summary>The asset name of an icon, as content names it ("sprite/icon-arrow-left").</summary>
    public static string IconName(UiIcon icon) => icon switch
    {
        UiIcon.ArrowLeft => "arrow-left",
        UiIcon.ArrowRight => "arrow-right",
        UiIcon.ArrowUp => "arrow-up",
        UiIcon.ArrowDown => "arrow-down",
        _ => icon.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Registers the standard sprites under kind "sprite" so content can name them: "panel",
    /// "panel-small", "outline", "circle", "ring", "shadow", "white" and "icon-…" for every icon.
    /// Each is made on first use.
    /// </summary>
    public static void RegisterStandardSprites()
    {
        // Each is registered at its size and painted when first drawn, so a level that names a
        // dozen pictures does not rasterise them while it loads (nor ever, when nothing draws).
        int panel = PanelSize(UiTheme.CornerRadius);
        // Sizes given to Later must match what the painters produce, since a Sprite throws on
        // first read if the byte count differs from its declared size. The borders are repeated
        // too, because Later takes only pixels from the painted sprite.
        int small = PanelSize(UiTheme.SmallCornerRadius);
        int shadowBorder = ShadowBorder(UiTheme.CornerRadius, UiTheme.ShadowBlur);
        Later("panel", panel, new Vector4(UiTheme.CornerRadius + 2), static () => RoundedPanel(UiTheme.CornerRadius, "panel"));
        Later("panel-small", small, new Vector4(UiTheme.SmallCornerRadius + 2), static () => RoundedPanel(UiTheme.SmallCornerRadius, "panel-small"));
        Later("outline", panel, new Vector4(UiTheme.CornerRadius + 2), static () => RoundedOutline(UiTheme.CornerRadius, 6, "outline"));
        Later("circle", 128, default, static () => Circle(128, "circle"));
        Later("ring", 128, default, static () => Ring(128, 12, "ring"));
        Later("shadow", (shadowBorder * 2) + 2, new Vector4(shadowBorder), static () => SoftShadow(UiTheme.CornerRadius, UiTheme.ShadowBlur, "shadow"));
        Assets.Register("sprite", "white", static () => Solid("white", 4, 4));
        foreach (var icon in Enum.GetValues<UiIcon>())
        {
            var i = icon;
            Later("icon-" + IconName(i), IconSize, default, () => Icon(i));
        }
    }

    /// <summary>
    /// Both the default size of Icon and the size declared when icons are registered, so the two
    /// cannot drift apart.
    /// </summary>
    private const int IconSize = 128;

    /// <summary>
    /// Two borders of radius + 2 with a two pixel middle left to stretch: radius 32 gives 70.
    /// </summary>
    private static int PanelSize(int radius) => (Math.Max(1, radius) + 2) * 2 + 2;

    private static int ShadowBorder(int radius, int blur) => radius + (2 * blur) + 1;

    /// <summary>
    /// The outer function makes a sprite with a known size and no pixels; the inner one runs on
    /// first read, builds a second sprite and keeps only its byte array.
    /// </summary>
    private static void Later(string name, int size, Vector4 border, Func<Sprite> make) =>
        Assets.Register("sprite", name, () => new Sprite(name, size, size, () => make().Pixels, border));

    /// <summary>A standard sprite by name (see <see cref="RegisterStandardSprites"/>), registering them on first use.</summary>
    public static Sprite Standard(string name)
    {
        // The name "panel" stands for the whole set, so it has to remain among the registered
        // names.
        if (!Assets.Contains("sprite", "panel"))
        {
            RegisterStandardSprites();
        }

        return Assets.Get<Sprite>("sprite", name);
    }

    public static Sprite Standard(UiIcon icon) => Standard("icon-" + IconName(icon));

    public static Sprite Solid(string name, int width, int height)
    {
        var px = new byte[width * height * 4];
        // Sets colour and alpha alike to 255, which is opaque white.
        Array.Fill(px, (byte)255);
        return new Sprite(name, width, height, px);
    }

    private static Func<Vector2, float> StarShape(Vector2 c, float outer, float inner, float round)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, starting straight up; even ones are outer tips and odd
            // ones inner corners.
            float a = (-90 + (i * 36)) * Deg;
            float rad = i % 2 == 0 ? outer : inner;
            // Points are pulled in by the rounding that the returned function adds back: outer 56
            // with rounding 3 is placed at 53 and grows to 56.
            pts[i] = c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * (rad - round));
        }

        return p => SpriteRaster.Polygon(p, pts) - round;
    }

    private static void PaintCoin(SpriteRaster r, float k)
    {
        var c = new Vector2(64 * k, 64 * k);
        // Layers are painted back to front, so their order matters. This darker disc sits 4 units
        // lower and shows only as a rim beneath the next one.
        r.Paint(p => SpriteRaster.Circle(p, c + new Vector2(0, 4 * k), 58 * k), Color.FromHex("#C77800"));
        r.Paint(p => SpriteRaster.Circle(p, c, 58 * k), Color.FromHex("#F5B301"));
        r.Paint(p => SpriteRaster.Circle(p, c, 45 * k), Color.FromHex("#E39A00"));
        r.Paint(p => SpriteRaster.Circle(p, c + new Vector2(0, 2 * k), 42 * k), Color.FromHex("#FFC928"));
        r.Paint(StarShape(c + new Vector2(0, 3 * k), 28 * k, 12 * k, 2 * k), Color.FromHex("#FFF0A6"));
        // A translucent highlight at the upper left, covering radii 47 to 53, between the inner
        // disc's edge at 45 and the coin's at 58.
        r.Paint(p => SpriteRaster.Arc(p, c, 50 * k, 3 * k, 200 * Deg, 250 * Deg), new Color(1, 1, 1, 0.7f));
    }
}
