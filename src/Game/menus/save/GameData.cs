/// <summary>The root of the game-data record kept in the save file.</summary>
public sealed class GameData
{
    public PlayerData? m_PlayerData;
    public CharacterData? m_CharacterData;
    public WeaponData? m_WeaponData;
    public int CurrentEpisode;
    public int CurrentLevel;
    public EpisodeData?[]? m_EpisodeData;

    /// <summary>The record of a first run: no coins, the first character and weapons, ten levels with the first open.</summary>
    public GameData()
    {
        m_PlayerData = new PlayerData(0);
        m_CharacterData = new CharacterData(0);
        m_WeaponData = new WeaponData();
        CurrentEpisode = 0;
        CurrentLevel = 0;
        var episode = new EpisodeData(10, true);
        for (int i = 0; i < 10; i++)
        {
            episode.m_LevelData![i] = new LevelData("Level" + (i + 1), i == 0);
        }

        m_EpisodeData = [episode];
    }

    /// <summary>An empty record for the reader to fill: every member starts unset.</summary>
    internal GameData(bool empty)
    {
        _ = empty;
    }
}
