using System.Diagnostics;
using System.Globalization;
using Brackwater.Engine;

namespace Brackwater;

/// <summary>
/// Measures frame cost and bytes allocated per frame over the frames after a warm-up,
/// printed at exit as one "stats:" line; on request also the frame work that allocated most.
/// The plain figures are cold: they include the frames that wait on the JIT. The steady ones
/// come from a replay of the same run when the host can give one, and otherwise from the
/// frames in which nothing in the process was compiled.
/// </summary>
public sealed class FrameStats
{
    public const int WarmupFrames = 60;

    /// <summary>How many allocating sites the report lists.</summary>
    public const int ReportedSites = 12;

    private readonly Stopwatch _clock = new();
    private readonly bool _allocReport;
    private long _allocStart;
    private long _frameStart;
    private long _largestFrame;
    private int _allocatingFrames;
    private int _measured;
    private int _total;
    private long _frameClock;
    private long _frameBytes;
    private long _frameCompiled;
    private long _quietTicks;
    private long _quietBytes;
    private int _quiet;
    private long _endBytes = -1;

    public FrameStats(bool allocReport = false)
    {
        _allocReport = allocReport;
    }

    public void BeforeFrame()
    {
        _total++;
        if (_total == WarmupFrames + 1)
        {
            if (_allocReport)
            {
                AllocationProfile.Clear();
                AllocationProfile.Enabled = true;
            }

            _allocStart = GC.GetAllocatedBytesForCurrentThread();
            _clock.Restart();
        }

        if (_allocReport)
        {
            _frameStart = GC.GetAllocatedBytesForCurrentThread();
        }

        _frameCompiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        _frameBytes = GC.GetAllocatedBytesForCurrentThread();
        _frameClock = Stopwatch.GetTimestamp();
    }

    public void AfterFrame()
    {
        if (_total > WarmupFrames)
        {
            long ticks = Stopwatch.GetTimestamp() - _frameClock;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - _frameBytes;
            _measured++;
            if (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) == _frameCompiled)
            {
                _quiet++;
                _quietTicks += ticks;
                _quietBytes += allocated;
            }

            if (_allocReport)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread() - _frameStart;
                if (bytes > 0)
                {
                    _allocatingFrames++;
                    _largestFrame = Math.Max(_largestFrame, bytes);
                }
            }
        }
    }

    public int Frames => _total;

    public double MicrosecondsPerFrame => _measured == 0 ? 0 : _clock.Elapsed.TotalMicroseconds / _measured;

    public double BytesPerFrame => _measured == 0 ? 0 : ((_endBytes >= 0 ? _endBytes : GC.GetAllocatedBytesForCurrentThread()) - _allocStart) / (double)_measured;

    /// <summary>Freezes the figures at the end of the measured run, before anything else runs on the thread.</summary>
    public void End()
    {
        if (_endBytes < 0)
        {
            _clock.Stop();
            _endBytes = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    /// <summary>Frames measured after the warm-up in which the JIT compiled nothing.</summary>
    public int QuietFrames => _quiet;

    public double QuietMicrosecondsPerFrame => _quiet == 0 ? 0 : _quietTicks * 1e6 / Stopwatch.Frequency / _quiet;

    public double QuietBytesPerFrame => _quiet == 0 ? 0 : _quietBytes / (double)_quiet;

    /// <summary>Writes the summary line and, when asked for, the allocation report under it.</summary>
    public void Report()
    {
        Log.Raw(Line());
        foreach (var line in AllocLines())
        {
            Log.Raw(line);
        }
    }

    /// <summary>The summary line, its steady figures from this run's frames that compiled nothing.</summary>
    public string Line()
    {
        End();
        return Line(QuietMicrosecondsPerFrame, QuietBytesPerFrame);
    }

    /// <summary>The summary line, its steady figures from a replay of the same run.</summary>
    public string Line(FrameStats replay)
    {
        End();
        replay.End();
        return Line(replay.MicrosecondsPerFrame, replay.BytesPerFrame);
    }

    private string Line(double steadyMicroseconds, double steadyBytes) => string.Create(
        CultureInfo.InvariantCulture,
        $"stats: frames={_total} frame_us={MicrosecondsPerFrame:0.0} alloc_bytes_per_frame={BytesPerFrame:0.0} steady_frame_us={steadyMicroseconds:0.0} steady_alloc_bytes_per_frame={steadyBytes:0.0}");

    /// <summary>One "stats: alloc" line per site that allocated, largest first; empty without the report.</summary>
    public List<string> AllocLines()
    {
        var lines = new List<string>();
        if (!_allocReport || _measured == 0)
        {
            return lines;
        }

        AllocationProfile.Enabled = false;
        lines.Add(string.Create(
            CultureInfo.InvariantCulture,
            $"stats: alloc frames_allocating={_allocatingFrames} of {_measured} largest_frame_bytes={_largestFrame}"));
        foreach (var site in AllocationProfile.Top(ReportedSites))
        {
            lines.Add(string.Create(
                CultureInfo.InvariantCulture,
                $"stats: alloc {AllocationProfile.SiteName(site.Site)} bytes_per_frame={site.Bytes / (double)_measured:0.0} in_frames={site.Frames}"));
        }

        // What no measured piece of work claimed: the host's own loop and anything not yet bracketed.
        End();
        long unclaimed = _endBytes - _allocStart - AllocationProfile.TotalBytes;
        if (unclaimed > 0)
        {
            lines.Add(string.Create(
                CultureInfo.InvariantCulture,
                $"stats: alloc unattributed bytes_per_frame={unclaimed / (double)_measured:0.0}"));
        }

        return lines;
    }
}
