/*
 * Checks that values set on DevelopmentMode, LinkOpener and MenuServices hold until Runtime.Reset
 * and no longer. One test sets them, resets and calls the services again; the other reads them
 * back without a reset.
 */
namespace Brackwater.Game.Tests.Menus;

public class MenuStateLifetimeTests : GameTest
{
    [Fact]
    public void WhatTheMenusSetInOneWorldIsGoneInTheNext()
    {
        var opened = new List<string>();
        DevelopmentMode.Enabled = true;
        LinkOpener.Launcher = opened.Add;
        // If this survived the reset, the later TryShowAds would throw or leave the "Ads Error"
        // line that must be absent.
        MenuServices.ShowAds = static () => throw new InvalidOperationException("a replaced service");
        MenuServices.ReportScreen = opened.Add;

        Runtime.Reset();
        // Captured after the reset, so the lines come from the calls below.
        var lines = Log.Capture();

        Assert.False(DevelopmentMode.Enabled);
        Assert.Null(LinkOpener.Launcher);
        MenuServices.TryShowAds();
        MenuServices.GoogleAnalytic("Title");
        Assert.Empty(opened);
        Assert.Contains("log: ads: interstitial requested", lines);
        Assert.DoesNotContain("log: Ads Error", lines);
        Assert.Contains("analytics: screen Title", lines);
    }

    [Fact]
    public void AValueSetInTheCurrentWorldHolds()
    {
        DevelopmentMode.Enabled = true;
        var opened = new List<string>();
        LinkOpener.Launcher = opened.Add;

        Assert.True(DevelopmentMode.Enabled);
        Assert.True(LinkOpener.Open("https://example.com/more"));
        Assert.Equal(["https://example.com/more"], opened);
    }
}
