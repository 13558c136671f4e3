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
        var hairShade = Shade(hair, 0.78f);
        var head = P(128, 118);
        var headHalf = P(58, 64);
        float Face(Vector2 p) => Ellipse(p, head, headHalf);

        // Backdrop: the top's colour washed out towards white, a little lighter at the top.
        r.Paint(Disc, Color.Lerp(look.TopColor, Color.White, 0.72f));
        Fill(p => SpriteRaster.Circle(p, P(128, 60), 150 * k), Color.Lerp(look.TopColor, Color.White, 0.82f).WithAlpha(0.6f));

        PaintBackHair(look.Hair, Fill, P, k, hair, hairShade);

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
        Fill(p => MathF.Min(Ellipse(p, P(70, 124), P(11, 15)), Ellipse(p, P(186, 124), P(11, 15))), skinShade);
        Fill(Face, skin);

        PaintFrontHair(look.Hair, Fill, Face, P, k, head, hair);

        PaintFace(look, expression, Fill, P, k, skin, hair);

        if ((look.Accessories & Accessory.Glasses) != 0)
        {
            var frame = Color.FromHex("#3A2C3A");
            Fill(p => MathF.Min(Ring(p, P(104, 128), 18 * k, 2.6f * k), Ring(p, P(152, 128), 18 * k, 2.6f * k)), frame);
            Fill(p => SpriteRaster.Arc(p, P(128, 130), 7 * k, 2.4f * k, 200 * Deg, 340 * Deg), frame);
            Fill(p => MathF.Min(SpriteRaster.Segment(p, P(86, 124), P(72, 120), 2.4f * k), SpriteRaster.Segment(p, P(170, 124), P(184, 120), 2.4f * k)), frame);
        }

        if ((look.Accessories & Accessory.Bow) != 0)
        {
            var accent = look.AccentColor;
            var left = new[] { P(160, 52), P(136, 38), P(138, 70) };
            var right = new[] { P(160, 52), P(186, 36), P(184, 70) };
            Fill(p => MathF.Min(SpriteRaster.Polygon(p, left), SpriteRaster.Polygon(p, right)) - (4 * k), accent);
            Fill(p => SpriteRaster.Circle(p, P(160, 53), 8 * k), Shade(accent, 0.82f));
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
        var brow = Shade(hair, 0.7f);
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

    private static void PaintBackHair(HairStyle style, Action<Func<Vector2, float>, Color> fill, Func<float, float, Vector2> P, float k, Color hair, Color shade)
    {
        switch (style)
        {
            case HairStyle.Bob:
                // A rounded helmet reaching to the jaw on both sides.
                fill(p => SpriteRaster.Box(p, P(128, 128), P(72, 76), 62 * k), hair);
                break;
            case HairStyle.Long:
                fill(p => SpriteRaster.Box(p, P(128, 160), P(74, 104), 60 * k), hair);
                break;
            case HairStyle.Ponytail:
                // The tail swings out behind the head to one side.
                fill(p => SpriteRaster.Segment(p, P(172, 74), P(196, 150), 18 * k), shade);
                fill(p => SpriteRaster.Circle(p, P(128, 108), 66 * k), hair);
                break;
            case HairStyle.Buns:
                fill(p => MathF.Min(SpriteRaster.Circle(p, P(80, 56), 24 * k), SpriteRaster.Circle(p, P(176, 56), 24 * k)), shade);
                fill(p => SpriteRaster.Circle(p, P(128, 108), 66 * k), hair);
                break;
            default:
                fill(p => SpriteRaster.Circle(p, P(128, 104), 63 * k), hair);
                break;
        }
    }

    private static void PaintFrontHair(HairStyle style, Action<Func<Vector2, float>, Color> fill, Func<Vector2, float> face, Func<float, float, Vector2> P, float k, Vector2 head, Color hair)
    {
        // The hair over the forehead: a cap round the top of the head with a curved hairline.
        float lowered = style switch
        {
            HairStyle.Bob => 40f,
            HairStyle.Short => 30f,
            HairStyle.Spiky => 28f,
            _ => 34f,
        };
        var capCentre = head - P(0, 6);
        var hairline = head + P(0, lowered);
        fill(p => MathF.Max(Ellipse(p, capCentre, P(64, 66)), -Ellipse(p, hairline, P(60, 68))), hair);

        if (style == HairStyle.Spiky)
        {
            var spikes = new[] { P(70, 80), P(84, 30), P(104, 62), P(124, 22), P(142, 60), P(164, 30), P(176, 66), P(186, 84) };
            fill(p => SpriteRaster.Polygon(p, spikes), hair);
        }
        else if (style is HairStyle.Bob or HairStyle.Ponytail or HairStyle.Long)
        {
            // A fringe swept to one side.
            fill(p => MathF.Max(MathF.Max(face(p), SpriteRaster.Circle(p, P(100, 62), 58 * k)), -SpriteRaster.Circle(p, P(170, 128), 60 * k)), hair);
        }
    }

    /// <summary>Approximate signed distance to an ellipse, good enough for one pixel of anti-aliasing.</summary>
    private static float Ellipse(Vector2 p, Vector2 c, Vector2 half)
    {
        var q = (p - c) / half;
        return (q.Length() - 1f) * MathF.Min(half.X, half.Y);
    }

    private static float Ring(Vector2 p, Vector2 c, float radius, float halfThickness) => MathF.Abs(Vector2.Distance(p, c) - radius) - halfThickness;

    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}
