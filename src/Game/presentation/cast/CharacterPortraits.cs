using Brackwater.Engine.Characters;
using Brackwater.Engine.Content;
using Brackwater.Engine.UI;

namespace Brackwater.Game.Cast;

/// <summary>
/// Head-and-shoulders pictures of characters for dialogue boxes, painted by code from the same
/// look their 3D model is built from: skin, hair style and colour, eyes, top and accessories on a
/// round backdrop tinted from the top. The face is drawn large and simple (big eyes, a smile,
/// rosy cheeks) so it still reads at the size of a dialogue box's portrait.
/// </summary>
public static class CharacterPortraits
{
    /// <summary>The looks that get a portrait sprite, as "sprite/portrait-" followed by the look's name.</summary>
    private static readonly Func<CharacterLook>[] Cast =
    [
        CharacterLooks.DressedHeroine, CharacterLooks.SecondPlayable, CharacterLooks.Friend, CharacterLooks.Watcher,
    ];

    private const float Deg = MathF.PI / 180f;

    /// <summary>The asset name of a look's portrait ("portrait-Friend").</summary>
    public static string AssetName(CharacterLook look) => "portrait-" + look.Name;

    /// <summary>The asset name of a look's portrait wearing an expression ("portrait-Friend-happy"); the neutral one is the plain name.</summary>
    public static string AssetName(CharacterLook look, FaceExpression expression) => AssetName(look.Name, expression);

    private static string AssetName(string lookName, FaceExpression expression) =>
        expression == FaceExpression.Neutral ? "portrait-" + lookName : "portrait-" + lookName + "-" + expression.ToString().ToLowerInvariant();

    /// <summary>Registers a portrait for every member of the cast in every expression; each is painted on first use.</summary>
    public static void Register(int size = 256)
    {
        foreach (var make in Cast)
        {
            RegisterLook(make, size);
        }
    }

    /// <summary>
    /// Paints the heroine's portraits anew from what she wears now, for the next screen that
    /// shows one; the ones already on screen keep their picture.
    /// </summary>
    public static void RepaintHeroine(int size = 256) => RegisterLook(CharacterLooks.DressedHeroine, size);

    private static void RegisterLook(Func<CharacterLook> make, int size)
    {
        string lookName = make().Name;
        foreach (var expression in Enum.GetValues<FaceExpression>())
        {
            // Painted when first drawn, in the clothes of that moment: a run without a window never paints the cast.
            string name = AssetName(lookName, expression);
            Assets.Register("sprite", name, () => new Sprite(name, size, size, () => Paint(make(), size, expression).Pixels));
        }
    }

