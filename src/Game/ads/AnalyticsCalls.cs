using System.Globalization;

/// <summary>
/// The game's reports to analytics: each is written to the log as an "analytics:" line and handed
/// to the analytics provider without waiting; a provider that fails logs "Analytic Error".
/// </summary>
public static class AnalyticsCalls
{
    public static void ScreenView(string name)
    {
        Log.Analytics("screen " + name);
        AdsGuard.Analytics("screen view", (AdServices.Analytics, name), static s => s.Item1.ScreenView(s.name));
    }

    public static void Event(string name, string parameter, double value)
    {
        Log.Analytics("event " + name + " " + parameter + "=" + value.ToString(CultureInfo.InvariantCulture));
        AdsGuard.Analytics("event", (AdServices.Analytics, name, parameter, value), static s => s.Item1.Event(s.name, s.parameter, s.value));
    }

    /// <summary>Waits for the local analytics file to take every line handed in (at quit).</summary>
    public static void Flush()
    {
        if (AdServices.Analytics is LocalAnalytics local)
        {
            local.Flush();
        }
    }
}
