using System.Diagnostics;
using System.Globalization;
using Brackwater.Engine;

namespace Brackwater;

/// <summary>
/// Measures frame cost and bytes allocated per frame over the frames after a warm-up,
/// printed at exit as one "stats:" line; on request also the frame work that allocated most.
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
    }

    public void AfterFrame()
    {
        if (_total > WarmupFrames)
        {
            _measured++;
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

    public double BytesPerFrame => _measured == 0 ? 0 : (GC.GetAllocatedBytesForCurrentThread() - _allocStart) / (double)_measured;

    /// <summary>Writes the summary line and, when asked for, the allocation report under it.</summary>
    public void Report()
    {
        Log.Raw(Line());
        foreach (var line in AllocLines())
        {
            Log.Raw(line);
        }
    }

    public string Line()
    {
        _clock.Stop();
        return string.Create(
            CultureInfo.InvariantCulture,
            $"stats: frames={_total} frame_us={MicrosecondsPerFrame:0.0} alloc_bytes_per_frame={BytesPerFrame:0.0}");
    }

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

        return lines;
    }
}
