/*
 * Checks that SliderWatch looks at a slider once per interval of game time and runs OnAbove or
 * OnBelow. Build creates a slider from 0 to 10 and a watch whose listeners count into _above and
 * _below. Tests set a value, let seconds pass and compare the two counts.
 */
using Brackwater.Engine.UI;

namespace Brackwater.Game.Tests.Triggers;

public class SliderWatchTests : GameTest
{
    private int _above;
    private int _below;

    private (SliderWatch Watch, Slider Bar) Build(float mark = 0.5f, float interval = 2f)
    {
        // Both variables are assigned inside the scene callback, which the compiler cannot count
        // as a definite assignment, so they need a starting value to be returned below.
        SliderWatch watch = null!;
        Slider bar = null!;
        LoadScene("Stage", b =>
        {
            bar = Make<Slider>(b, "Bar");
            bar.MaxValue = 10f;
            watch = Make<SliderWatch>(b, "Watch");
            watch.Slider = bar;
            // Mark is a share of the slider's range, not a value: 0.5 of 10 puts the limit at 5.
            watch.Mark = mark;
            watch.Interval = interval;
            watch.OnAbove = new();
            watch.OnAbove.AddListener(() => _above++);
            watch.OnBelow = new();
            watch.OnBelow.AddListener(() => _below++);
        });
        return (watch, bar);
    }

    [Theory]
    [InlineData(9f, 1, 0)]
    [InlineData(5.5f, 1, 0)]
    // Standing exactly on the mark is not keeping the bar up.
    [InlineData(5f, 0, 1)]
    [InlineData(0f, 0, 1)]
    public void EachBeatSaysWhetherTheBarStandsAboveItsMarkShareOfTheRange(float value, int above, int below)
    {
        var (_, bar) = Build();
        bar.Value = value;
        Seconds(1.9f);
        Assert.Equal((0, 0), (_above, _below));
        Seconds(0.2f);
        Assert.Equal((above, below), (_above, _below));
    }

    [Fact]
    public void ThereIsOneLookPerIntervalOfGameTimeAndNoneWhilePaused()
    {
        var (_, bar) = Build();
        bar.Value = 8f;
        // Looks fall at 2, 4 and 6 seconds; the extra 0.05 keeps the third one clear of rounding.
        Seconds(6.05f);
        Assert.Equal(3, _above);
        Time.TimeScale = 0f;
        Seconds(10f);
        Assert.Equal(3, _above);
        Time.TimeScale = 1f;
        // The new value counts from the next look, near 8 seconds, which adds one to _below.
        bar.Value = 1f;
        Seconds(2f);
        Assert.Equal((3, 1), (_above, _below));
    }

    [Fact]
    public void SwitchedOffAndOnAgainItWaitsAWholeBeatBeforeTheNextLook()
    {
        var (watch, bar) = Build();
        bar.Value = 8f;
        Seconds(1.5f);
        watch.Object.SetActive(false);
        Seconds(5f);
        watch.Object.SetActive(true);
        // The 1.5 seconds from before the switch-off are dropped. Had they been kept, a look would
        // have come 0.5 seconds after switching on; instead it comes after a full 2 seconds,
        // between 1.5 and 2.1.
        Seconds(1.5f);
        Assert.Equal(0, _above);
        Seconds(0.6f);
        Assert.Equal(1, _above);
    }

    [Fact]
    public void ABeatOfNoLengthSaysNothingAndWarnsOnce()
    {
        Build(interval: 0f);
        Seconds(1f);
        Assert.Equal((0, 0), (_above, _below));
        // One second holds many frames, so a single line shows that the warning is not repeated
        // per frame.
        Assert.Single(Lines, l => l.StartsWith("warning: Watch: a slider watch needs an interval", StringComparison.Ordinal));
    }
}
