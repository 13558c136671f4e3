/*
 * Lets the autoplay bot play the whole road headless with ad cards on, then compares what the bot
 * counted with what the log says. A callback given to the host watches for cards that open during
 * a mission. Once the game is stopped, the screen reports in the log are matched with the local
 * analytics file.
 */
using System.Text.Json;
using Brackwater.Autoplay;
using Brackwater.Engine;

namespace Brackwater.Playthrough.Tests;

/// <summary>The road from the splash with the game's own cards on, as a player meets them between levels.</summary>
public class AdCardPlaythroughTests() : BootedRunTest("cards")
{
    /// <summary>
    /// An upper limit in frames: a bot still on the road when it runs out fails the RoadFinished
    /// check.
    /// </summary>
    private const int RoadBudget = 30000;

    [Fact]
    public void TheBotClosesEveryCardByItsButtonAndStillWalksAllLevels()
    {
        Assert.True(AdsSettings.Current.CardsEnabled);
        var options = Boot("--headless", "--autoplay", "--frames", RoadBudget.ToString(System.Globalization.CultureInfo.InvariantCulture));
        int shownWhileInMission = 0;
        HeadlessHost.Run(options, () =>
        {
            // The small Elapsed limit picks out cards that have only just opened. One card may be
            // counted on several calls, which is harmless because only zero passes.
            if (AdCardOverlay.IsShowing && AdCadence.MissionInProgress() && AdCardOverlay.Current!.Elapsed < 0.05f)
            {
                shownWhileInMission++;
            }
        });

        var bot = Runtime.TryGetSystem<AutoplayBot>()!;
        Assert.True(bot.RoadFinished, $"the bot was {bot.State}");
        Assert.Equal(7, bot.LevelsCompleted);
        int shown = Lines.Count(l => l.StartsWith("log: ads: showing the ", StringComparison.Ordinal));
        // At least one card is required, or the equal counts below could pass with nothing shown.
        Assert.InRange(shown, 1, 3);
        Assert.Equal(shown, bot.CardsClosed);
        Assert.Equal(shown, Lines.Count(l => l.StartsWith("log: ads: card closed after ", StringComparison.Ordinal)));
        Assert.Equal(0, shownWhileInMission);
        Assert.False(AdCardOverlay.IsShowing);
        Assert.DoesNotContain(Lines, l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal));

        // Every report the log shows is a line of the local file, in the same order.
        GameBoot.Stop();
        var reported = Lines.Where(l => l.StartsWith("analytics: screen ", StringComparison.Ordinal)).Select(l => l["analytics: screen ".Length..]).ToList();
        // Each line is its own JSON object; other kinds are dropped because the log side holds
        // only screens.
        var filed = File.ReadAllLines(Path.Combine(DataDir, LocalAnalytics.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "screen")
            .Select(e => e.GetProperty("name").GetString() ?? string.Empty)
            .ToList();
        Assert.Equal(reported, filed);
        Assert.Contains("MorningWalk Activity Start", filed);
    }
}
