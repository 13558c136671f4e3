/// <summary>
/// Holds a level's scene name, which may be null, and its unlock flag.
/// </summary>
public sealed class LevelData
{
    public string? LevelSceneName;
    public bool Unlock;

    public LevelData(string? sceneName, bool isUnlock)
    {
        LevelSceneName = sceneName;
        Unlock = isUnlock;
    }
}