    /// <summary>Paints a square portrait of <paramref name="size"/> pixels; outside the round backdrop it is clear.</summary>
    public static Sprite Paint(CharacterLook look, int size = 256, FaceExpression expression = FaceExpression.Neutral)
    {
        var r = new SpriteRaster(size, size);

        // Designed on a 256-pixel square, y down.
        float k = size / 256f;
        Vector2 P(float x, float y) => new(x * k, y * k);
        var centre = P(128, 128);
        float discRadius = 126 * k;
        float Disc(Vector2 p) => SpriteRaster.Circle(p, centre, discRadius);
        void Fill(Func<Vector2, float> shape, Color color) => r.Paint(p => MathF.Max(shape(p), Disc(p)), color);

        var skin = look.Skin;
        var skinShade = Shade(skin, 0.86f);
        var hair = look.HairColor;
        var head = P(128, 118);
        var headHalf = P(58, 64);
        float Face(Vector2 p) => Ellipse(p, head, headHalf);

        // Backdrop: the top's colour washed out towards white, a little lighter at the top.
        r.Paint(Disc, Color.Lerp(look.TopColor, Color.White, 0.72f));
        Fill(p => SpriteRaster.Circle(p, P(128, 60), 150 * k), Color.Lerp(look.TopColor, Color.White, 0.82f).WithAlpha(0.6f));

        // The hair is the 3D model's own pieces seen from the front; what lies behind the head goes under the shoulders.
        var view = HairFrontView.Of(look.Hair, size);
        Fill(p => 0.5f - view.BesideAt(p), hair);

        // Shoulders and neck.
        var shoulders = P(128, 268);
        var shoulderHalf = P(92, 70);
        if (look.Top == TopStyle.Tank)
        {
            Fill(p => SpriteRaster.Box(p, shoulders, shoulderHalf, 60 * k), skin);
            Fill(p => SpriteRaster.Box(p, P(128, 274), P(72, 64), 36 * k), look.TopColor);
            Fill(p => MathF.Min(SpriteRaster.Segment(p, P(90, 202), P(93, 216), 6 * k), SpriteRaster.Segment(p, P(166, 202), P(163, 216), 6 * k)), look.TopColor);
        }
        else
        {
            Fill(p => SpriteRaster.Box(p, shoulders, shoulderHalf, 60 * k), look.TopColor);
            Fill(p => Ellipse(p, P(128, 206), P(30, 14)), Shade(look.TopColor, 0.8f));
        }

        Fill(p => SpriteRaster.Box(p, P(128, 186), P(17, 26), 10 * k), skinShade);

        // Ears, then the face over them.
        Fill(p => MathF.Min(Ellipse(p, P(71, 124), P(8, 14)), Ellipse(p, P(185, 124), P(8, 14))), skinShade);
        Fill(Face, skin);

        Fill(p => 0.5f - view.FrontAt(p), hair);

        // A soft sheen across the crown, where the 3D hair catches the light.
        Fill(p => MathF.Max(0.5f - view.FrontAt(p), SpriteRaster.Arc(p, head, 50 * k, 5 * k, 215 * Deg, 262 * Deg)), Color.Lerp(hair, Color.White, 0.3f).WithAlpha(0.45f));

        PaintFace(look, expression, Fill, P, k, skin, hair);

        if ((look.Accessories & Accessory.Glasses) != 0)
        {
            // Thin round rims round clear lenses, with a low straight bridge, as the 3D pair.
            var frame = FaceColors.GlassesRim;
            float rim = MathF.Max(1.6f * k, 1f);
            Fill(p => MathF.Min(Ring(p, P(104, 128), 18 * k, rim), Ring(p, P(152, 128), 18 * k, rim)), frame);
            Fill(p => SpriteRaster.Segment(p, P(122, 131), P(134, 131), rim), frame);
            Fill(p => MathF.Min(SpriteRaster.Segment(p, P(86, 124), P(72, 120), rim), SpriteRaster.Segment(p, P(170, 124), P(184, 120), rim)), frame);
        }

        if ((look.Accessories & Accessory.Bow) != 0)
        {
            // Where the 3D bow sits: two loops rising outward from a knot to one side of the crown.
            var accent = look.AccentColor;
            var knot = HairFrontView.ToPortrait(HairPieces.BowKnot) * k;
            var loopHalf = P(0.03f * HairFrontView.PixelsPerMetre.X, 0.0225f * HairFrontView.PixelsPerMetre.Y);
            float loopOut = 0.035f * HairFrontView.PixelsPerMetre.X * k;
            var up = new Vector2(MathF.Cos(25 * Deg), -MathF.Sin(25 * Deg));
            var leftAxis = new Vector2(-up.X, up.Y);
            Fill(p => MathF.Min(Tilted(p, knot + new Vector2(-loopOut, 0f), leftAxis, loopHalf), Tilted(p, knot + new Vector2(loopOut, 0f), up, loopHalf)), accent);
            Fill(p => SpriteRaster.Circle(p, knot, 0.0125f * HairFrontView.PixelsPerMetre.X * k), Shade(accent, 0.82f));
        }

        if ((look.Accessories & Accessory.Cap) != 0)
        {
            var accent = look.AccentColor;
            Fill(p => MathF.Max(Ellipse(p, P(128, 82), P(64, 50)), p.Y - P(0, 86).Y), accent);
            Fill(p => Ellipse(p, P(128, 86), P(74, 9)), Shade(accent, 0.8f));
        }

        // A soft rim keeps the disc round against any box colour.
        r.Paint(p => MathF.Abs(Disc(p) + (3 * k)) - (3 * k), new Color(1f, 1f, 1f, 0.85f));
        return new Sprite(AssetName(look), size, size, r.ToBytes());
    }

