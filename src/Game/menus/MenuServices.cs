/// <summary>
/// The outside services the menus ask for (advertisements, the rating prompt, analytics).
/// Each is a replaceable hook so the ads and analytics layer can plug in without the menus
/// knowing it; until then each request only writes a log line. A hook that throws never breaks
/// a menu: callers catch and log it.
/// </summary>
public static class MenuServices
{
    // Every new world starts from the logging defaults.
    private static readonly WorldLocal<Hooks> Local = new();

    private static Hooks Current => Local.Get(static () => new Hooks());

    public static Action ShowAds
    {
        get => Current.ShowAds;
        set => Current.ShowAds = value;
    }

    public static Action ShowRewarded
    {
        get => Current.ShowRewarded;
        set => Current.ShowRewarded = value;
    }

    public static Action ShowRating
    {
        get => Current.ShowRating;
        set => Current.ShowRating = value;
    }

    public static Action MoreGames
    {
        get => Current.MoreGames;
        set => Current.MoreGames = value;
    }

    /// <summary>Reports a screen view by name.</summary>
    public static Action<string> ReportScreen
    {
        get => Current.ReportScreen;
        set => Current.ReportScreen = value;
    }

    /// <summary>Logs a message and reports it as a screen view; a failing service only logs "Analytic Error".</summary>
    public static void GoogleAnalytic(string Msg)
    {
        Log.Info(Msg);
        try
        {
            ReportScreen(Msg);
        }
        catch (Exception)
        {
            Log.Info("Analytic Error");
        }
    }

    /// <summary>Asks for an interstitial; a failing service only logs "Ads Error".</summary>
    public static void TryShowAds()
    {
        try
        {
            ShowAds();
        }
        catch (Exception)
        {
            Log.Info("Ads Error");
        }
    }

    /// <summary>Asks for a rewarded video; a failing service only logs "Ads Error".</summary>
    public static void TryShowRewarded()
    {
        try
        {
            ShowRewarded();
        }
        catch (Exception)
        {
            Log.Info("Ads Error");
        }
    }

    private static void DefaultShowAds() => Log.Info("ads: interstitial requested");

    private static void DefaultShowRewarded() => Log.Info("ads: rewarded video requested");

    private static void DefaultShowRating() => Log.Info("ads: rating prompt requested");

    private static void DefaultMoreGames() => Log.Info("ads: more games requested");

    private static void DefaultReportScreen(string name) => Log.Analytics("screen " + name);

    private sealed class Hooks
    {
        public Action ShowAds = DefaultShowAds;
        public Action ShowRewarded = DefaultShowRewarded;
        public Action ShowRating = DefaultShowRating;
        public Action MoreGames = DefaultMoreGames;
        public Action<string> ReportScreen = DefaultReportScreen;
    }
}
