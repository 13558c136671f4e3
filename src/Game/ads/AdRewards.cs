/// <summary>
/// Where a rewarded video that was watched to its end is told. The ads layer grants nothing
/// itself: every <see cref="RewardedVideoReward"/> in the loaded scenes raises its scene event,
/// and whatever the scene wired there (the shops' <c>GiveReward</c>) pays out.
/// </summary>
public static class AdRewards
{
    private static readonly WorldLocal<Counter> Local = new();

    /// <summary>How many finished videos were told in this world.</summary>
    public static int FinishedCount => Local.Value?.Count ?? 0;

    public static void ReportFinished()
    {
        Local.Get(static () => new Counter()).Count++;
        Log.Info("ads: rewarded video finished: reward earned");
        foreach (var listener in Objects.FindAll<RewardedVideoReward>())
        {
            listener.Raise();
        }
    }

    private sealed class Counter
    {
        public int Count;
    }
}
