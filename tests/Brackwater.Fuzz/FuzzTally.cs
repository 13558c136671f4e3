using System.Diagnostics;
using System.Globalization;
using Brackwater.Engine;

namespace Brackwater.Fuzz;

/// <summary>
/// Runs a target's cases one by one, each on a worker with a time limit, and keeps the figures:
/// crashes (an exception out of the game's code), hangs, warnings logged, time and memory
/// allocated per case, and named faults the target notes itself.
/// </summary>
public sealed class FuzzTally
{
    private const int ShownFaults = 5;
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(5);

    private readonly string _target;
    private readonly SortedDictionary<string, int> _notes = new(StringComparer.Ordinal);
    private int _cases;
    private int _crashes;
    private int _hangs;
    private long _warnings;
    private int _maxWarnings;
    private double _maxMs;
    private double _maxMb;
    private int _shown;

    public FuzzTally(string target) => _target = target;

    /// <summary>A case that hung still holds the game's shared state, so no further case can run.</summary>
    public bool Stopped { get; private set; }

    public int Warnings { get; private set; }

    /// <summary>Runs one case; <paramref name="describe"/> names it when it fails.</summary>
    public void Run(Action body, Func<string> describe)
    {
        var lines = Log.Capture();
        double ms = 0;
        double mb = 0;
        Exception? crash = null;
        var task = Task.Run(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            try
            {
                body();
            }
            catch (Exception e)
            {
                crash = e;
            }

            ms = clock.Elapsed.TotalMilliseconds;
            mb = (GC.GetAllocatedBytesForCurrentThread() - before) / (1024.0 * 1024.0);
        });

        _cases++;
        if (!task.Wait(HangLimit))
        {
            _hangs++;
            Stopped = true;
            Show("hang", describe());
            return;
        }

        Warnings = lines.Count(l => l.StartsWith("warning:", StringComparison.Ordinal));
        _warnings += Warnings;
        _maxWarnings = Math.Max(_maxWarnings, Warnings);
        _maxMs = Math.Max(_maxMs, ms);
        _maxMb = Math.Max(_maxMb, mb);
        if (Warnings > 1)
        {
            Note("over_one_warning", describe);
        }

        if (crash is not null)
        {
            _crashes++;
            Show("crash", describe() + ": " + crash);
        }
    }

    /// <summary>Counts a fault the target found after a case (a lost backup, a lost write, …).</summary>
    public void Note(string fault, Func<string> describe, bool show = true)
    {
        _notes[fault] = _notes.GetValueOrDefault(fault) + 1;
        if (show)
        {
            Show(fault, describe());
        }
    }

    public FuzzSummary Summary()
    {
        var extra = string.Join(' ', _notes.Select(n => $"{n.Key}={n.Value}").Prepend($"max_warnings={_maxWarnings}"));
        return new FuzzSummary(_target, _cases, _crashes, _hangs, _warnings, _maxMs, _maxMb, extra);
    }

    private void Show(string what, string detail)
    {
        if (_shown++ < ShownFaults)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fuzz {_target}: {what} in case {_cases}: {detail}"));
        }
    }
}
