/// <summary>
/// Holds one episode's level count, unlock flag and level slots, which start out null.
/// </summary>
public sealed class EpisodeData
{
    public int EpisodeTotalLevel;
    public bool Unlock;
    public LevelData?[]? m_LevelData;

    public EpisodeData(int TotalLevel, bool isUnlock)
    {
        EpisodeTotalLevel = TotalLevel;
        Unlock = isUnlock;
        // A negative count gives an empty array.
        m_LevelData = new LevelData?[Math.Max(0, TotalLevel)];
    }
}
