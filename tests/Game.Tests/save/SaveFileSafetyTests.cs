/*
 * Runs the save code against real files in a temporary folder where the main file, the backup or
 * both are missing, damaged or something other than a plain file. A test lays out the two names,
 * then either calls SaveLoadData directly or starts a DataManager through Start, and checks the
 * coins, the files on disk and the captured log. Coins serve as the mark that tells which record
 * was loaded. The common rule is that a problem is told once and progress is kept.
 */
using Brackwater.Engine.IO;
using Brackwater.Game.Save;
using Brackwater.TestSupport;

namespace Brackwater.Game.Tests.Save;

public class SaveFileSafetyTests : GameTest, IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests from seeing each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bw-savesafe-" + Guid.NewGuid().ToString("N"));

    public SaveFileSafetyTests() => AppPaths.PersistentData = _dir;

    private static string BackupPath => SafeFile.BackupPath(SaveLoadData.FilePath);

    private IEnumerable<string> Warnings => Lines.Where(l => l.StartsWith("warning:", StringComparison.Ordinal));

    private static GameData WithCoins(int coins) => new() { m_PlayerData = new PlayerData(coins) };

    private static int CoinsIn(string path) => GameDataCodec.Decode(File.ReadAllBytes(path)).m_PlayerData!.PlayerCoins;

    /// <summary>
    /// Creates the data folder as well, so tests that call this first can write the main file
    /// straight away.
    /// </summary>
    private void WriteBackup(int coins)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(BackupPath, GameDataCodec.Encode(WithCoins(coins)));
    }

    /// <summary>A launch of the game data, on a worker so that a hang fails the test, within the opening budget.</summary>
    private static DataManager Start()
    {
        DataManager? made = null;
        OddFiles.Within(TimeSpan.FromSeconds(10), () => LoadScene("Menu", b => made = Make<DataManager>(b, "Data")), "starting the game data", out long allocated);
        // The budget catches a start that reads a huge or endless file into memory even if it
        // finishes in time.
        Assert.InRange(allocated, 0, OddFiles.OpeningBudgetBytes);
        return made!;
    }

    /// <summary>A new run: a fresh world over the same data folder.</summary>
    private void Restart()
    {
        // The folder is left alone, so the next Start finds what the last run wrote.
        Runtime.Reset();
        Lines.Clear();
        Log.Capture();
        AppPaths.PersistentData = _dir;
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("folder")]
    public void ABackupAloneIsLoadedWithOneWarningNotReplacedByDefaults(string main)
    {
        WriteBackup(42);
        if (main == "folder")
        {
            OddFiles.Make("folder", SaveLoadData.FilePath);
        }

        var manager = Start();
        Assert.Equal(42, manager.GetCoins());
        Assert.Single(Warnings);
        Assert.DoesNotContain("log: Default", Lines);
        Assert.Contains("log: Load From file", Lines);
        // A missing file is written again from the backup. A folder can't be replaced by a file,
        // so there the record has to survive under the backup name.
        Assert.Equal(42, CoinsIn(main == "folder" ? BackupPath : SaveLoadData.FilePath));

        // Progress made now survives the next start, still with no more than the one warning.
        manager.SetCoins(8, null);
        Assert.Single(Warnings);
        Restart();
        // The second run logs into this new list, so the count below uses it and not Lines.
        var lines = Log.Capture();
        // SetCoins adds to the total: 42 from the backup and 8 earned make 50.
        Assert.Equal(50, Start().GetCoins());
        // One warning is allowed because in the "folder" case the obstacle is still there at the
        // second start.
        Assert.True(lines.Count(l => l.StartsWith("warning:", StringComparison.Ordinal)) <= 1);
    }

    [Fact]
    public void ACorruptFileIsRecoveredWrittenBackAndTheNextStartIsClean()
    {
        WriteBackup(13);
        File.WriteAllBytes(SaveLoadData.FilePath, [0, 1, 2, 3]);
        Assert.Equal(13, SaveLoadData.LoadData()!.m_PlayerData!.PlayerCoins);
        Assert.Single(Warnings);
        Assert.Equal(13, CoinsIn(SaveLoadData.FilePath));
        // The recovery must not push the damaged bytes over the good backup.
        Assert.Equal(13, CoinsIn(BackupPath));

        Lines.Clear();
        Assert.Equal(13, SaveLoadData.LoadData()!.m_PlayerData!.PlayerCoins);
        Assert.Empty(Warnings);
        // The damaged file was set aside under a name of its own, and the second, clean load added
        // no further copy.
        Assert.Single(Directory.GetFiles(_dir, SaveLoadData.FileName + ".corrupt-*"));
    }

    [Fact]
    public void OnlyTheNewestFewUnreadableCopiesAreKept()
    {
        WriteBackup(1);
        // The first byte marks the round. Each load restores a good file from the backup, and the
        // next round damages it again, so every round sets one copy aside.
        for (int i = 0; i < SafeFile.KeptAsideLimit + 2; i++)
        {
            File.WriteAllBytes(SaveLoadData.FilePath, [(byte)i, 9, 9]);
            Assert.NotNull(SaveLoadData.LoadData());
        }

        // With a limit of 3 there are five rounds, marked 0 to 4, and the newest three are 2, 3
        // and 4. The directory listing promises no order, hence the sort. A new limit needs new
        // numbers here.
        var kept = Directory.GetFiles(_dir, SaveLoadData.FileName + ".corrupt-*").Select(f => File.ReadAllBytes(f)[0]).Order();
        Assert.Equal(new byte[] { 2, 3, 4 }, kept);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFolderAtTheBackupNameWithNoReadableFileIsToldOnceAndTheRecordIsSaved(bool corruptFile)
    {
        // This also creates the data folder above it, which the write below relies on.
        Directory.CreateDirectory(BackupPath);
        if (corruptFile)
        {
            File.WriteAllBytes(SaveLoadData.FilePath, [7, 7]);
        }

        var manager = Start();
        manager.SetCoins(6, null);
        manager.SetCoins(1, null);
        Assert.Single(Warnings);
        Assert.Contains("log: Default", Lines);
        // The default record starts at 0 coins, so 6 and 1 make 7, saved although no backup can be
        // made.
        Assert.Equal(7, CoinsIn(SaveLoadData.FilePath));
    }

    [Fact]
    public void FoldersAtBothNamesAreToldOnceAndTheProgressInMemoryIsKept()
    {
        OddFiles.Make("folder", SaveLoadData.FilePath);
        OddFiles.Make("folder", BackupPath);
        var manager = Start();
        manager.SetCoins(5, null);
        manager.SetCoins(4, null);
        manager.UnlockAllLevels(0);
        // Neither name can take a file, so these values can only come from memory.
        Assert.Equal(9, manager.GetCoins());
        Assert.True(manager.LevelIsUnlock(0, 9));
        Assert.Single(Warnings);
    }

    [Fact]
    public void AFolderAtTheBackupNameDoesNotBlockSavingAndIsToldOnce()
    {
        Directory.CreateDirectory(BackupPath);
        // Several saves are needed to show that the warning isn't repeated with each one.
        for (int coins = 1; coins <= 4; coins++)
        {
            Assert.True(SaveLoadData.SaveData(WithCoins(coins)));
        }

        Assert.Equal(4, SaveLoadData.LoadData()!.m_PlayerData!.PlayerCoins);
        Assert.Single(Warnings, w => w.Contains("without a backup", StringComparison.Ordinal));
        // The line above finds the backup warning, and this one rules out any other.
        Assert.Single(Warnings);
    }

    [Theory]
    [MemberData(nameof(OddKinds))]
    public void AnOddFileAtTheNameGivesOneWarningTheBackupAndNoHang(string kind)
    {
        WriteBackup(21);
        OddFiles.Make(kind, SaveLoadData.FilePath);
        // Opening a named pipe that has no writer can block forever, so the load runs under a time
        // limit.
        var loaded = OddFiles.Within(TimeSpan.FromSeconds(10), SaveLoadData.LoadData, "reading the save file");
        Assert.Equal(21, loaded!.m_PlayerData!.PlayerCoins);
        Assert.Single(Warnings);
        Assert.Equal(21, CoinsIn(BackupPath));

        // Written back at once, so the next start is clean; only a folder cannot be replaced.
        if (kind != "folder")
        {
            Assert.Equal(21, CoinsIn(SaveLoadData.FilePath));
        }
    }

    /// <summary>
    /// Kinds that this platform can't make are left out instead of failing.
    /// </summary>
    public static TheoryData<string> OddKinds() => new(OddFiles.Kinds.Where(k => k is not "broken-link" && OddFiles.Supported(k)));

    private static readonly string[] OddKindsWithoutBackupNames = ["fifo", "link-to-urandom", "socket", "oversize"];

    public static TheoryData<string> OddKindsWithoutBackup() => new(OddKindsWithoutBackupNames.Where(OddFiles.Supported));

    [Theory]
    [MemberData(nameof(OddKindsWithoutBackup))]
    public void AnOddFileWithoutBackupStartsADefaultRecordAndTheGameGoesOn(string kind)
    {
        OddFiles.Make(kind, SaveLoadData.FilePath);
        var manager = Start();
        Assert.NotNull(manager.Data);
        // Joins the log into the failure message, so a wrong count shows which warnings were
        // given.
        Assert.True(Warnings.Count() == 1, string.Join("\n", Lines));
        Assert.Contains("log: Default", Lines);
        manager.SetCoins(3, null);
        Assert.Equal(3, CoinsIn(SaveLoadData.FilePath));
    }

    /// <summary>
    /// Naming IDisposable again on this class makes a call through the interface land here and not
    /// on the base, so the base has to be called by hand. The folder is cleared last.
    /// </summary>
    void IDisposable.Dispose()
    {
        GC.SuppressFinalize(this);
        SafeFile.StepHook = null;
        base.Dispose();
        OddFiles.Clear(_dir);
    }
}
