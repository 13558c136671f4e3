using Tarn;

/// <summary>
/// How rarely the game's own interstitial cards come: none in the first minutes of play, a long
/// gap between two, none while a mission is being played, and none at all when the build's
/// settings turn the cards off. Rewarded clips are the player's own choice and are not held back.
/// </summary>
public static class AdCadence
{
    private static readonly WorldLocal<State> Local = new();

    private static State Current => Local.Get(static () => new State());

    /// <summary>When the last card was shown, in unscaled seconds of this run; null before the first.</summary>
    public static float? LastCardAt => Current.LastCardAt;

    /// <summary>Whether an interstitial card may be shown now; when not, <paramref name="why"/> says why.</summary>
    public static bool AllowsInterstitial(out string why)
    {
        var settings = AdsSettings.Current;
        float now = Time.UnscaledNow;
        if (!settings.CardsEnabled)
        {
            why = "the cards are turned off in the build";
        }
        else if (Current.LastCardAt is null && now < settings.FirstCardAfter)
        {
            why = "too early in the run";
        }
        else if (Current.LastCardAt is float last && now - last < settings.CardGap)
        {
            why = "the last card was shown moments ago";
        }
        else if (MissionInProgress())
        {
            why = "a mission is being played";
        }
        else
        {
            why = string.Empty;
            return true;
        }

        return false;
    }

    /// <summary>Notes that a card (of any kind) was shown now.</summary>
    public static void NoteShown() => Current.LastCardAt = Time.UnscaledNow;

    /// <summary>A level's activity is running and neither of its end panels is up.</summary>
    public static bool MissionInProgress()
    {
        var activity = ActivityManager.Instance?.currentActivity;
        if (!activity.IsAlive() || !activity!.Object.ActiveInHierarchy)
        {
            return false;
        }

        var hud = UIManager.Instance;
        return hud is null || !(Shown(hud.MissionCompletePanel) || Shown(hud.MissionFailedPanel));
    }

    private static bool Shown(SceneObject? o) => o.IsAlive() && o.ActiveInHierarchy;

    private sealed class State
    {
        public float? LastCardAt;
    }
}
