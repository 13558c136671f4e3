/*
 * Checks the textures that GeneratedTextures hands out by name: the built-in patterns, a name it
 * does not know, and one that a game registers itself. Get returns the same instance each time for
 * a name, so callers share its pixels.
 */
using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Tests.Rendering;

public class GeneratedTextureTests : EngineTest
{
    [Theory]
    [InlineData("checker")]
    [InlineData("grass")]
    [InlineData("cobble")]
    [InlineData("wood")]
    [InlineData("stripes")]
    [InlineData("soft dot")]
    [InlineData("line arrow")]
    public void EveryBuiltInNameGivesAPatternedImageOfItsOwn(string name)
    {
        var t = GeneratedTextures.Get(name);
        Assert.NotNull(t);
        Assert.Equal(name, t.Name);
        // Pixels holds four entries for each pixel.
        Assert.Equal(t.Width * t.Height * 4, t.Pixels.Length);
        var first = t.Get(0, 0);
        bool varies = false;
        // Both loops stop at the first pixel that differs from the corner; only a flat image is
        // scanned whole.
        for (int y = 0; y < t.Height && !varies; y++)
        {
            for (int x = 0; x < t.Width && !varies; x++)
            {
                varies = t.Get(x, y) != first;
            }
        }

        Assert.True(varies, name + " is a flat colour");
        Assert.Same(t, GeneratedTextures.Get(name));
    }

    [Fact]
    public void TheSoftDotFadesFromItsCentreAndTheArrowStandsOutOfAFaintBand()
    {
        var dot = GeneratedTextures.Get("soft dot")!;
        Assert.True(dot.Get(32, 32).a > 0.9f);
        Assert.Equal(0f, dot.Get(0, 0).a);
        Assert.False(dot.Repeat);

        var arrow = GeneratedTextures.Get("line arrow")!;
        // The starting values are the opposite ends of the range, so the first pixel replaces
        // them. The middle row must cross both the faint band, below 0.5, and the arrow, above
        // 0.9.
        float min = 1f, max = 0f;
        for (int x = 0; x < arrow.Width; x++)
        {
            float a = arrow.Get(x, arrow.Height / 2).a;
            min = MathF.Min(min, a);
            max = MathF.Max(max, a);
        }

        Assert.True(min < 0.5f && max > 0.9f, $"arrow alpha runs {min}…{max} along its middle");
        Assert.Equal(0f, arrow.Get(arrow.Width / 2, 0).a);
    }

    [Fact]
    public void AnUnknownNameIsReportedAndDrawsPlain()
    {
        // An unknown name gives null and not a substitute texture, so callers have to handle null.
        Assert.Null(GeneratedTextures.Get("no-such-texture-xyz"));
        Assert.Contains(Lines, l => l.Contains("no-such-texture-xyz", StringComparison.Ordinal));
    }

    [Fact]
    public void GamesCanAddTheirOwnTexturesByName()
    {
        var t = new TextureData("game banner", 2, 1);
        t.Set(1, 0, Color.Red);
        // The name given to the constructor is the key under which Get finds the texture.
        GeneratedTextures.Register(t);
        Assert.Same(t, GeneratedTextures.Get("game banner"));
        Assert.Equal(Color.Red, GeneratedTextures.Get("game banner")!.Get(1, 0));
    }
}
