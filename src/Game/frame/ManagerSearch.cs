namespace Tarn;

/// <summary>
/// The lazy-find half of the manager slot convention: the slot holder, or else the first such
/// component in the loaded scenes (stored in the slot). Scenes give every object its active state
/// before any hook runs, so a component early in a scene finds a manager written further down.
/// </summary>
public static class ManagerSearch
{
    /// <summary>The slot holder, or else the first such component in the loaded scenes; null when none.</summary>
    public static T? Find<T>()
        where T : Component => Singleton<T>.Find();
}
