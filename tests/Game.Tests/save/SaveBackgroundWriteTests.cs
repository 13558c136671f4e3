using System.Diagnostics;
using Brackwater.Engine;
using Brackwater.Engine.IO;
using Brackwater.Game.Save;

namespace Brackwater.Game.Tests.Save;

/// <summary>
/// The game writes its save file off the frame: a stalled disk never holds up the event that
/// saved, what is read back meanwhile is the newest record, and the last one is on disk at quit.
/// </summary>
public class SaveBackgroundWriteTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bw-savebg-" + Guid.NewGuid().ToString("N"));
    private readonly ManualResetEventSlim _release = new(false);
    private readonly List<string> _lines;

    public SaveBackgroundWriteTests()
    {
        Runtime.Reset();
        _lines = Log.Capture();
        AppPaths.PersistentData = _dir;
        Directory.CreateDirectory(_dir);
        SaveLoadData.WritesInBackground = true;
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        _release.Set();
        SaveLoadData.Flush();
        SaveLoadData.WritesInBackground = false;
        SafeFile.StepHook = null;
        Log.RestoreConsole();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }

        _release.Dispose();
    }

    private static GameData WithCoins(int coins) => new() { m_PlayerData = new PlayerData(coins) };

    private static int CoinsOnDisk() => GameDataCodec.Decode(File.ReadAllBytes(SaveLoadData.FilePath)).m_PlayerData!.PlayerCoins;

    [Fact]
    public void SavesReturnWhileTheDiskStallsAndTheNewestRecordIsOnDiskAtQuit()
    {
        SaveLoadData.SaveData(WithCoins(1));
        SaveLoadData.Flush();
        int callerThread = Environment.CurrentManagedThreadId;
        int writerThread = -1;
        int writes = 0;
        int stalled = 0;

        // The disk holds the next write until the test lets it go (or, should a save wait for
        // it, until the stall gives up, which the check below then sees).
        SafeFile.StepHook = step =>
        {
            if (step == "write-temp" && Interlocked.Increment(ref writes) == 1)
            {
                Volatile.Write(ref stalled, 1);
                Volatile.Write(ref writerThread, Environment.CurrentManagedThreadId);
                _release.Wait(TimeSpan.FromSeconds(20));
                Volatile.Write(ref stalled, 0);
            }
        };

        foreach (int coins in new[] { 11, 111, 1111 })
        {
            Assert.True(SaveLoadData.SaveData(WithCoins(coins)));
        }

        Assert.True(SaveLoadData.IsWriting, "the save did not go to the background writer");
        Assert.Equal(1111, SaveLoadData.LoadData()!.m_PlayerData!.PlayerCoins);
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref writerThread) >= 0, TimeSpan.FromSeconds(10)), "the write never reached the disk");
        Assert.True(Volatile.Read(ref stalled) == 1, "the saves returned only once the disk let the write go");
        Assert.Equal(1, CoinsOnDisk());

        _release.Set();
        SaveLoadData.Flush();
        Assert.False(SaveLoadData.IsWriting);
        Assert.NotEqual(callerThread, writerThread);
        Assert.Equal(1111, CoinsOnDisk());

        // The stalled write and at most one more: the records handed in meanwhile wait as one.
        Assert.InRange(writes, 1, 2);
    }

    [Fact]
    public void AFailedBackgroundWriteIsToldOnceKeepsTheRecordAndIsWrittenAtQuit()
    {
        int failures = 2;
        SafeFile.StepHook = step =>
        {
            if (step == "write-temp" && Interlocked.Decrement(ref failures) >= 0)
            {
                throw new IOException("the disk is full");
            }
        };

        SaveLoadData.SaveData(WithCoins(5));
        SpinUntilIdle();
        SaveLoadData.SaveData(WithCoins(6));
        SpinUntilIdle();

        // Neither write reached the disk; the newest record is still what a load finds.
        Assert.False(File.Exists(SaveLoadData.FilePath));
        Assert.True(SaveLoadData.AnythingToLoad());
        Assert.Equal(6, SaveLoadData.LoadData()!.m_PlayerData!.PlayerCoins);

        SaveLoadData.Flush();
        Assert.Equal(6, CoinsOnDisk());
        Assert.Single(_lines, l => l.StartsWith("warning: the save file cannot be written", StringComparison.Ordinal));
    }

    private static void SpinUntilIdle()
    {
        var clock = Stopwatch.StartNew();
        while (SaveLoadData.IsWriting && clock.ElapsedMilliseconds < 10000)
        {
            Thread.Sleep(1);
        }
    }
}
