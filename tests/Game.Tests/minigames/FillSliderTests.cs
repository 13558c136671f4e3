/*
 * Exercises FillSlider, a bar that drains in game time and is topped up by taps on a button. Each
 * test builds its own stage through Build, calls StartSlider, then either advances simulated time
 * or clicks the button and reads the bar's value.
 */
using Brackwater.Engine.UI;

namespace Brackwater.Game.Tests.MiniGames;

public class FillSliderTests : GameTest
{
    private (FillSlider Fill, Slider Bar, Button Tap) Build()
    {
        // LoadScene has to run its callback before returning, because these are assigned only in
        // there.
        FillSlider fill = null!;
        Slider bar = null!;
        Button tap = null!;
        LoadScene("Stage", b =>
        {
            bar = Make<Slider>(b, "Bar");
            bar.Object.SetActive(false);
            tap = Make<Button>(b, "TapButton");
            tap.Object.SetActive(false);
            fill = Make<FillSlider>(b, "Fill");
            fill.Slider = bar;
            fill.TapButton = tap;
        });
        return (fill, bar, tap);
    }

    [Fact]
    public void StartingShowsAFullBarAndLeavesExactlyOneTapListenerHoweverOftenItIsCalled()
    {
        var (fill, bar, tap) = Build();
        tap.OnClick.AddListener(() => { });
        fill.StartSlider();
        fill.StartSlider();
        Assert.True(fill.start);
        Assert.True(bar.Object.ActiveSelf);
        Assert.True(tap.Object.ActiveSelf);
        Assert.Equal(1f, bar.Value);
        // The listener added by hand is gone as well: if StartSlider only appended, two calls
        // would leave three.
        Assert.Equal(1, tap.OnClick.ListenerCount);
    }

    [Fact]
    public void TheBarDrainsByItsSpeedInGameTimeAndHoldsWhilePaused()
    {
        var (fill, bar, _) = Build();
        Seconds(2f);
        Assert.Equal(0f, bar.Value);
        fill.StartSlider();
        Seconds(10f);
        // Ten seconds take 0.01 off a full bar, a drain of 0.001 per second.
        Assert.Equal(0.99f, bar.Value, 3);
        Time.TimeScale = 0f;
        Seconds(10f);
        Assert.Equal(0.99f, bar.Value, 3);
    }

    [Fact]
    public void EachTapAddsARandomAmountInItsRangeAndTheBarStopsAtFull()
    {
        var (fill, bar, tap) = Build();
        fill.StartSlider();
        var gains = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            // Starting from 0.2 keeps the gain unclipped, since the largest tap only reaches 0.7.
            bar.Value = 0.2f;
            tap.Click();
            gains.Add(bar.Value - 0.2f);
        }

        Assert.All(gains, g => Assert.InRange(g, 0.05f - 1e-5f, 0.5f + 1e-5f));
        Assert.True(gains.Max() - gains.Min() > 0.2f);
        bar.Value = 0.95f;
        tap.Click();
        Assert.InRange(bar.Value, 0.95f + 0.05f - 1e-5f, 1f);
    }
}
