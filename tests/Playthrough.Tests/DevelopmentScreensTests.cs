/*
 * Boots a screen with or without --dev and checks which buttons a player is offered. BootAndSettle
 * brings the scene up, then HasButton searches the live objects by name. Each screen test also
 * looks for a button that is there in both modes, so a missing development button cannot be
 * explained by an empty screen.
 */
using Brackwater.Engine;
using Brackwater.Engine.UI;

namespace Brackwater.Playthrough.Tests;

/// <summary>The carousels and unlocking every level are offered only to a development run.</summary>
public class DevelopmentScreensTests() : BootedRunTest("dev")
{
    private static bool HasButton(string name)
    {
        foreach (var b in Objects.FindAll<Button>())
        {
            // A button that exists but is hidden, itself or through a parent, does not count as
            // offered.
            if (b.Object.Name == name && b.Object.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    private void BootAndSettle(string scene, bool dev)
    {
        string[] args = dev ? ["--headless", "--scene", scene, "--dev"] : ["--headless", "--scene", scene];
        Boot(args);
        // The scene loads while frames run, so a few are stepped before the active scene is
        // checked.
        Runtime.Run(3, HeadlessHost.FrameTime);
        Assert.Equal(scene, SceneManager.ActiveScene?.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMenuOffersTheCarouselsOnlyWithTheDevelopmentFlag(bool dev)
    {
        BootAndSettle("MainMenu", dev);
        Assert.True(HasButton("Play"));
        Assert.Equal(dev, HasButton("Carousel"));
        Assert.Equal(dev, HasButton("Pages"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnlockingEveryLevelIsOfferedOnlyWithTheDevelopmentFlag(bool dev)
    {
        BootAndSettle("PageLevels", dev);
        Assert.True(HasButton("Select"));
        Assert.Equal(dev, HasButton("Unlock All"));
    }

    [Fact]
    public void TheFlagIsTakenFromTheCommandLineAndListedInTheUsage()
    {
        Assert.True(CommandLine.TryParse(["--dev"], out var o, out var error), error);
        Assert.True(o.Dev);
        // An empty command line is valid and leaves the flag off.
        Assert.True(CommandLine.TryParse([], out var plain, out _));
        Assert.False(plain.Dev);
        Assert.Contains("--dev", CommandLine.Usage, StringComparison.Ordinal);
    }
}
