/*
 * Checks that a failing ad or analytics provider never stops play: its exceptions are caught,
 * logged as plain log lines and not repeated for the same cause. The tests make the fakes throw at
 * different steps, call in through GameManager, MenuServices and AddsCalling, and count the log
 * lines. The last test checks the normal path from the menu to the ads layer.
 */
using Tarn;

namespace Brackwater.Game.Tests.Ads;

public class FireAndForgetTests : AdsTest
{
    [Fact]
    public void AProviderThatThrowsLeavesPlayRunningAndIsLoggedOncePerCause()
    {
        Set(PrefKeys.Show_Ads, 1);
        Main.Throws = new InvalidOperationException("the provider is gone");
        var game = LoadScene("Level", b => Make<GameManager>(b, "Game"));
        var manager = Objects.FindFirst<GameManager>()!;

        // Ten calls over five frames meet the same exception, yet one line is expected, so repeats
        // have to be recognised across callers and frames.
        for (int i = 0; i < 5; i++)
        {
            manager.ShowAdds();
            AddsCalling.Show_Ads();
            Frames(1);
        }

        Assert.Single(Lines, l => l.StartsWith("log: Ads Error: interstitial ready: InvalidOperationException: the provider is gone", StringComparison.Ordinal));
        Assert.DoesNotContain("log: ShowAdds", Lines);
        // Errors collects only lines that start with "error: ", so a provider failure has to be
        // logged at a milder level.
        Assert.Empty(Errors);
        Assert.True(game.IsLoaded);

        // Another cause is news again.
        Main.Throws = new TimeoutException("no answer");
        AddsCalling.Show_Ads();
        Assert.Single(Lines, l => l.StartsWith("log: Ads Error: interstitial ready: TimeoutException: no answer", StringComparison.Ordinal));
    }

    [Fact]
    public void AShowThatThrowsStillHasTheNextOneLoaded()
    {
        Set(PrefKeys.Show_Ads, 1);
        Main.Ready = true;
        Main.Throws = null;
        var throwing = new ThrowingShow();
        AdServices.Interstitial = throwing;

        AddsCalling.Show_Ads();
        AddsCalling.Show_Ads();

        // Both shows throw, yet each request still asks for a load; without that, one crash would
        // leave no interstitial for later.
        Assert.Equal(2, throwing.Loads);
        Assert.Single(Lines, l => l.StartsWith("log: Ads Error: show interstitial:", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailingAnalyticsProviderLogsAnalyticErrorOnceAndTheScreenIsStillLogged()
    {
        Analytics.Throws = new IOException("disk full");
        var game = LoadScene("Level", b => Make<GameManager>(b, "Game"));
        var manager = Objects.FindFirst<GameManager>()!;

        manager.GoogleAnalytic("Level0 Activity Start");
        manager.GoogleAnalytic("Level0 Activity Start");
        MenuServices.GoogleAnalytic("MainMenu");

        Assert.Single(Lines, l => l.StartsWith("log: Analytic Error: screen view: IOException: disk full", StringComparison.Ordinal));
        // The screen is logged on every call, whether or not the provider takes it; only the
        // failure message is held to one line.
        Assert.Equal(2, Lines.Count(l => l == "analytics: screen Level0 Activity Start"));
        Assert.Equal(2, Lines.Count(l => l == "log: Level0 Activity Start"));
        Assert.Contains("analytics: screen MainMenu", Lines);
        Assert.True(game.IsLoaded);
    }

    [Fact]
    public void TheMenusHooksAreServedByTheAdsLayer()
    {
        Set(PrefKeys.Show_Ads, 1);
        Main.Ready = true;

        // The test connects nothing to MenuServices itself, so these calls must reach the fakes
        // through the game's own wiring.
        MenuServices.TryShowAds();
        MenuServices.MoreGames();
        MenuServices.ShowRating();

        Assert.Equal(1, Main.Shows);
        Assert.Equal(["https://games.example.org/", "https://store.example.org/details?id=org.example.harbour"], Opener.Opened);
    }

    /// <summary>
    /// Needed because FakeInterstitial with Throws set fails at IsLoaded already; this one reports
    /// ready and fails only in Show.
    /// </summary>
    private sealed class ThrowingShow : IInterstitialService
    {
        public int Loads { get; private set; }

        public bool IsLoaded => true;

        public void Load() => Loads++;

        public void Show() => throw new InvalidOperationException("crashed while showing");
    }
}
