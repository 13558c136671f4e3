/*
 * Runs the host headless with neither bot nor input and checks when it stops: by itself, an idle
 * limit's worth of frames after the last scene change, but with --frames given, at exactly that
 * count even when it is longer.
 */
using Brackwater.Engine;

namespace Brackwater.Playthrough.Tests;

public class HeadlessIdleTests() : BootedRunTest("idle")
{
    [Fact]
    public void AnUndrivenRunLeavesTheSplashThenStopsOnTheMenuAfterTheIdleLimit()
    {
        var options = Boot("--headless");
        int lastChange = -1;
        Action<Scene> changed = _ => lastChange = Time.FrameCount;
        // The event is static, so the handler is taken off in the finally block; otherwise a run
        // that throws would leave it subscribed after this test.
        SceneManager.SceneActivated += changed;
        try
        {
            Assert.Equal(0, HeadlessHost.Run(options));
        }
        finally
        {
            SceneManager.SceneActivated -= changed;
        }

        Assert.NotEqual("Splash", SceneManager.ActiveScene?.Name);
        Assert.True(lastChange > 0, "the splash never moved on");
        Assert.InRange(Time.FrameCount - lastChange, HeadlessHost.IdleLimitFrames - 1, HeadlessHost.IdleLimitFrames + 1);
        Assert.Single(Lines, l => l.StartsWith("log: nothing drives this headless run", StringComparison.Ordinal));
    }

    [Fact]
    public void AFrameLimitIsHonouredEvenPastTheIdleLimit()
    {
        var options = Boot("--headless", "--scene", "Sandbox", "--frames", (HeadlessHost.IdleLimitFrames + 200).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Measured as a difference, so the check does not depend on the counter standing at zero
        // after booting.
        int start = Time.FrameCount;
        HeadlessHost.Run(options);
        Assert.Equal(HeadlessHost.IdleLimitFrames + 200, Time.FrameCount - start);
        Assert.DoesNotContain(Lines, l => l.StartsWith("log: nothing drives", StringComparison.Ordinal));
    }
}
