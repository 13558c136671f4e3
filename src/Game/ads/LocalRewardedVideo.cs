/// <summary>
/// A rewarded video of the game's own: a short clip animated by code with a countdown. Watched
/// to its end it reports the reward through <see cref="AdRewards"/>; closed early it reports nothing.
/// </summary>
public sealed class LocalRewardedVideo : IRewardedVideoService
{
    private bool _loaded = true;

    public bool IsLoaded => _loaded && !AdCardOverlay.IsShowing && AdsSettings.Current.CardsEnabled;

    public void Load() => _loaded = true;

    public void Show()
    {
        if (AdCardOverlay.IsShowing)
        {
            return;
        }

        _loaded = false;
        AdCadence.NoteShown();
        AdCardOverlay.Open(AdCardKind.RewardedClip);
    }
}
