/*
 * Checks the painted character portraits by sampling single pixels and comparing them with the
 * colours of the character's look. The cast and expression tests register the portraits and fetch
 * them by asset name, while the glasses and fringe tests paint their own. Most sample points are
 * written for a 256-pixel image and scaled to the sprite's real size, so moving a feature in the
 * painting means moving its point here. The fringe test takes its points from the 3D hair shell
 * instead.
 */
using Brackwater.Engine.Characters;
using Brackwater.Engine.Content;
using Brackwater.Engine.UI;
using Brackwater.Game.Cast;

namespace Brackwater.Game.Tests.Cast;

public class CharacterPortraitTests : GameTest
{
    private const int Size = 256;

    public static TheoryData<string> Cast => new() { "Heroine", "Zozav", "Friend", "Watcher" };

    /// <summary>
    /// Integer division rounds down: x 85 reads column 42 of a 128-pixel sprite and column 170 of a
    /// 512-pixel one.
    /// </summary>
    private static Color At(Sprite s, int x, int y) => s.GetPixel(x * s.Width / Size, y * s.Height / Size);

    private static void Near(Color expected, Color actual, string what)
    {
        // Two and a half steps of an 8-bit channel, about 0.0098. The actual pixel must also be
        // opaque to within this; the expected alpha is not looked at.
        const float Tolerance = 2.5f / 255f;
        bool near = MathF.Abs(expected.r - actual.r) <= Tolerance && MathF.Abs(expected.g - actual.g) <= Tolerance
            && MathF.Abs(expected.b - actual.b) <= Tolerance && actual.a >= 1f - Tolerance;
        Assert.True(near, $"{what}: expected {expected}, got {actual}");
    }

    [Theory]
    [MemberData(nameof(Cast))]
    public void EachOfTheCastHasARoundPortraitInTheColoursOfTheirLook(string name)
    {
        CharacterPortraits.Register();
        var look = CharacterLooks.ByName(name)!;
        var portrait = Assets.Get<Sprite>("sprite", "portrait-" + name);

        // Opposite corners lie outside the round edge and must be fully clear, while the top
        // centre, six pixels down, must already be opaque.
        Assert.Equal(0f, At(portrait, 2, 2).a);
        Assert.Equal(0f, At(portrait, 253, 253).a);
        Assert.Equal(1f, At(portrait, 128, 6).a, 0.01f);
        Near(look.Skin, At(portrait, 128, 112), "forehead");
        Near(look.HairColor, At(portrait, 128, 66), "top of the head");
        Near(EyeColors.Iris(look.Eyes), At(portrait, 110, 129), "iris");
    }

    [Theory]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(512)]
    public void GlassesFrameTheEyesOnlyOfThoseWhoWearThem(int size)
    {
        var friend = CharacterPortraits.Paint(CharacterLooks.Friend(), size);
        var heroine = CharacterPortraits.Paint(CharacterLooks.Heroine(), size);
        // At scales to whatever width it is given, so a wrong size would go unnoticed without
        // this.
        Assert.Equal(size, friend.Width);

        var frame = At(friend, 85, 127);
        Assert.True(frame.r + frame.g + frame.b < 0.9f, $"the frame beside the friend's eye is dark, got {frame}");
        Near(CharacterLooks.Heroine().Skin, At(heroine, 85, 127), "beside the heroine's eye");
    }

    [Theory]
    [InlineData(FaceExpression.Happy)]
    [InlineData(FaceExpression.Sad)]
    [InlineData(FaceExpression.Surprised)]
    [InlineData(FaceExpression.Hurt)]
    [InlineData(FaceExpression.Determined)]
    public void EachExpressionChangesOnlyTheFaceOfThePortrait(FaceExpression expression)
    {
        CharacterPortraits.Register();
        var look = CharacterLooks.Friend();
        var plain = Assets.Get<Sprite>("sprite", "portrait-Friend");
        var wearing = Assets.Get<Sprite>("sprite", CharacterPortraits.AssetName(look, expression));
        Assert.Equal("portrait-Friend-" + expression.ToString().ToLowerInvariant(), wearing.Name);

        int changed = 0;
        // Every second row and column is read, directly and not through At, so these coordinates
        // hold only for 256-pixel sprites.
        for (int y = 0; y < Size; y += 2)
        {
            for (int x = 0; x < Size; x += 2)
            {
                // The box holds 45 by 47 sampled points, 2115 in all; at least 41 must differ, so
                // an expression that paints nothing new fails.
                bool face = x is >= 84 and <= 172 && y is >= 85 and <= 178;
                bool same = plain.GetPixel(x, y) == wearing.GetPixel(x, y);
                Assert.True(face || same, $"({x}, {y}) changed outside the face");
                changed += same ? 0 : 1;
            }
        }

        Assert.True(changed > 40, $"only {changed} pixels of the face changed");
    }

    public static TheoryData<HairStyle> HairStyles => new() { HairStyle.Ponytail, HairStyle.Bob, HairStyle.Long, HairStyle.Buns, HairStyle.Short, HairStyle.Spiky };

    // The hair here is green, a colour nothing else in the portrait has; its sheen only lightens it.
    private static bool IsGreenHair(Color c) => c.g > c.r + 0.3f && c.g > c.b + 0.3f && c.a > 0.95f;

    // The fringe is read off the very shell the 3D head wears: wherever that shell stands out of
    // the skin in front of the face, the portrait shows hair, and just below it shows face.
    [Theory]
    [MemberData(nameof(HairStyles))]
    public void TheFringeFallsWhereThe3DHairlineIsAcrossTheWholeForehead(HairStyle style)
    {
        var look = CharacterLooks.Heroine();
        look.Hair = style;
        look.HairColor = Color.FromHex("#20C040");
        look.Accessories = Accessory.None;
        var portrait = CharacterPortraits.Paint(look, Size);
        var shell = HairMeshes.Shell(HairPieces.ShapeOf(style));

        foreach (float column in (ReadOnlySpan<float>)[-0.09f, -0.015f, 0f, 0.015f, 0.09f])
        {
            float hairline = float.PositiveInfinity;
            foreach (var v in shell.Vertices)
            {
                // Dividing by the radii turns the head's ellipsoid into a unit sphere, so a length
                // over 1.015 means at least 1.5% outside the skin. Shell vertices sunk into the
                // head would otherwise pull the hairline too low.
                bool outOfSkin = (v / HairMeshes.HeadRadii).Length() > 1.015f;
                if (v.Z > 0.02f && MathF.Abs(v.X - column) < 0.008f && outOfSkin)
                {
                    hairline = MathF.Min(hairline, v.Y);
                }
            }

            // BallHeight lifts the shell's height into the coordinates ToPortrait takes.
            var at = HairFrontView.ToPortrait(new Vector3(column, hairline + HairPieces.BallHeight, 0f));
            int x = (int)at.X;
            int y = (int)MathF.Round(at.Y);
            // Portrait y grows downward, so y - 5 is above the hairline; the five pixels each way
            // keep both samples off the blended edge.
            Assert.True(IsGreenHair(At(portrait, x, y - 5)), $"{style}: no hair just above the 3D hairline at ({x}, {y - 5}), got {At(portrait, x, y - 5)}");
            Near(look.Skin, At(portrait, x, y + 5), $"{style}: face just below the 3D hairline at ({x}, {y + 5})");
        }
    }
}
