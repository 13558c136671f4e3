/*
 * Checks how PrefStore keeps integer preferences on disk: reading back, delayed saving, and
 * recovery from a spoilt file or an interrupted write. Tests save through one store and then open
 * a new PrefStore on the same path, which shows what a restarted game would read. The backup made
 * by an earlier write is the fallback, and the static SafeFile.StepHook lets a test stop a write
 * at a named step.
 */
using Brackwater.Engine;
using Brackwater.Engine.IO;

namespace Brackwater.Engine.Tests.Core;

public class PrefStoreTests : EngineTest, IDisposable
{
    /// <summary>
    /// The test runner builds a new instance for each test case, so the Guid gives each case its
    /// own folder and no preferences leak between them.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bw-prefs-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_dir, PrefStore.FileName);

    /// <summary>
    /// Hides the base method. Because the class lists IDisposable again, a call through the
    /// interface lands here, so base.Dispose has to be called by hand. The hook is static and would
    /// otherwise outlive the test that set it.
    /// </summary>
    public new void Dispose()
    {
        GC.SuppressFinalize(this);
        SafeFile.StepHook = null;
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }

        base.Dispose();
    }

    [Fact]
    public void AbsentKeysReadZeroAndValuesSurviveARestart()
    {
        var store = new PrefStore(FilePath);
        Assert.Equal(0, store.GetInt("Activity"));
        store.SetInt("Activity", 2);
        store.SetInt("Cash", -5);
        store.DeleteKey("Cash");
        store.Flush();
        var again = new PrefStore(FilePath);
        Assert.Equal(2, again.GetInt("Activity"));
        // GetInt reads 0 for an absent key, so only HasKey can tell a deleted key from a stored
        // zero.
        Assert.False(again.HasKey("Cash"));
        again.DeleteAll();
        again.Flush();
        Assert.Equal(0, new PrefStore(FilePath).Count);
    }

    [Fact]
    public void ChangesAreWrittenAboutASecondLaterNotEveryFrame()
    {
        var store = new PrefStore(FilePath);
        Prefs.Use(store);
        Prefs.SetInt("A", 1);
        Frames(30);
        Assert.False(File.Exists(FilePath));
        Prefs.SetInt("A", 2);
        // If a later change restarted the wait of about a second, the file would still be missing
        // after this: 61 frames have passed since the first change but only 31 since the second.
        Frames(31);
        Assert.True(File.Exists(FilePath));
        Assert.Equal(2, new PrefStore(FilePath).GetInt("A"));
        var stamp = File.GetLastWriteTimeUtc(FilePath);
        Frames(120);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(FilePath));
    }

    /// <summary>
    /// The cases are broken JSON, a value of the wrong type, a number above the int limit of
    /// 2147483647, a version that is not accepted, and an empty file. No earlier write has left a
    /// backup, so the store has nothing to fall back on.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"version\": 1, \"values\": {\"A\": \"text\"}}")]
    [InlineData("{\"version\": 1, \"values\": {\"A\": 99999999999}}")]
    [InlineData("{\"version\": 7, \"values\": {}}")]
    [InlineData("")]
    public void CorruptFileWarnsOnceIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);
        var store = new PrefStore(FilePath);
        Assert.Equal(0, store.Count);
        Assert.Single(Lines, l => l.StartsWith("warning: preferences file was unreadable"));
        Assert.Single(Directory.GetFiles(_dir, PrefStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(Directory.GetFiles(_dir, PrefStore.FileName + ".corrupt-*")[0]));
    }

    /// <summary>Two good writes (3, then 4, which keeps 3 as the backup), then the file is spoilt.</summary>
    private void WriteTwiceThenSpoil()
    {
        var store = new PrefStore(FilePath);
        store.SetInt("UnlockLevel", 3);
        store.Flush();
        store.SetInt("UnlockLevel", 4);
        store.Flush();
        File.WriteAllText(FilePath, "garbage");
    }

    [Fact]
    public void CorruptFileFallsBackToTheBackupOfThePreviousWrite()
    {
        WriteTwiceThenSpoil();
        Assert.Equal(3, new PrefStore(FilePath).GetInt("UnlockLevel"));
    }

    [Fact]
    public void TheFirstWriteAfterACorruptFileKeepsTheGoodBackup()
    {
        WriteTwiceThenSpoil();

        var recovered = new PrefStore(FilePath);
        recovered.SetInt("Cash", 50);
        recovered.Flush();
        // The flush must not copy the spoilt main file over the backup, or the value 3 would be
        // lost with the next accident.
        Assert.DoesNotContain("garbage", File.ReadAllText(SafeFile.BackupPath(FilePath)), StringComparison.Ordinal);

        // A second accident still finds a readable backup instead of starting empty.
        File.WriteAllText(FilePath, "garbage again");
        Assert.Equal(3, new PrefStore(FilePath).GetInt("UnlockLevel"));
        Assert.DoesNotContain(Lines, l => l.Contains("started empty", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("write-temp")]
    [InlineData("flush-temp")]
    [InlineData("verify-temp")]
    [InlineData("backup")]
    [InlineData("flush-backup")]
    [InlineData("backup-swap")]
    [InlineData("swap")]
    public void AWriteStoppedAtAnyStepLeavesTheOldOrTheNewValueNeverATornFile(string step)
    {
        var store = new PrefStore(FilePath);
        store.SetInt("Activity", 1);
        store.Flush();
        store.SetInt("Activity", 2);
        store.Flush();
        // At this point the file holds 2 and the backup 1. The stopped third write may leave 2 or
        // 3 in the file and 1 or 2 in the backup, depending on how far it got.
        store.SetInt("Activity", 3);
        SafeFile.StepHook = s =>
        {
            if (s == step)
            {
                throw new IOException("power cut at " + s);
            }
        };
        store.Flush();
        SafeFile.StepHook = null;
        // Flush returned normally although the hook threw, so a failed write does not reach the
        // caller and the change stays marked as unsaved.
        Assert.True(store.IsDirty);

        // The backup is a whole earlier version too, never cut short by the stop.
        Assert.True(PrefStore.TryParse(File.ReadAllBytes(SafeFile.BackupPath(FilePath)), out var backup, out _, out _));
        Assert.InRange(backup!["Activity"], 1, 2);
        var reloaded = new PrefStore(FilePath);
        Assert.InRange(reloaded.GetInt("Activity"), 2, 3);
        Assert.DoesNotContain(Lines, l => l.Contains("unreadable"));
    }
}
