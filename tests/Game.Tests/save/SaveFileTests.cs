/*
 * Checks that player coins survive a missing save file, a corrupt one and a write stopped partway.
 * The constructor resets the runtime, starts log capture and points the persistent data path at a
 * fresh temp folder, and Dispose clears the shared hook and removes the folder. The tests save
 * through SaveLoadData, damage the file or stop SafeFile through its StepHook, then load again and
 * judge by the coins, the files in the folder and the captured log lines.
 */
using Brackwater.Engine;
using Brackwater.Engine.IO;
using Brackwater.Game.Save;

namespace Brackwater.Game.Tests.Save;

public class SaveFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bw-save-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _lines;

    public SaveFileTests()
    {
        Runtime.Reset();
        _lines = Log.Capture();
        AppPaths.PersistentData = _dir;
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        // The hook is static, so one left over from a failed test would go on throwing inside
        // later saves.
        SafeFile.StepHook = null;
        Log.RestoreConsole();
        // A test that saves nothing can end without the folder ever having been created.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private static GameData WithCoins(int coins) => new() { m_PlayerData = new PlayerData(coins) };

    [Fact]
    public void MissingFileLogsNoFileFound()
    {
        Assert.False(SaveLoadData.FileCheck());
        Assert.Null(SaveLoadData.LoadData());
        Assert.Contains("error: No File Found", _lines);
    }

    [Fact]
    public void CorruptFileIsKeptAsideWithAWarningAndTheBackupIsUsed()
    {
        SaveLoadData.SaveData(WithCoins(5));
        // The second save pushes the 5 into the backup, so the main file holds 9 when it is
        // overwritten below and only the backup can give 5.
        SaveLoadData.SaveData(WithCoins(9));
        File.WriteAllBytes(SaveLoadData.FilePath, [0, 1, 2, 3]);
        var data = SaveLoadData.LoadData();
        Assert.Equal(5, data!.m_PlayerData!.PlayerCoins);
        Assert.Single(_lines, l => l.StartsWith("warning: the save file could not be read"));
        var aside = Directory.GetFiles(_dir, SaveLoadData.FileName + ".corrupt-*");
        Assert.Equal(new byte[] { 0, 1, 2, 3 }, File.ReadAllBytes(Assert.Single(aside)));
    }

    [Fact]
    public void CorruptFileWithoutBackupGivesNothingButIsNeverDeleted()
    {
        // No save has run, so the folder has to be made by hand and there is no backup to fall
        // back on.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SaveLoadData.FilePath, "not a save");
        Assert.Null(SaveLoadData.LoadData());
        Assert.True(File.Exists(SaveLoadData.FilePath));
        Assert.Single(Directory.GetFiles(_dir, SaveLoadData.FileName + ".corrupt-*"));
    }

    [Theory]
    [InlineData("write-temp")]
    [InlineData("flush-temp")]
    [InlineData("verify-temp")]
    [InlineData("backup")]
    [InlineData("flush-backup")]
    [InlineData("backup-swap")]
    [InlineData("swap")]
    [InlineData("done")]
    public void AWriteStoppedAtAnyStepLoadsTheOldOrTheNewRecordNeverDefaults(string step)
    {
        Assert.True(SaveLoadData.SaveData(WithCoins(0)));
        // After two saves the main file holds 1 and the backup 0, so the third save has a whole
        // record to replace in both places.
        Assert.True(SaveLoadData.SaveData(WithCoins(1)));
        SafeFile.StepHook = s =>
        {
            if (s == step)
            {
                throw new IOException("crash at " + s);
            }
        };
        // The hook's IOException must stay inside SaveData, since escaping here would fail the
        // test.
        SaveLoadData.SaveData(WithCoins(2));
        SafeFile.StepHook = null;

        // The backup is a whole earlier record too, never cut short by the stop.
        var backup = GameDataCodec.Decode(File.ReadAllBytes(SafeFile.BackupPath(SaveLoadData.FilePath)));
        Assert.InRange(backup.m_PlayerData!.PlayerCoins, 0, 1);
        var loaded = SaveLoadData.LoadData();
        Assert.NotNull(loaded);
        // Stopped before the swap the load gives 1, after it 2; a 0 would mean the last finished
        // save was lost.
        Assert.InRange(loaded!.m_PlayerData!.PlayerCoins, 1, 2);
        Assert.DoesNotContain(_lines, l => l.Contains("could not be read"));
    }
}
