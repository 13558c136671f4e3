/*
 * Steps BlinkClock at fixed frame rates and checks when its blinks start, how doubled blinks are
 * spaced and how it stands up to bad time steps. Starts turns the stream of lid values into a list
 * of start times, which the gap and seed tests then compare. The clock is driven only by its seed
 * and the steps it is given, so no scene or frame loop is needed.
 */
using Brackwater.Game.Cast;

namespace Brackwater.Game.Tests.Cast;

public class BlinkClockTests
{
    /// <summary>The start times of the blinks in a run of <paramref name="seconds"/> at a fixed step.</summary>
    private static List<float> Starts(uint seed, float seconds, float dt)
    {
        var clock = new BlinkClock(seed);
        var starts = new List<float>();
        float previous = 0f;
        for (float t = 0f; t < seconds; t += dt)
        {
            float closed = clock.Step(dt);
            // A blink lasts several steps, so only the change from fully open to partly closed is
            // counted. The time noted is that at the beginning of the step, which can be off by up
            // to one step.
            if (closed > 0f && previous == 0f)
            {
                starts.Add(t);
            }

            previous = closed;
        }

        return starts;
    }

    [Theory]
    [InlineData(1u, 1f / 60f)]
    [InlineData(77u, 1f / 60f)]
    [InlineData(0xDEADBEEFu, 1f / 144f)]
    [InlineData(123456u, 1f / 30f)]
    public void GapsBetweenBlinksStayWithinTheirBoundsAndDoublesComeSingly(uint seed, float dt)
    {
        var starts = Starts(seed, 600f, dt);
        // Ten minutes hold about 109 blinks at 5.5 seconds apiece and 400 at 1.5 seconds.
        Assert.InRange(starts.Count, 600 / 5.5, 600 / 1.5);
        int doubles = 0;
        bool lastWasDouble = false;
        for (int i = 1; i < starts.Count; i++)
        {
            float gap = starts[i] - starts[i - 1];
            // Each of the two start times can be a step out, hence the tolerance of two steps. A
            // gap still shorter than that must be the second half of a double.
            bool isDouble = gap < BlinkClock.MinGap - (2 * dt);
            if (isDouble)
            {
                Assert.InRange(gap, BlinkClock.MinDoubleGap - (2 * dt), BlinkClock.MaxDoubleGap + (2 * dt));
                // Two short gaps running would mean three blinks close together.
                Assert.False(lastWasDouble, "three blinks in a row");
                doubles++;
            }
            else
            {
                Assert.InRange(gap, BlinkClock.MinGap - (2 * dt), BlinkClock.MaxGap + (2 * dt));
            }

            lastWasDouble = isDouble;
        }

        // About one blink in eight is doubled: some, never most.
        Assert.InRange(doubles, 1, starts.Count / 4);
    }

    [Fact]
    public void TheSameSeedBlinksTheSameAndAnotherSeedDoesNot()
    {
        var a = Starts(42u, 60f, 1f / 60f);
        Assert.Equal(a, Starts(42u, 60f, 1f / 60f));
        Assert.NotEqual(a, Starts(43u, 60f, 1f / 60f));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(30f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void ALongStallOrABadStepLeavesTheClockSound(float stall)
    {
        var clock = new BlinkClock(9u);
        clock.Step(stall);
        // NaN sorts below every number in this comparison, so a clock poisoned by a NaN step fails
        // here as well.
        Assert.InRange(clock.UntilNext, 0f, BlinkClock.MaxGap);
        // Ten seconds of ordinary steps follow, to show that the clock goes on giving lid values
        // from 0 to 1 after the bad one.
        for (int i = 0; i < 60 * 10; i++)
        {
            float closed = clock.Step(1f / 60f);
            Assert.InRange(closed, 0f, 1f);
        }
    }
}
