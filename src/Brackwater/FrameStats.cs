using System.Diagnostics;
using System.Globalization;

namespace Brackwater;

/// <summary>
/// Measures frame cost and bytes allocated per frame over the frames after a warm-up,
/// printed at exit as one "stats:" line.
/// </summary>
public sealed class FrameStats
{
    public const int WarmupFrames = 60;

    private readonly Stopwatch _clock = new();
    private long _allocStart;
    private int _measured;
    private int _total;

    public void BeforeFrame()
    {
        _total++;
        if (_total == WarmupFrames + 1)
        {
            _allocStart = GC.GetAllocatedBytesForCurrentThread();
            _clock.Restart();
        }
    }

    public void AfterFrame()
    {
        if (_total > WarmupFrames)
        {
            _measured++;
        }
    }

    public int Frames => _total;

    public double MicrosecondsPerFrame => _measured == 0 ? 0 : _clock.Elapsed.TotalMicroseconds / _measured;

    public double BytesPerFrame => _measured == 0 ? 0 : (GC.GetAllocatedBytesForCurrentThread() - _allocStart) / (double)_measured;

    public string Line()
    {
        _clock.Stop();
        return string.Create(
            CultureInfo.InvariantCulture,
            $"stats: frames={_total} frame_us={MicrosecondsPerFrame:0.0} alloc_bytes_per_frame={BytesPerFrame:0.0}");
    }
}
