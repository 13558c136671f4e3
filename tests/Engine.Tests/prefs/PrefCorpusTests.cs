using Brackwater.Engine;
using Brackwater.Engine.IO;
using Brackwater.TestSupport;

namespace Brackwater.Engine.Tests.PrefFiles;

/// <summary>
/// Replays the kept corpus of preference files: each one as the file next to a good backup.
/// A file named ok- loads as it is, warn- loads with one warning, bad- gives one warning and
/// the backup; the odd kinds of file are made on the spot. None may crash, hang, warn more
/// than once or spoil the backup.
/// </summary>
public class PrefCorpusTests : EngineTest, IDisposable
{
    private const int BackupUnlock = 9;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bw-prefcorpus-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_dir, PrefStore.FileName);

    private string BackupPath => SafeFile.BackupPath(FilePath);

    private static string CorpusDir => Path.Combine(AppContext.BaseDirectory, "prefs", "corpus");

    private static readonly byte[] GoodBackup = "{\"version\": 1, \"values\": {\"UnlockLevel\": 9, \"Cash\": 1}}"u8.ToArray();

    public static TheoryData<string> Cases()
    {
        return [.. OddFiles.CorpusCases(CorpusDir)];
    }

    public new void Dispose()
    {
        GC.SuppressFinalize(this);
        OddFiles.Clear(_dir);
        base.Dispose();
    }

    private int WarningCount => Lines.Count(l => l.StartsWith("warning:", StringComparison.Ordinal));

    private PrefStore Open()
    {
        var store = OddFiles.Within(TimeSpan.FromSeconds(10), () => new PrefStore(FilePath), "opening the preferences", out long allocated);
        Assert.InRange(allocated, 0, OddFiles.OpeningBudgetBytes);
        return store;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryCaseLoadsOrFallsBackWithAtMostOneWarningAndKeepsTheBackup(string name)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(BackupPath, GoodBackup);
        if (name.StartsWith("odd-", StringComparison.Ordinal))
        {
            OddFiles.Make(name["odd-".Length..], FilePath);
        }
        else
        {
            File.Copy(Path.Combine(CorpusDir, name), FilePath);
        }

        var store = Open();
        Assert.InRange(WarningCount, 0, 1);
        Assert.Equal(GoodBackup, File.ReadAllBytes(BackupPath));
        switch (name[..name.IndexOf('-')])
        {
            case "ok":
                Assert.Equal(0, WarningCount);
                Assert.NotEqual(BackupUnlock, store.GetInt("UnlockLevel"));
                break;
            case "warn":
                Assert.Contains(Lines, l => l.Contains("more than once", StringComparison.Ordinal));
                Assert.Equal(250, store.GetInt("Cash"));
                break;
            default:
                Assert.Equal(1, WarningCount);
                Assert.Equal(BackupUnlock, store.GetInt("UnlockLevel"));
                break;
        }

        // The game goes on: a change reaches the disk whatever sat at the name.
        Lines.Clear();
        store.SetInt("Cash", 77);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(77, Open().GetInt("Cash"));
    }

    [Theory]
    [InlineData("good")]
    [InlineData("corrupt")]
    [InlineData("missing")]
    public void AnEmptyBackupIsNeverTakenForProgressAndIsReplacedByTheNextWrite(string main)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(BackupPath, []);
        if (main != "missing")
        {
            File.WriteAllText(FilePath, main == "good" ? "{\"version\": 1, \"values\": {\"Cash\": 30}}" : "{ torn");
        }

        var store = Open();
        Assert.Equal(main == "good" ? 30 : 0, store.GetInt("Cash"));
        Assert.Equal(main == "good" ? 0 : 1, WarningCount);
        store.SetInt("Activity", 2);
        store.Flush();
        store.SetInt("Activity", 3);
        store.Flush();
        Assert.True(PrefStore.TryParse(File.ReadAllBytes(BackupPath), out var backup, out _, out _));
        Assert.Equal(2, backup!["Activity"]);
    }
}
