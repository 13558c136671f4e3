using Brackwater.Engine.Content;
using Brackwater.Fuzz;
using Brackwater.TestSupport;

namespace Brackwater.Engine.Tests.Content;

public class ContentFuzzTests : EngineTest
{
    [Fact]
    public void AFewHundredMutantsOfTheShippedContentGiveErrorsButNeverACrashOrAHang()
    {
        var shipped = ContentPaths.Locate() ?? throw new InvalidOperationException("the content folder was not found");
        // The run's own count of slow cases is a wall-clock figure, for the hand-run fuzzer; here a
        // case that never ends fails the run through the watchdog, and bounded work is the memory bound.
        var summary = OddFiles.Within(TimeSpan.FromMinutes(5), () => ContentFuzz.Run(cases: 300, seed: 20261224, shipped), "the content fuzz run");
        Assert.Equal(300, summary.Cases);
        Assert.Equal(0, summary.Crashes);
        Assert.InRange(summary.Errors, 100, 300);
        Assert.True(summary.MaxMb < 300, $"a case allocated {summary.MaxMb:F0} MB");
    }
}
