using Brackwater.Engine.IO;
using Brackwater.Game.Save;
using Brackwater.TestSupport;

namespace Brackwater.Game.Tests.Save;

/// <summary>
/// Replays the kept corpus of save files: each one as the save file of a launch, next to a good
/// backup. A file named ok- loads as it is, bad- gives one warning and the backup, any- (a
/// mutation) does either; the odd kinds of file are made on the spot. None may crash, hang,
/// warn more than once, leave the game without a record or spoil the backup.
/// </summary>
public class SaveCorpusTests : GameTest, IDisposable
{
    private const int BackupCoins = 777;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bw-savecorpus-" + Guid.NewGuid().ToString("N"));

    public SaveCorpusTests() => AppPaths.PersistentData = _dir;

    private static string CorpusDir => Path.Combine(AppContext.BaseDirectory, "save", "corpus");

    private static string BackupPath => SafeFile.BackupPath(SaveLoadData.FilePath);

    private static readonly byte[] GoodBackup = GameDataCodec.Encode(new GameData { m_PlayerData = new PlayerData(BackupCoins) });

    private int WarningCount => Lines.Count(l => l.StartsWith("warning:", StringComparison.Ordinal));

    public static TheoryData<string> Cases()
    {
        return [.. OddFiles.CorpusCases(CorpusDir)];
    }

    private static DataManager Launch()
    {
        DataManager? made = null;
        OddFiles.Within(TimeSpan.FromSeconds(10), () => LoadScene("Menu", b => made = Make<DataManager>(b, "Data")), "starting the game data", out long allocated);
        Assert.InRange(allocated, 0, OddFiles.OpeningBudgetBytes);
        return made!;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryCaseLoadsOrFallsBackWithAtMostOneWarningAndKeepsTheBackup(string name)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(BackupPath, GoodBackup);
        if (name.StartsWith("odd-", StringComparison.Ordinal))
        {
            OddFiles.Make(name["odd-".Length..], SaveLoadData.FilePath);
        }
        else
        {
            File.Copy(Path.Combine(CorpusDir, name), SaveLoadData.FilePath);
        }

        var manager = Launch();
        Assert.NotNull(manager.Data);
        Assert.InRange(WarningCount, 0, 1);
        Assert.Empty(Errors);
        Assert.Equal(GoodBackup, File.ReadAllBytes(BackupPath));
        switch (name[..name.IndexOf('-')])
        {
            case "ok":
                Assert.Equal(0, WarningCount);
                Assert.NotEqual(BackupCoins, manager.GetCoins());
                break;
            case "any":
                Assert.Equal(WarningCount == 1, manager.GetCoins() == BackupCoins);
                break;
            default:
                Assert.Equal(1, WarningCount);
                Assert.Equal(BackupCoins, manager.GetCoins());
                break;
        }

        // The game goes on: progress made now is on disk for the next launch.
        manager.SetCoins(1, null);
        Assert.Equal(manager.GetCoins(), SaveLoadData.LoadData()!.m_PlayerData!.PlayerCoins);
    }

    [Theory]
    [InlineData("good")]
    [InlineData("corrupt")]
    [InlineData("missing")]
    public void AnEmptyBackupIsNeverTakenForProgressAndIsReplacedByTheNextSave(string main)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(BackupPath, []);
        if (main != "missing")
        {
            File.WriteAllBytes(SaveLoadData.FilePath, main == "good" ? GameDataCodec.Encode(new GameData { m_PlayerData = new PlayerData(30) }) : [1, 2, 3]);
        }

        var manager = Launch();
        Assert.Equal(main == "good" ? 30 : 0, manager.GetCoins());
        Assert.Equal(main == "good" ? 0 : 1, WarningCount);
        Assert.Empty(Errors);
        manager.SetCoins(2, null);
        manager.SetCoins(3, null);
        Assert.Equal(main == "good" ? 32 : 2, GameDataCodec.Decode(File.ReadAllBytes(BackupPath)).m_PlayerData!.PlayerCoins);
    }

    void IDisposable.Dispose()
    {
        GC.SuppressFinalize(this);
        base.Dispose();
        OddFiles.Clear(_dir);
    }
}
