/*
 * Base for the ads tests: it puts counting or recording fakes in place of the services AdServices
 * hands out, so a test sees exactly what was asked of each one. The fakes are made anew for every
 * test, while the settings object is one shared instance. A test prepares the fakes and the keys,
 * calls the code under test, and reads the fakes afterwards. The fakes keep no timing and no real
 * ad state: readiness stays as the test set it, even after a show.
 */
using Tarn;

namespace Brackwater.Game.Tests.Ads;

/// <summary>A world whose ads providers are fakes that count what they are asked, and a recording address opener.</summary>
public abstract class AdsTest : GameTest
{
    /// <summary>
    /// The GameTest constructor has already reset the world, so the fakes go in last and stay in.
    /// They exist by now because property initialisers run before any constructor body.
    /// </summary>
    protected AdsTest()
    {
        AdServices.Interstitial = Main;
        AdServices.Fallback = Fallback;
        AdServices.AlternateStore = Alternate;
        AdServices.Rewarded = Rewarded;
        AdServices.Banners = Banners;
        AdServices.Analytics = Analytics;
        AdServices.Opener = Opener;
        AdsSettings.Current = Settings;
    }

    /// <summary>
    /// One static instance serves all the tests, so a change to its properties would carry over to
    /// the next test; assign a new object to AdsSettings.Current instead. The store pages end where
    /// the ApplicationId is appended.
    /// </summary>
    protected static AdsSettings Settings { get; } = new()
    {
        ApplicationId = "org.example.harbour",
        StorePage = "https://store.example.org/details?id=",
        AlternateStorePage = "https://alt.example.org/app?id=",
        MoreGames = "https://games.example.org/",
        PrivacyPolicy = "https://example.org/privacy",
        FirstCardAfter = 0f,
        CardGap = 30f,
        CloseDelay = 2f,
        ClipLength = 3f,
    };

    protected FakeInterstitial Main { get; } = new("main");

    protected FakeInterstitial Fallback { get; } = new("fallback");

    protected FakeInterstitial Alternate { get; } = new("alternate");

    protected FakeRewarded Rewarded { get; } = new();

    protected FakeBanners Banners { get; } = new();

    protected FakeAnalytics Analytics { get; } = new();

    protected RecordingAddressOpener Opener { get; } = new();

    /// <summary>
    /// Writes straight to the preferences, skipping the start-up code that normally fills these
    /// keys.
    /// </summary>
    protected static void Set(string key, int value) => Prefs.SetInt(key, value);

    /// <summary>Counts shows and loads; ready or throwing as the test says.</summary>
    public sealed class FakeInterstitial(string name) : IInterstitialService
    {
        public string Name { get; } = name;

        public bool Ready { get; set; }

        public Exception? Throws { get; set; }

        public int Shows { get; private set; }

        public int Loads { get; private set; }

        /// <summary>
        /// With Throws set, the failure already comes at the readiness check, so a caller that asks
        /// first never gets as far as Show.
        /// </summary>
        public bool IsLoaded => Throws is null ? Ready : throw Throws;

        public void Load() => Loads++;

        public void Show()
        {
            // Throws before counting, so Shows holds completed shows only.
            if (Throws is not null)
            {
                throw Throws;
            }

            Shows++;
        }
    }

    public sealed class FakeRewarded : IRewardedVideoService
    {
        public bool Ready { get; set; }

        public int Shows { get; private set; }

        public int Loads { get; private set; }

        public bool IsLoaded => Ready;

        public void Load() => Loads++;

        /// <summary>
        /// Only counts and raises no reward, so tests of the reward itself use the real cards.
        /// </summary>
        public void Show() => Shows++;
    }

    public sealed class FakeBanners : IBannerService
    {
        /// <summary>
        /// One list for all kinds of call keeps their order, so a test can compare the whole
        /// sequence.
        /// </summary>
        public List<string> Calls { get; } = new();

        public void ShowTop(int style) => Calls.Add("top " + style);

        public void ShowPanel(string name, Vector2 size) => Calls.Add($"panel {name} {size.X}x{size.Y}");

        public void HideAll() => Calls.Add("hide all");

        public void Remove(string name) => Calls.Add("remove " + name);
    }

    public sealed class FakeAnalytics : IAnalyticsService
    {
        public List<string> Reports { get; } = new();

        public Exception? Throws { get; set; }

        public void ScreenView(string name)
        {
            // A failing provider records nothing, so Reports holds only what was delivered.
            if (Throws is not null)
            {
                throw Throws;
            }

            Reports.Add("screen " + name);
        }

        public void Event(string name, string parameter, double value)
        {
            if (Throws is not null)
            {
                throw Throws;
            }

            // The invariant culture keeps 0.4 written as "0.4" on machines that use a decimal
            // comma.
            Reports.Add($"event {name} {parameter}={value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        }
    }
}
