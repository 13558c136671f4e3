/*
 * Exercises GameManager.TickUpdate on its own, without a scene. Tests fill the chain with Entry
 * objects that write their names to one shared log, and RunOnce clears that log, runs the chain
 * once and joins the names into a string to compare. An Entry's Extra hook lets a test change the
 * chain or throw in the middle of a run. Together the tests pin down running in order of adding,
 * duplicates as separate entries, and changes that wait for the next run.
 */
using Tarn;

namespace Brackwater.Game.Tests.Frame;

public class CallbackChainTests : GameTest
{
    private readonly CallLog _log = new();
    private readonly GameManager.TickUpdate _chain = new();

    /// <summary>One object with one operation; what the operation does is set per test.</summary>
    private sealed class Entry(string name, CallLog log)
    {
        public Action? Extra { get; set; }

        /// <summary>
        /// The name is logged before Extra runs, so an entry that throws still shows up in the log.
        /// </summary>
        public void Call()
        {
            log.Add(name);
            Extra?.Invoke();
        }

        public void Other() => log.Add(name + ".Other");
    }

    private Entry[] Entries(string names) => names.Split(',').Select(n => new Entry(n, _log)).ToArray();

    private string RunOnce()
    {
        _log.Clear();
        _chain.Run();
        return string.Join(",", _log.Calls);
    }

    /// <summary>
    /// With A,B,A,C and one removal of A, the later A goes and A,B,C is left; taking the first
    /// would leave B,A,C. Removing something absent, such as C from A,B or B a second time, changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("A,B,C", "", "A,B,C")]
    [InlineData("A,B,A,C", "A", "A,B,C")]
    [InlineData("A,A,A", "A", "A,A")]
    [InlineData("A,B,A,C", "A,A", "B,C")]
    [InlineData("A,B", "C", "A,B")]
    [InlineData("A,B,C", "B,B", "A,C")]
    public void RemovalTakesOutTheLastEqualPairAndLeavesTheRestInOrder(string added, string removed, string expected)
    {
        var byName = new Dictionary<string, Entry>();
        // One Entry per name makes repeated names equal: each use of Call creates a new delegate,
        // and two are equal when they share target and method.
        Entry Get(string n) => byName.TryGetValue(n, out var e) ? e : byName[n] = new Entry(n, _log);
        foreach (var n in added.Split(','))
        {
            _chain.Add(Get(n).Call);
        }

        foreach (var n in removed.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            _chain.Remove(Get(n).Call);
        }

        Assert.Equal(expected, RunOnce());
    }

    [Fact]
    public void RemovalMatchesObjectAndOperationTogether()
    {
        var e = Entries("A,B");
        _chain.Add(e[0].Call);
        _chain.Add(e[0].Other);
        _chain.Add(e[1].Call);

        // B is in the chain through Call only, so matching on the object alone would wrongly
        // remove it here.
        Assert.False(_chain.Remove(e[1].Other));
        Assert.True(_chain.Remove(e[0].Call));

        Assert.Equal("A.Other,B", RunOnce());
    }

    [Fact]
    public void ChangesDuringARunTakeEffectFromTheNextRun()
    {
        var e = Entries("A,B,C,D");
        for (int i = 0; i < 3; i++)
        {
            _chain.Add(e[i].Call);
        }

        // A removes C (not yet run) and appends D; B removes A (already run).
        e[0].Extra = () =>
        {
            _chain.Remove(e[2].Call);
            _chain.Add(e[3].Call);
            e[0].Extra = null;
        };
        e[1].Extra = () =>
        {
            _chain.Remove(e[0].Call);
            e[1].Extra = null;
        };

        // C still runs although A removed it before its turn, and D waits. Both removals and the
        // addition show in the second run.
        Assert.Equal("A,B,C", RunOnce());
        Assert.Equal("B,D", RunOnce());
    }

    [Fact]
    public void AnEntryRemovingItselfRunsOnceAndTheOthersAreNotSkipped()
    {
        var e = Entries("A,B,C");
        foreach (var x in e)
        {
            _chain.Add(x.Call);
        }

        // Taking the first entry out of the list being walked would move B into its place and skip
        // it; B must still run.
        e[0].Extra = () => _chain.Remove(e[0].Call);

        Assert.Equal("A,B,C", RunOnce());
        Assert.Equal("B,C", RunOnce());
        Assert.Equal(2, _chain.Count);
    }

    [Fact]
    public void AddingManyEntriesDuringARunGrowsTheChainWithoutDisturbingTheRun()
    {
        var e = Entries("A,B");
        _chain.Add(e[0].Call);
        _chain.Add(e[1].Call);
        var extra = Entries("x0,x1,x2,x3,x4,x5,x6,x7,x8,x9");
        e[0].Extra = () =>
        {
            foreach (var x in extra)
            {
                _chain.Add(x.Call);
            }

            _chain.Remove(e[1].Call);
            e[0].Extra = null;
        };

        // The ten additions and B's removal happen during A's call, yet this run keeps to the two
        // entries it started with.
        Assert.Equal("A,B", RunOnce());
        Assert.Equal("A,x0,x1,x2,x3,x4,x5,x6,x7,x8,x9", RunOnce());
    }

    [Fact]
    public void AThrowingEntryEndsThatRunWithAnErrorAndTheNextRunStartsAgainFromTheTop()
    {
        var e = Entries("A,B,C");
        foreach (var x in e)
        {
            _chain.Add(x.Call);
        }

        // The hook clears itself before throwing, so the second run gets past B and the error
        // count stays at one.
        e[1].Extra = () =>
        {
            e[1].Extra = null;
            throw new InvalidOperationException("boom");
        };

        // The exception doesn't reach the caller: the chain reports it to Errors and stops there,
        // so C is missing from this run.
        Assert.Equal("A,B", RunOnce());
        var error = Assert.Single(Errors);
        Assert.Contains("tick chain: Entry.Call failed", error);
        Assert.Contains("boom", error);

        Assert.Equal("A,B,C", RunOnce());
        Assert.Single(Errors);
    }

    [Fact]
    public void AnEmptyChainRunsNothing()
    {
        Assert.Equal(string.Empty, RunOnce());
        var e = Entries("A");
        _chain.Add(e[0].Call);
        _chain.Remove(e[0].Call);
        Assert.Equal(string.Empty, RunOnce());
        Assert.True(_chain.IsEmpty);
    }

    [Fact]
    public void RunningAllocatesNothing()
    {
        // A bare counter keeps logging out of the measurement, leaving the chain's own
        // allocations.
        var counter = new Counter();
        for (int i = 0; i < 200; i++)
        {
            _chain.Add(counter.Tick);
        }

        // One run before measuring absorbs first-use costs. It still counts, which is why the
        // total is 200 entries times 1001 runs.
        _chain.Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            _chain.Run();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(200 * 1001, counter.Count);
    }

    private sealed class Counter
    {
        public int Count;

        public void Tick() => Count++;
    }
}
