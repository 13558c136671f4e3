using Brackwater.Engine.UI;

namespace Brackwater.Engine.Tests.UI;

/// <summary>
/// The standard pictures content names are registered at their size and painted when first
/// read: a level that names them loads without rasterising any, and what is drawn later is
/// the very picture the factory makes.
/// </summary>
public class StandardSpriteTests : EngineTest
{
    public static TheoryData<string, Func<Sprite>> Standards() => new()
    {
        { "panel", static () => SpriteFactory.RoundedPanel(UiTheme.CornerRadius) },
        { "panel-small", static () => SpriteFactory.RoundedPanel(UiTheme.SmallCornerRadius) },
        { "outline", static () => SpriteFactory.RoundedOutline(UiTheme.CornerRadius, 6) },
        { "circle", static () => SpriteFactory.Circle(128) },
        { "ring", static () => SpriteFactory.Ring(128, 12) },
        { "shadow", static () => SpriteFactory.SoftShadow(UiTheme.CornerRadius, UiTheme.ShadowBlur) },
        { "icon-star", static () => SpriteFactory.Icon(UiIcon.Star) },
        { "icon-arrow-left", static () => SpriteFactory.Icon(UiIcon.ArrowLeft) },
    };

    [Theory]
    [MemberData(nameof(Standards))]
    public void AStandardSpriteIsUnpaintedUntilReadThenThePictureTheFactoryMakes(string name, Func<Sprite> direct)
    {
        // Fresh entries: a sprite another test drew earlier in this process is painted already.
        SpriteFactory.RegisterStandardSprites();
        var named = SpriteFactory.Standard(name);
        var made = direct();

        Assert.False(named.IsPainted);
        Assert.Equal((made.Width, made.Height), (named.Width, named.Height));
        Assert.Equal(made.Border, named.Border);
        Assert.Equal(made.Pixels, named.Pixels);
    }
}
