/*
 * Runs the game's data manager on generated save files, one directory per case. Each case places a
 * file and a backup, starts the manager, changes the coins, then loads the save again to see
 * whether the change was stored and whether a good backup still decodes. Failures go to the tally
 * under a short name, with the file and backup plans as description. One random generator feeds
 * the seeds and the plans, so the order of draws decides which cases a seed produces.
 */
using Brackwater.Engine;
using Brackwater.Engine.IO;
using Brackwater.Game.Save;
using Brackwater.TestSupport;

namespace Brackwater.Fuzz;

/// <summary>
/// Launches on damaged and odd save files next to a good (or bad) backup: the game data must
/// start with a record, warn at most once, keep a good backup, and store the next change.
/// </summary>
public sealed class SaveFuzz : IFuzzTarget
{
    private const int BackupCoins = 777;

    public string Name => "save";

    public FuzzSummary Run(int cases, int seed, FuzzContext context)
    {
        var rnd = new Random(seed);
        var seeds = Seeds(context, rnd);
        var goodBackup = GameDataCodec.Encode(new GameData { m_PlayerData = new PlayerData(BackupCoins) });
        var tally = new FuzzTally(Name);
        for (int i = 0; i < cases && !tally.Stopped; i++)
        {
            var dir = Path.Combine(context.WorkDir, "save-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            var file = FilePlan.ForFile(seeds[rnd.Next(seeds.Count)], rnd);
            var backup = FilePlan.ForBackup(goodBackup, rnd);
            string Describe() => $"file {file}, backup {backup}";
            var path = Path.Combine(dir, SaveLoadData.FileName);
            file.Place(path);
            backup.Place(SafeFile.BackupPath(path));

            // Declared outside the lambda so the checks below can see how far it got: still null
            // when the launch threw before the component was added.
            DataManager? manager = null;
            int coinsAfter = 0;
            tally.Run(
                () =>
                {
                    // The data path has to point at this case's directory before the manager is
                    // added and used. The coins are read back from the manager, so the later check
                    // compares the stored file with what the running game held, whichever record
                    // it started from.
                    Runtime.Reset();
                    AppPaths.PersistentData = dir;
                    manager = new SceneObject("Data").AddComponent<DataManager>();
                    manager.SetCoins(1, null);
                    coinsAfter = manager.GetCoins();
                },
                Describe);
            if (tally.Stopped)
            {
                break;
            }

            // The order matters: without a record there is no coin count to compare, and with
            // folders in both places a lost write is expected and must not be noted as one.
            if (manager?.Data is null)
            {
                tally.Note("no_record", Describe);
            }
            else if (file.Kind == "folder" && backup.Kind == "folder")
            {
                // Both names taken: nothing can be saved; the one warning says so and the game goes on.
                tally.Note("cannot_save", Describe, show: false);
            }
            else if (SaveLoadData.LoadData()?.m_PlayerData?.PlayerCoins != coinsAfter)
            {
                tally.Note("write_lost", Describe);
            }

            // Stands apart from the chain above, so one case can note both a lost write and a lost
            // backup.
            if (backup.IsGood && !BackupStillGood(path))
            {
                tally.Note("backup_lost", Describe);
            }

            OddFiles.Clear(dir);
        }

        return tally.Summary();
    }

    /// <summary>
    /// Good means that the backup can be read and decoded; its coins are not compared. Exceptions
    /// other than the three kinds named here pass through to the caller.
    /// </summary>
    private static bool BackupStillGood(string path)
    {
        try
        {
            GameDataCodec.Decode(File.ReadAllBytes(SafeFile.BackupPath(path)));
            return true;
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The kept corpus (shared references, null runs, other writers) and records made here.</summary>
    private static List<byte[]> Seeds(FuzzContext context, Random rnd)
    {
        var seeds = new List<byte[]>();
        var dir = Path.Combine(context.SeedDir, "save");
        if (Directory.Exists(dir))
        {
            // Directory listings have no promised order; sorting keeps a given seed picking the
            // same files.
            seeds.AddRange(Directory.GetFiles(dir).Order(StringComparer.Ordinal).Select(File.ReadAllBytes));
        }

        for (int i = 0; i < 8; i++)
        {
            var data = new GameData { m_PlayerData = new PlayerData(rnd.Next()), CurrentLevel = rnd.Next(10) };
            // Leaves a gap in the first episode's levels, so that encoded records with a null
            // entry are among the seeds too.
            data.m_EpisodeData![0]!.m_LevelData![rnd.Next(10)] = null;
            seeds.Add(GameDataCodec.Encode(data));
        }

        return seeds;
    }
}
