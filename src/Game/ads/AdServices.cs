/// <summary>
/// The providers behind the ads layer in the current world. Each starts as the game's own local
/// provider; a test puts a fake in its place. Nothing here reaches the network.
/// </summary>
public static class AdServices
{
    private static readonly WorldLocal<Providers> Local = new();

    private static Providers Current => Local.Get(static () => new Providers());

    /// <summary>The main interstitial service (the mediation service).</summary>
    public static IInterstitialService Interstitial
    {
        get => Current.Interstitial;
        set => Current.Interstitial = value;
    }

    /// <summary>The second service, shown when the main one has none ready and "POP" is 1.</summary>
    public static IInterstitialService Fallback
    {
        get => Current.Fallback;
        set => Current.Fallback = value;
    }

    /// <summary>The interstitial of the build for the second store.</summary>
    public static IInterstitialService AlternateStore
    {
        get => Current.AlternateStore;
        set => Current.AlternateStore = value;
    }

    public static IRewardedVideoService Rewarded
    {
        get => Current.Rewarded;
        set => Current.Rewarded = value;
    }

    public static IBannerService Banners
    {
        get => Current.Banners;
        set => Current.Banners = value;
    }

    public static IAnalyticsService Analytics
    {
        get => Current.Analytics;
        set => Current.Analytics = value;
    }

    public static IAddressOpener Opener
    {
        get => Current.Opener;
        set => Current.Opener = value;
    }

    /// <summary>Keeps the analytics file in <paramref name="folder"/>: the run's data folder, once the host has chosen it.</summary>
    public static void UseDataFolder(string folder) => Analytics = new LocalAnalytics(folder);

    private sealed class Providers
    {
        public IInterstitialService Interstitial = new LocalInterstitial([AdCardKind.FestivalPoster, AdCardKind.Tip, AdCardKind.CostumeOffer], usesLoad: true);
        public IInterstitialService Fallback = new LocalInterstitial([AdCardKind.Tip], usesLoad: false);
        public IInterstitialService AlternateStore = new LocalInterstitial([AdCardKind.CostumeOffer, AdCardKind.FestivalPoster], usesLoad: true);
        public IRewardedVideoService Rewarded = new LocalRewardedVideo();
        public IBannerService Banners = new LocalBanners();
        public IAnalyticsService Analytics = new QuietAnalytics();
        public IAddressOpener Opener = new BrowserAddressOpener();
    }
}
