using BenchmarkDotNet.Attributes;
using Tarn;

namespace Brackwater.Bench;

/// <summary>
/// The game manager's tick chain against the cheapest possible dispatch: a plain loop over an
/// array holding the very same delegates. The chain should cost little more and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TickChainBenchmarks
{
    private readonly GameManager.TickUpdate _chain = new();
    private Action[] _plain = [];
    private Participant[] _participants = [];

    [Params(10_000)]
    public int Entries { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _participants = new Participant[Entries];
        _plain = new Action[Entries];
        _chain.Clear();
        for (int i = 0; i < Entries; i++)
        {
            _participants[i] = new Participant();
            Action tick = _participants[i].TickUpdate;
            _plain[i] = tick;
            _chain.Add(tick);
        }
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var plain = _plain;
        for (int i = 0; i < plain.Length; i++)
        {
            plain[i]();
        }
    }

    [Benchmark]
    public void TickChainRun() => _chain.Run();

    private sealed class Participant
    {
        private int _ticks;

        public void TickUpdate() => _ticks++;
    }
}
