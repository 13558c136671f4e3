/// <summary>
/// A provider of rewarded videos. A video watched to its end is reported through
/// <see cref="AdRewards.ReportFinished"/>; one closed early is reported nowhere.
/// </summary>
public interface IRewardedVideoService
{
    bool IsLoaded { get; }

    void Load();

    void Show();
}
