using BenchmarkDotNet.Attributes;
using Brackwater.Engine;

namespace Brackwater.Bench;

/// <summary>
/// What a preference change costs the frame it is written in: with the write handed to the
/// worker (as the game runs) and with the write made on the frame's own thread. Every frame
/// changes a value and the write delay is zero, so every frame has a write due.
/// </summary>
[MemoryDiagnoser]
public class PreferenceWriteBenchmarks
{
    private const float Frame = 1f / 60f;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bw-bench-prefs-" + Guid.NewGuid().ToString("N"));
    private PrefStore _store = null!;
    private int _value;

    [Params(true, false)]
    public bool InBackground { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Runtime.IsHeadless = true;
        Log.SetSink(static _ => { });
        Directory.CreateDirectory(_dir);
        _store = new PrefStore(Path.Combine(_dir, PrefStore.FileName)) { WritesInBackground = InBackground, WriteDelay = 0 };
        Prefs.Use(_store);
        Runtime.Run(2, Frame);
    }

    [Benchmark]
    public void FrameWithAChange()
    {
        _store.SetInt("Activity", ++_value);
        Runtime.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Flush();
        Directory.Delete(_dir, recursive: true);
    }
}
