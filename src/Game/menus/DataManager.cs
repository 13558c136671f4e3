using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// Owns the game-data record of the save file: loads it when created, writes a default
/// record on the first run (or when nothing readable is left), and changes and stores it for
/// scene events. Every write-then-reload replaces <see cref="Data"/> with a fresh object.
/// </summary>
public sealed class DataManager : FrameworkManager<DataManager>
{
    [RuntimeOnly]
    public GameData? Data;

    public static DataManager? Instance => ManagerSearch.Find<DataManager>();

    protected override bool LivesAcrossScenes => true;

    protected override void OnManagerCreated() => LoadOrStartRecord();

    /// <summary>The start-up the creation makes, for a scene that asks for it again.</summary>
    public void Initialized()
    {
        if (ClaimSlot())
        {
            LoadOrStartRecord();
        }
    }

    private void LoadOrStartRecord()
    {
        // A backup alone (the file lost, or a folder in its place) still holds the player's progress.
        if (SaveLoadData.AnythingToLoad())
        {
            Data = SaveLoadData.LoadData();
            if (Data is not null)
            {
                Log.Info("Load From file");
                return;
            }

            // The reader has kept the unreadable file aside and warned once; start again rather
            // than run without a record.
            Log.Info("no readable game data; starting from a default record");
        }

        Data = new GameData();
        SaveLoadData.SaveData(Data);
        Log.Info("Default");
    }

    public int GetCoins() => Data?.m_PlayerData?.PlayerCoins ?? 0;

    public void SetCoins(int coins, Label? text)
    {
        if (Data is null)
        {
            return;
        }

        Data.m_PlayerData ??= new PlayerData(0);
        Data.m_PlayerData.PlayerCoins += coins;
        if (text is not null)
        {
            text.Text = "X" + Data.m_PlayerData.PlayerCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        SaveAndLoad();
    }

    public void Save()
    {
        if (Data is not null)
        {
            SaveLoadData.SaveData(Data);
        }
    }

    public void Load() => Data = SaveLoadData.LoadData();

    /// <summary>
    /// Writes and reads back. When the write failed (the save file has been told unwritable)
    /// the record in memory is the only copy of the progress, so it is kept, not replaced by
    /// an older or missing one from the disk.
    /// </summary>
    public void SaveAndLoad()
    {
        if (Data is null || SaveLoadData.SaveData(Data))
        {
            Load();
        }
    }

    public bool LevelIsUnlock(int Episodeindex, int Levelindex) => LevelAt(Episodeindex, Levelindex)?.Unlock ?? false;

    public string CurrentLevelScene() => Data is null ? string.Empty : LevelAt(Data.CurrentEpisode, Data.CurrentLevel)?.LevelSceneName ?? string.Empty;

    /// <summary>Opens the level after the current one in memory only; the last level of an episode has none.</summary>
    public void UnlockNextLevel()
    {
        if (Data is null)
        {
            return;
        }

        var next = LevelAt(Data.CurrentEpisode, Data.CurrentLevel + 1, quiet: true);
        if (next is not null)
        {
            next.Unlock = true;
        }
    }

    public void UnlockAllLevels(int episode)
    {
        var levels = EpisodeAt(episode)?.m_LevelData;
        if (levels is null)
        {
            return;
        }

        foreach (var level in levels)
        {
            if (level is not null)
            {
                level.Unlock = true;
            }
        }

        SaveAndLoad();
    }

    public void UnlockAllWeapons()
    {
        var categories = Data?.m_WeaponData?.m_Weapons;
        if (categories is null)
        {
            return;
        }

        foreach (var category in categories)
        {
            foreach (var weapon in category?.Weapon ?? [])
            {
                if (weapon is not null)
                {
                    weapon.unlock = true;
                }
            }
        }

        SaveAndLoad();
    }

    private EpisodeData? EpisodeAt(int episode)
    {
        var episodes = Data?.m_EpisodeData;
        if (episodes is null || episode < 0 || episode >= episodes.Length)
        {
            Log.Error("episode " + episode + " is not in the game data");
            return null;
        }

        return episodes[episode];
    }

    private LevelData? LevelAt(int episode, int level, bool quiet = false)
    {
        var found = EpisodeAt(episode);
        if (found is null)
        {
            return null;
        }

        var levels = found.m_LevelData;
        if (levels is null || level < 0 || level >= levels.Length)
        {
            if (!quiet)
            {
                Log.Error("level " + level + " of episode " + episode + " is not in the game data");
            }

            return null;
        }

        return levels[level];
    }
}
