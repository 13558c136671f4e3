using Brackwater.Engine.Events;

/// <summary>
/// The scene's hook for rewarded videos: <see cref="OnRewarded"/> runs once for each video the
/// player watched to its end while this is in a loaded scene and enabled. A video closed early
/// runs nothing.
/// </summary>
public sealed class RewardedVideoReward : Component
{
    public SceneEvent? OnRewarded;

    internal void Raise()
    {
        if (IsActiveAndEnabled)
        {
            OnRewarded?.Invoke();
        }
    }
}
