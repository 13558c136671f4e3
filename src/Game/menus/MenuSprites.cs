using Brackwater.Engine.Content;
using Brackwater.Engine.UI;

/// <summary>
/// Sprites the menu prefabs name beyond the standard ones: the page carousel's page marks,
/// drawn at their own pixel size, so the current page's mark is the larger one.
/// </summary>
public static class MenuSprites
{
    public static void Register()
    {
        Assets.Register("sprite", "page-icon", static () => SpriteFactory.Circle(28, "page-icon"));
        Assets.Register("sprite", "page-icon-current", static () => SpriteFactory.Circle(44, "page-icon-current"));
    }
}
