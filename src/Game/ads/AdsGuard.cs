/// <summary>
/// The one way the game calls an advertising or analytics provider: the call returns at once
/// whatever the provider does, and a provider that throws only logs "Ads Error" or "Analytic
/// Error" with the cause. A cause is told once per run, so a provider that fails on every
/// request (or every frame) does not flood the log.
/// </summary>
public static class AdsGuard
{
    public const string AdsError = "Ads Error";

    public const string AnalyticError = "Analytic Error";

    private static readonly WorldLocal<HashSet<string>> Told = new();

    /// <summary>Runs <paramref name="call"/> on <paramref name="provider"/>; false when it threw.</summary>
    public static bool Ads<T>(string operation, T provider, Action<T> call) => Run(AdsError, operation, provider, call);

    public static bool Analytics<T>(string operation, T provider, Action<T> call) => Run(AnalyticError, operation, provider, call);

    /// <summary>Asks <paramref name="provider"/> a yes-or-no question; a provider that throws answers no.</summary>
    public static bool Ask<T>(string operation, T provider, Func<T, bool> question)
    {
        try
        {
            return question(provider);
        }
        catch (Exception e)
        {
            Tell(AdsError, operation, e);
            return false;
        }
    }

    private static bool Run<T>(string kind, string operation, T provider, Action<T> call)
    {
        try
        {
            call(provider);
            return true;
        }
        catch (Exception e)
        {
            Tell(kind, operation, e);
            return false;
        }
    }

    private static void Tell(string kind, string operation, Exception e)
    {
        var told = Told.Get(static () => new HashSet<string>(StringComparer.Ordinal));
        if (told.Add(kind + "|" + operation + "|" + e.GetType().FullName + "|" + e.Message))
        {
            Log.Info(kind + ": " + operation + ": " + e.GetType().Name + ": " + e.Message);
        }
    }
}
