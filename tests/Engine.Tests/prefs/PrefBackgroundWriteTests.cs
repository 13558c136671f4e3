/*
 * Drives a PrefStore with WritesInBackground set and checks what ends up in a temporary folder.
 * Each test hands its store to Prefs.Use, changes values and calls Frames until the write delay
 * has passed and a worker takes the write. SafeFile.StepHook is static, and the tests use it to
 * stall or fail the "write-temp" step. Results are read through a second PrefStore on the same
 * path, so only what reached the disk counts.
 */
using Brackwater.Engine.IO;

namespace Brackwater.Engine.Tests.PrefFiles;

/// <summary>
/// The game's preference writes run off the frame: a slow disk never holds a frame up, the
/// newest values win, and the last write is on disk when the game quits.
/// </summary>
public class PrefBackgroundWriteTests : EngineTest, IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bw-prefbg-" + Guid.NewGuid().ToString("N"));
    private readonly ManualResetEventSlim _release = new(false);

    private string FilePath => Path.Combine(_dir, PrefStore.FileName);

    /// <summary>
    /// The event is set first, so a worker still held in the hook after a failed assertion is let
    /// go before the folder is deleted and the event disposed. The hook is static and has to be
    /// cleared, or it would act on the writes of later tests.
    /// </summary>
    public new void Dispose()
    {
        GC.SuppressFinalize(this);
        _release.Set();
        SafeFile.StepHook = null;
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }

        _release.Dispose();
        base.Dispose();
    }

    [Fact]
    public void FramesRunOnWhileTheDiskIsSlowAndTheNewestValuesReachItAtQuit()
    {
        Directory.CreateDirectory(_dir);
        var store = new PrefStore(FilePath) { WritesInBackground = true, WriteDelay = 0.1 };
        Prefs.Use(store);
        int writerThread = -1;
        int stalled = 0;

        // The disk stalls the first write until the test lets it go (or, should a frame wait for
        // it, until the stall gives up, which the check below then sees).
        SafeFile.StepHook = step =>
        {
            // Only the first write stalls: once writerThread holds an id, later writes pass
            // straight through.
            if (step == "write-temp" && writerThread < 0)
            {
                // Raised before writerThread is published, so a test that sees the thread id also
                // sees stalled at 1, unless the wait has already ended.
                Volatile.Write(ref stalled, 1);
                Volatile.Write(ref writerThread, Environment.CurrentManagedThreadId);
                _release.Wait(TimeSpan.FromSeconds(20));
                Volatile.Write(ref stalled, 0);
            }
        };

        store.SetInt("Activity", 1);
        Frames(30);
        Assert.True(store.IsWriting, "the write did not start in the background");
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref writerThread) >= 0, TimeSpan.FromSeconds(10)), "the write never reached the disk");
        Assert.True(Volatile.Read(ref stalled) == 1, "the frames ran on only once the disk let the write go");
        Assert.NotEqual(Environment.CurrentManagedThreadId, writerThread);

        // Changes made while the disk is busy wait as one newest copy.
        store.SetInt("Activity", 2);
        Frames(10);
        store.SetInt("Activity", 3);
        Frames(10);

        // The held write has to be let go before Flush, because the checks below expect both it
        // and the waiting copy to be done when Flush returns. The value 2 was replaced by 3 while
        // waiting, so 3 is what the file must hold.
        _release.Set();
        store.Flush();
        Assert.False(store.IsWriting);
        Assert.Equal(3, new PrefStore(FilePath).GetInt("Activity"));
    }

    [Fact]
    public void AFailedBackgroundWriteIsToldOnceAndTriedAgain()
    {
        Directory.CreateDirectory(_dir);
        var store = new PrefStore(FilePath) { WritesInBackground = true, WriteDelay = 0.1 };
        Prefs.Use(store);
        var lines = Log.Capture();
        // The counter goes 2 to 1 and 1 to 0, and both attempts throw; the third reaches -1 and
        // writes. Interlocked is used because the hook runs on the writing thread.
        int failures = 2;
        SafeFile.StepHook = step =>
        {
            if (step == "write-temp" && Interlocked.Decrement(ref failures) >= 0)
            {
                throw new IOException("the disk is full");
            }
        };

        store.SetInt("Cash", 7);
        // Frames lets the next attempt come due and WaitForWrites lets it finish. The cap of 200
        // rounds ends the test with a failure if the store never settles.
        for (int i = 0; i < 200 && (store.IsDirty || store.IsWriting || File.Exists(FilePath) == false); i++)
        {
            Frames(3);
            store.WaitForWrites();
        }

        Log.RestoreConsole();
        Assert.Equal(7, new PrefStore(FilePath).GetInt("Cash"));
        Assert.Single(lines, l => l.StartsWith("warning: preferences cannot be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void HandingAWriteToTheWorkerAllocatesNothingOnTheFrame()
    {
        Directory.CreateDirectory(_dir);
        var store = new PrefStore(FilePath) { WritesInBackground = true, WriteDelay = 0.05 };
        Prefs.Use(store);
        for (int i = 0; i < 40; i++)
        {
            store.SetInt("Key" + i, i);
        }

        // The first write sizes what later writes reuse.
        Frames(10);
        store.WaitForWrites();
        Assert.False(store.IsDirty);

        // The counter covers this thread alone, so what the worker allocates is not measured. Both
        // keys exist already, so the changes replace values and add no entries.
        long before = GC.GetAllocatedBytesForCurrentThread();
        store.SetInt("Key7", 700);
        store.SetInt("Key31", 3100);
        // Stops once the change is handed over, which is when IsDirty falls; waiting for the disk
        // stays outside the measured stretch.
        for (int i = 0; i < 10 && store.IsDirty; i++)
        {
            Frames(1);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(store.IsDirty, "the change was never handed to the worker");
        store.WaitForWrites();
        Assert.Equal(0, allocated);
        var reread = new PrefStore(FilePath);
        Assert.Equal(700, reread.GetInt("Key7"));
        Assert.Equal(3100, reread.GetInt("Key31"));
        // Key39 was not changed after the first write, so finding it shows that the second write
        // carried the whole set.
        Assert.Equal(39, reread.GetInt("Key39"));
    }

    [Fact]
    public void AnUnexpectedFaultInABackgroundWriteIsToldAndTheNextChangeStillReachesTheDisk()
    {
        Directory.CreateDirectory(_dir);
        var store = new PrefStore(FilePath) { WritesInBackground = true, WriteDelay = 0.05 };
        Prefs.Use(store);
        var lines = Log.Capture();
        // One fault: the first attempt takes the counter to 0 and throws, the second takes it to
        // -1 and writes. No further SetInt follows, so the value 7 has to survive the fault inside
        // the store.
        int faults = 1;
        SafeFile.StepHook = step =>
        {
            if (step == "write-temp" && Interlocked.Decrement(ref faults) >= 0)
            {
                throw new InvalidOperationException("a fault nobody planned for");
            }
        };

        store.SetInt("Cash", 7);
        for (int i = 0; i < 200 && (store.IsDirty || store.IsWriting || !File.Exists(FilePath)); i++)
        {
            Frames(3);
            store.WaitForWrites();
        }

        Log.RestoreConsole();
        Assert.Equal(7, new PrefStore(FilePath).GetInt("Cash"));
        Assert.Contains(lines, l => l.Contains("a fault nobody planned for", StringComparison.Ordinal));
    }
}
