/*
 * Checks that only absolute http and https addresses are opened, and that the menu takes its
 * addresses from the settings unless the scene gives its own. The constructor swaps the static
 * LinkOpener.Launcher for a recorder, so the tests see which addresses got through without
 * launching anything. Refusals show up as warnings in Lines.
 */
namespace Brackwater.Game.Tests.Menus;

public class LinkTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the list starts empty and holds the launches of
    /// one case.
    /// </summary>
    private readonly List<string> _opened = new();

    public LinkTests() => LinkOpener.Launcher = _opened.Add;

    /// <summary>
    /// The scheme may be in any case, and a path, query and fragment are accepted. Other schemes, a
    /// missing scheme or host, embedded white space and a user name with password are refused.
    /// </summary>
    [Theory]
    [InlineData("https://brackwater.example.org/rate", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/a?b=c&d=e#f", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("example.com/page", false)]
    [InlineData("//example.com/page", false)]
    [InlineData("https://", false)]
    [InlineData("https://exa mple.com", false)]
    [InlineData("https://example.com/\n--new-window", false)]
    [InlineData("https://user:pw@example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyAbsoluteWebAddressesAreOpened(string? address, bool opens)
    {
        Assert.Equal(opens, LinkOpener.IsSafe(address));
        Assert.Equal(opens, LinkOpener.Open(address));
        // An accepted address must reach the launcher once and unchanged.
        Assert.Equal(opens ? [address!] : [], _opened);
        Assert.Equal(!opens, Lines.Any(l => l.StartsWith("warning: not opening the link", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheMenuLinksComeFromTheSettingsUnlessTheSceneSetsThem()
    {
        var links = GameLinks.Parse("links:\n  RateUs: https://a.example/rate\n  MoreGames: https://a.example/more\n  PrivacyPolicy: https://a.example/privacy\n");
        Assert.Equal("https://a.example/more", links.MoreGames);

        MainMenu? menu = null;
        LoadScene("Menu", b =>
        {
            menu = Make<MainMenu>(b, "Menu");
            menu.MoreGamesLink = "javascript:void(0)";
        });
        menu!.MoreGamesWithLink();
        menu.RateUsWithLink();
        // The scene's own link wins over the settings even when it is refused: there is no
        // fallback to the settings address, so RateUs is the single launch.
        Assert.DoesNotContain(_opened, a => a.StartsWith("javascript", StringComparison.Ordinal));
        Assert.Contains(Lines, l => l.Contains("javascript:void(0)", StringComparison.Ordinal));
        Assert.Equal([GameLinks.Current.RateUs], _opened);
        Assert.StartsWith("https://", GameLinks.Current.RateUs, StringComparison.Ordinal);
    }

    /// <summary>
    /// Parse has to return an object for each of these, including the unclosed bracket, rather than
    /// throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("links: [1, 2]")]
    [InlineData("other: {RateUs: https://x.example}")]
    [InlineData("links: {RateUs: [")]
    public void MissingOrBrokenSettingsGiveNoAddresses(string yaml)
    {
        var links = GameLinks.Parse(yaml);
        Assert.Equal("", links.RateUs);
        Assert.False(LinkOpener.Open(links.RateUs));
    }

    // Settings written before the format key existed read as the first format.
    [Theory]
    [InlineData("format: 1\n", true)]
    [InlineData("", true)]
    [InlineData("format: 2\n", false)]
    [InlineData("format: [1]\n", false)]
    public void SettingsOfAFormatThisBuildDoesNotReadGiveNoAddressesAndSayWhy(string format, bool read)
    {
        var links = GameLinks.Parse(format + "links: {RateUs: https://a.example/rate}\n");

        Assert.Equal(read ? "https://a.example/rate" : "", links.RateUs);
        Assert.Equal(!read, Lines.Any(l => l.StartsWith("warning: settings.yaml:1: the file is written in content format", StringComparison.Ordinal)));
    }
}
