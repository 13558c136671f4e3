/*
 * Puts damaged, missing, oversized or odd things at the preference file's name or its backup's
 * name, then checks which values PrefStore comes up with and how often it warns. A typical test
 * lays out files in a temporary folder, opens a store, compares values and counts the logged lines
 * that start with "warning:". Lines gathers the output of every store opened in a test, so it is
 * cleared where a later opening is to be judged alone. These stores leave WritesInBackground
 * unset, and changes are written by calling Flush.
 */
using Brackwater.Engine;
using Brackwater.Engine.IO;
using Brackwater.TestSupport;

namespace Brackwater.Engine.Tests.PrefFiles;

public class PrefFileSafetyTests : EngineTest, IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bw-prefsafe-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_dir, PrefStore.FileName);

    private string BackupPath => SafeFile.BackupPath(FilePath);

    /// <summary>
    /// A lazy query over Lines, run afresh at each use, so clearing Lines also empties this.
    /// </summary>
    private IEnumerable<string> Warnings => Lines.Where(l => l.StartsWith("warning:", StringComparison.Ordinal));

    /// <summary>
    /// The hook is static, so one that still throws after a failed assertion would break the writes
    /// of later tests.
    /// </summary>
    public new void Dispose()
    {
        GC.SuppressFinalize(this);
        SafeFile.StepHook = null;
        OddFiles.Clear(_dir);
        base.Dispose();
    }

    /// <summary>
    /// Takes the inside of the values object without its braces: "Cash": 5 becomes {"version": 1,
    /// "values": {"Cash": 5}}.
    /// </summary>
    private static string Json(string values) => "{\"version\": 1, \"values\": {" + values + "}}";

    /// <summary>
    /// Also creates the folder, so callers can place something at FilePath straight afterwards.
    /// </summary>
    private void WriteBackup(int unlock)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(BackupPath, Json($"\"UnlockLevel\": {unlock}"));
    }

    /// <summary>Opens the store on a worker so that a hang fails the test instead of stopping the run.</summary>
    private PrefStore OpenWithin(TimeSpan limit) => OddFiles.Within(limit, () => new PrefStore(FilePath), "opening the preferences");

    [Fact]
    public void ACorruptFileIsRecoveredFromTheBackupAndWrittenBackSoTheNextStartIsClean()
    {
        WriteBackup(6);
        File.WriteAllText(FilePath, "{ torn");
        Assert.Equal(6, new PrefStore(FilePath).GetInt("UnlockLevel"));
        Assert.Single(Warnings);
        // Nothing has called Flush, so opening the store must itself have written the recovered
        // values back to the main file.
        Assert.True(PrefStore.TryParse(File.ReadAllBytes(FilePath), out var values, out _, out _));
        Assert.Equal(6, values!["UnlockLevel"]);

        Lines.Clear();
        Assert.Equal(6, new PrefStore(FilePath).GetInt("UnlockLevel"));
        Assert.Empty(Warnings);
        // The torn file was set aside under a .corrupt- name by the first opening; the second
        // found a good file and added no other.
        Assert.Single(Directory.GetFiles(_dir, PrefStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void OnlyTheNewestFewUnreadableCopiesAreKept()
    {
        WriteBackup(2);
        // Each round relies on the opening before it having recovered from the same backup, so the
        // backup must survive all of them.
        for (int i = 0; i < SafeFile.KeptAsideLimit + 3; i++)
        {
            File.WriteAllText(FilePath, "broken " + i);
            Assert.Equal(2, new PrefStore(FilePath).GetInt("UnlockLevel"));
        }

        // The expected list fits a limit of 3: i runs from 0 to 5, and the copies of rounds 0 to 2
        // are dropped. Sorting by content avoids relying on how the copies are named.
        var kept = Directory.GetFiles(_dir, PrefStore.FileName + ".corrupt-*").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal<string>(["broken 3", "broken 4", "broken 5"], kept);
    }

    [Fact]
    public void AMissingFileNextToABackupLoadsItWithOneWarningAndRestoresTheFile()
    {
        WriteBackup(4);
        Assert.Equal(4, new PrefStore(FilePath).GetInt("UnlockLevel"));
        Assert.Single(Warnings, w => w.Contains("missing", StringComparison.Ordinal));
        Assert.True(File.Exists(FilePath));
    }

    [Theory]
    [InlineData(false, "its backup was unreadable")]
    [InlineData(true, "without a backup")]
    public void AFolderAtTheBackupNameDoesNotBlockWritesAndIsToldOnce(bool fileExists, string told)
    {
        Directory.CreateDirectory(BackupPath);
        if (fileExists)
        {
            File.WriteAllText(FilePath, Json("\"Cash\": 5"));
        }

        var store = new PrefStore(FilePath);
        for (int i = 1; i <= 5; i++)
        {
            store.SetInt("Cash", i * 10);
            store.Flush();
            Assert.False(store.IsDirty);
        }

        Assert.Equal(50, new PrefStore(FilePath).GetInt("Cash"));
        // The wording depends on whether a main file was there at the start. The two checks
        // together allow this one warning and no other across both openings and all five writes.
        Assert.Single(Warnings, w => w.Contains(told, StringComparison.Ordinal));
        Assert.Single(Warnings);
    }

    [Fact]
    public void AFolderAtTheFileNameSendsProgressToTheBackupNameWithOneWarning()
    {
        WriteBackup(3);
        Directory.CreateDirectory(FilePath);
        var store = new PrefStore(FilePath);
        Assert.Equal(3, store.GetInt("UnlockLevel"));
        for (int i = 4; i <= 8; i++)
        {
            store.SetInt("UnlockLevel", i);
            store.Flush();
            // A clean store after Flush means the value was accepted at the backup name, as the
            // folder still holds the main one.
            Assert.False(store.IsDirty);
        }

        Assert.Single(Warnings);
        Lines.Clear();
        Assert.Equal(8, new PrefStore(FilePath).GetInt("UnlockLevel"));
        // The folder is still in the way, so a new store warns again; "once" holds for each store,
        // not for good.
        Assert.Single(Warnings);
        Assert.True(Directory.Exists(FilePath), "the folder is the player's; it is left alone");
    }

    [Fact]
    public void FoldersAtBothNamesAreToldOnceAndTheValuesStayInMemory()
    {
        OddFiles.Make("folder", FilePath);
        OddFiles.Make("folder", BackupPath);
        var store = new PrefStore(FilePath);
        for (int i = 1; i <= 5; i++)
        {
            store.SetInt("Cash", i);
            store.Flush();
        }

        // With nowhere to write, the store has to stay dirty and keep the newest value; five
        // failed flushes still add up to one warning.
        Assert.True(store.IsDirty);
        Assert.Equal(5, store.GetInt("Cash"));
        Assert.Single(Warnings);
    }

    [Fact]
    public void AFailingWriteIsToldOnceAndRetriedQuietly()
    {
        var store = new PrefStore(FilePath);
        // Throws at whichever step comes first, so no write can get through while the hook is set.
        SafeFile.StepHook = s => throw new IOException("disk full at " + s);
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("Cash", i + 1);
            store.Flush();
        }

        Assert.True(store.IsDirty);
        Assert.Single(Warnings);
        SafeFile.StepHook = null;
        // No new SetInt is needed: the store is still dirty from the failed attempts, so this
        // Flush writes the last value, 5.
        store.Flush();
        Assert.Equal(5, new PrefStore(FilePath).GetInt("Cash"));
    }

    [Theory]
    [MemberData(nameof(OddKinds))]
    public void AnOddFileAtTheNameGivesOneWarningTheBackupAndNoHang(string kind)
    {
        WriteBackup(5);
        OddFiles.Make(kind, FilePath);
        // The time limit turns a hang into a failure, and the allocation budget catches an opening
        // that reads far more than it should.
        var store = OddFiles.Within(TimeSpan.FromSeconds(10), () => new PrefStore(FilePath), "opening the preferences", out long allocated);
        Assert.InRange(allocated, 0, OddFiles.OpeningBudgetBytes);
        Assert.Equal(5, store.GetInt("UnlockLevel"));
        Assert.Single(Warnings);
        // Opens the backup as if it were a main file, which shows that it still parses and kept
        // its value.
        Assert.Equal(5, new PrefStore(BackupPath).GetInt("UnlockLevel"));

        // Written back at once, so the next start is clean; only a folder cannot be replaced.
        Lines.Clear();
        Assert.Equal(5, new PrefStore(FilePath).GetInt("UnlockLevel"));
        Assert.Equal(kind == "folder" ? 1 : 0, Warnings.Count());

        // And the game goes on writing.
        store.SetInt("Cash", 1);
        store.Flush();
        Lines.Clear();
        // For a folder this value has to come by way of the backup name, since the folder is never
        // replaced; for the other kinds it comes from the file itself.
        Assert.Equal(1, new PrefStore(FilePath).GetInt("Cash"));
    }

    /// <summary>The kinds this system can make; "empty" and "broken-link" read as empty or missing, tried elsewhere.</summary>
    public static TheoryData<string> OddKinds() => new(OddFiles.Kinds.Where(k => k is not "empty" and not "broken-link" && OddFiles.Supported(k)));

    private static readonly string[] OddKindsWithoutBackupNames = ["fifo", "link-to-zero", "folder"];

    /// <summary>
    /// Kinds this system cannot make are left out, so the number of cases differs between systems.
    /// </summary>
    public static TheoryData<string> OddKindsWithoutBackup() => new(OddKindsWithoutBackupNames.Where(OddFiles.Supported));

    [Theory]
    [MemberData(nameof(OddKindsWithoutBackup))]
    public void AnOddFileAtTheNameWithoutBackupStartsEmptyWithOneWarning(string kind)
    {
        OddFiles.Make(kind, FilePath);
        Assert.Equal(0, OpenWithin(TimeSpan.FromSeconds(10)).Count);
        // KindOf looks at the path after the opening, so the check relies on the odd file still
        // being there and on the warning using FileProbe's own wording for it.
        Assert.Single(Warnings, w => w.Contains(FileProbe.Describe(FileProbe.KindOf(FilePath)), StringComparison.Ordinal));
    }

    [Fact]
    public void AFileOverTheSizeLimitIsUnreadableAndNotReadWhole()
    {
        Directory.CreateDirectory(_dir);
        // Each entry takes 7 characters plus its number twice, so 70,000 entries come to about
        // 1.17 million characters. They are all ASCII, so the length in characters equals the size
        // in bytes.
        var big = Json("\"A\": 1" + string.Concat(Enumerable.Range(0, 70_000).Select(i => $", \"K{i}\": {i}")));
        // Guards the test itself: if the limit grew past this text, the test would stop here
        // instead of checking a file that is allowed.
        Assert.True(big.Length > PrefStore.MaxFileBytes);
        File.WriteAllText(FilePath, big);
        Assert.Equal(0, new PrefStore(FilePath).Count);
        Assert.Single(Warnings, w => w.Contains($"more than the {PrefStore.MaxFileBytes} bytes", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("\"Cash\": 40", 40)]
    [InlineData("\"Cash\": 40, \"Activity\": 2", 40)]
    public void AByteOrderMarkAtTheStartIsValid(string values, int cash)
    {
        Directory.CreateDirectory(_dir);
        // GetBytes does not emit a byte order mark, so its three UTF-8 bytes are put in front by
        // hand.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(Json(values))]);
        Assert.Equal(cash, new PrefStore(FilePath).GetInt("Cash"));
        Assert.Empty(Warnings);
        // No copy set aside means the file was read as it stood and not recovered.
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    /// <summary>
    /// A key is named once however often it repeats, as the third case shows. In the second case
    /// Activity comes before Cash both by where its repeat stands in the text and by the alphabet.
    /// </summary>
    [Theory]
    [InlineData("\"Cash\": 1, \"Cash\": 2", "'Cash'", 2)]
    [InlineData("\"Cash\": 1, \"Activity\": 3, \"Activity\": 4, \"Cash\": 9", "'Activity', 'Cash'", 9)]
    [InlineData("\"Cash\": 1, \"Cash\": 2, \"Cash\": 3", "'Cash'", 3)]
    public void ADuplicateKeyWarnsOnceAndTheLastValueWins(string values, string named, int cash)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, Json(values));
        Assert.Equal(cash, new PrefStore(FilePath).GetInt("Cash"));
        Assert.Contains("names " + named + " more than once", Assert.Single(Warnings), StringComparison.Ordinal);
    }
}
