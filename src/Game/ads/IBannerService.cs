using Brackwater.Engine.UI;

/// <summary>A provider of slim banners along an edge of the screen and of named panel banners.</summary>
public interface IBannerService
{
    /// <summary>Shows the banner at the top of the screen in the style of the "banner" key (1 full width, 2 a top banner).</summary>
    void ShowTop(int style);

    /// <summary>Shows a panel banner of <paramref name="size"/> at the middle of the left edge, under <paramref name="name"/>.</summary>
    void ShowPanel(string name, Vector2 size);

    /// <summary>Hides every banner this provider shows.</summary>
    void HideAll();

    /// <summary>Takes away the banner shown under <paramref name="name"/>.</summary>
    void Remove(string name);
}
