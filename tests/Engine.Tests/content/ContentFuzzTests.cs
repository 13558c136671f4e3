using Brackwater.Engine.Content;
using Brackwater.Fuzz;

namespace Brackwater.Engine.Tests.Content;

public class ContentFuzzTests : EngineTest
{
    [Fact]
    public void AFewHundredMutantsOfTheShippedContentGiveErrorsButNeverACrashOrAHang()
    {
        var shipped = ContentPaths.Locate() ?? throw new InvalidOperationException("the content folder was not found");
        var summary = ContentFuzz.Run(cases: 300, seed: 20261224, shipped);
        Assert.Equal(300, summary.Cases);
        Assert.Equal(0, summary.Crashes);
        Assert.Equal(0, summary.Hangs);
        Assert.InRange(summary.Errors, 100, 300);
        Assert.True(summary.MaxMb < 300, $"a case allocated {summary.MaxMb:F0} MB");
    }
}
