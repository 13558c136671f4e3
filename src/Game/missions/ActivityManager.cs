using Brackwater.Engine.Navigation;

namespace Tarn;

/// <summary>
/// Maps level numbers to the activities of this level scene and switches on the one whose
/// level number is the stored current level.
/// </summary>
[OnePerScene]
public sealed class ActivityManager : FrameworkManager<ActivityManager>
{
    /// <summary>All activities of the scene with their level numbers, in list order.</summary>
    public ActivityData[] Activity = [];

    /// <summary>The activity selected last; empty until the first selection.</summary>
    [RuntimeOnly]
    public Activity? currentActivity;

    /// <summary>The stored manager (plain accessor: no search).</summary>
    public static ActivityManager? Instance
    {
        get
        {
            var slot = Singleton<ActivityManager>.Slot;
            return slot.IsAlive() ? slot : null;
        }
    }

    public void Init() => NextActivity();

    /// <summary>Hides every activity, then shows and starts the first one whose level number is the current level.</summary>
    public void NextActivity()
    {
        var list = Activity;
        if (list is null)
        {
            Log.Error("ActivityManager on '" + Object.Path + "' has no activity list");
            return;
        }

        for (int i = 0; i < list.Length; i++)
        {
            var activity = list[i]?.m_Activity;
            if (activity.IsAlive())
            {
                activity.Object.SetActive(false);
            }
            else
            {
                Log.Error("ActivityManager on '" + Object.Path + "': entry " + i + " names no activity");
            }
        }

        int level = Prefs.GetInt(PrefKeys.Activity);
        for (int i = 0; i < list.Length; i++)
        {
            var entry = list[i];
            if (entry is null || entry.LevelIndex != level || !entry.m_Activity.IsAlive())
            {
                continue;
            }

            // The level is set up now: build its walkable map before the mission starts, so
            // the first guidance line does not stall a frame in the middle of play.
            NavSystem.Instance.EnsureBuilt();
            var chosen = entry.m_Activity;
            chosen.Show();
            currentActivity = chosen;
            return;
        }
    }

    public void CurrentActivityComplete()
    {
        if (currentActivity.IsAlive())
        {
            currentActivity.ActivityComplete();
        }
    }

    public void CurrentActivityFailed()
    {
        if (currentActivity.IsAlive())
        {
            currentActivity.ActivityFailed();
        }
    }

    /// <summary>The current level moves on by one.</summary>
    public void Next() => Prefs.SetInt(PrefKeys.Activity, Prefs.GetInt(PrefKeys.Activity) + 1);

    /// <summary>Completing the highest open level opens the one after it; completing an older level changes nothing.</summary>
    public void NexActivityUnlock()
    {
        int unlocked = Prefs.GetInt(PrefKeys.UnlockLevel);
        if (Prefs.GetInt(PrefKeys.Activity) == unlocked)
        {
            Prefs.SetInt(PrefKeys.UnlockLevel, unlocked + 1);
        }
    }

    public void timescale(float t) => Time.TimeScale = t;
}