    /// <summary>Brows, eyes, cheeks, nose and mouth, shaped by the expression as the 3D face is.</summary>
    private static void PaintFace(CharacterLook look, FaceExpression expression, Action<Func<Vector2, float>, Color> fill, Func<float, float, Vector2> P, float k, Color skin, Color hair)
    {
        var brow = FaceColors.Brows(hair);
        var pose = FacePose.Of(expression);
        if (expression == FaceExpression.Neutral)
        {
            fill(p => MathF.Min(SpriteRaster.Arc(p, P(104, 112), 14 * k, 2.6f * k, 215 * Deg, 325 * Deg), SpriteRaster.Arc(p, P(152, 112), 14 * k, 2.6f * k, 215 * Deg, 325 * Deg)), brow);
        }
        else
        {
            // Straight brows, lifted by the pose and tipped at their inner ends.
            float lift = pose.BrowRaise * 10f;
            float tip = (pose.BrowTilt - 4f) * 0.5f;
            fill(p => MathF.Min(
                SpriteRaster.Segment(p, P(91, 104 - lift + (tip * 0.3f)), P(115, 104 - lift - tip), 2.8f * k),
                SpriteRaster.Segment(p, P(165, 104 - lift + (tip * 0.3f)), P(141, 104 - lift - tip), 2.8f * k)), brow);
        }

        var iris = EyeColors.Iris(look.Eyes);
        foreach (float x in (ReadOnlySpan<float>)[104f, 152f])
        {
            var eye = P(x, 128);
            if (pose.Lids > 0.5f)
            {
                // Squeezed shut.
                fill(p => SpriteRaster.Arc(p, eye + P(0, 6), 10 * k, 2.4f * k, 200 * Deg, 340 * Deg), Color.FromHex("#1A1416"));
                continue;
            }

            // Big friendly eyes: white, iris, pupil and a catch-light; heavy lids cover their tops.
            fill(p => Ellipse(p, eye, P(11, 13)), Color.FromHex("#FAFAF7"));
            fill(p => SpriteRaster.Circle(p, eye + P(0, 1.5f), 8.5f * k), iris);
            fill(p => SpriteRaster.Circle(p, eye + P(0, 1.5f), 4.5f * k), Color.FromHex("#1A1416"));
            fill(p => SpriteRaster.Circle(p, eye + P(-3, -3), 2.6f * k), Color.White);
            if (pose.Lids > 0.05f)
            {
                float lidY = 128f - 13f + (26f * pose.Lids);
                fill(p => MathF.Max(Ellipse(p, eye, P(12, 14)), p.Y - P(0, lidY).Y), Shade(skin, 0.92f));
            }
        }

        // Rosy cheeks and a small nose.
        fill(p => MathF.Min(Ellipse(p, P(90, 150), P(12, 8)), Ellipse(p, P(166, 150), P(12, 8))), new Color(0.95f, 0.42f, 0.45f, 0.35f));
        fill(p => SpriteRaster.Arc(p, P(128, 140), 6 * k, 2.2f * k, 30 * Deg, 150 * Deg), Shade(skin, 0.72f));

        var dark = Color.FromHex("#7E2B3A");
        var lips = Color.FromHex("#E8707E");
        switch (expression)
        {
            case FaceExpression.Sad:
                fill(p => SpriteRaster.Arc(p, P(128, 170), 14 * k, 3f * k, 215 * Deg, 325 * Deg), dark);
                break;
            case FaceExpression.Surprised:
                fill(p => Ellipse(p, P(128, 160), P(8, 10)), dark);
                fill(p => MathF.Max(Ellipse(p, P(128, 160), P(8, 10)), -Ellipse(p, P(128, 160), P(5, 7))), lips);
                break;
            case FaceExpression.Hurt:
                fill(p => Ellipse(p, P(128, 160), P(15, 7)), dark);
                fill(p => MathF.Max(Ellipse(p, P(128, 160), P(15, 7)), MathF.Abs(p.Y - P(0, 160).Y) - (2.5f * k)), Color.White);
                break;
            case FaceExpression.Determined:
                fill(p => SpriteRaster.Segment(p, P(117, 158), P(139, 157), 3f * k), dark);
                break;
            default:
                // A wide open smile.
                float Mouth(Vector2 p) => MathF.Max(SpriteRaster.Circle(p, P(128, 150), 17 * k), P(0, 150).Y - p.Y);
                fill(Mouth, dark);
                fill(p => MathF.Max(Mouth(p), SpriteRaster.Circle(p, P(128, 168), 10 * k)), lips);
                fill(p => MathF.Max(Mouth(p), p.Y - P(0, 155).Y), Color.White);
                break;
        }
    }

    /// <summary>Approximate signed distance to an ellipse, good enough for one pixel of anti-aliasing.</summary>
    private static float Ellipse(Vector2 p, Vector2 c, Vector2 half)
    {
        var q = (p - c) / half;
        return (q.Length() - 1f) * MathF.Min(half.X, half.Y);
    }

    /// <summary>An ellipse turned so that its long half lies along <paramref name="axis"/> (unit).</summary>
    private static float Tilted(Vector2 p, Vector2 c, Vector2 axis, Vector2 half)
    {
        var d = p - c;
        var local = new Vector2(Vector2.Dot(d, axis), (axis.X * d.Y) - (axis.Y * d.X));
        return Ellipse(local, Vector2.Zero, half);
    }

    private static float Ring(Vector2 p, Vector2 c, float radius, float halfThickness) => MathF.Abs(Vector2.Distance(p, c) - radius) - halfThickness;

    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}
