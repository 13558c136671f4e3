/*
 * Checks that DelayTriggerEvent runs its list once after a wait, with or without a countdown
 * label. The tests call TriggerEvent, step frames or seconds, and read the probe's hits and the
 * label's text. The label changes the timing rule: a wait with a label stands still while the game
 * is paused, whereas a wait without one can run in real time if IgnoreTimeScale is set.
 */
using Brackwater.Engine.UI;

namespace Brackwater.Game.Tests.Triggers;

public class DelayTriggerEventTests : GameTest
{
    private readonly DelayTriggerEvent _delay;
    private readonly EventProbe _probe;

    public DelayTriggerEventTests()
    {
        _delay = new SceneObject("Delay").AddComponent<DelayTriggerEvent>();
        _probe = new SceneObject("Probe").AddComponent<EventProbe>();
        _delay.Events = CallOf(_probe, nameof(EventProbe.Hit));
    }

    private Label AddLabel()
    {
        var label = UiBuilder.CreateLabel("Timer", UiBuilder.CreateCanvas().Transform, "", 40, Color.White, new Vector2(200, 80));
        label.Object.SetActive(false);
        _delay.TimerText = label;
        return label;
    }

    [Fact]
    public void CountdownShowsEachRemainingWholeSecondThenHidesAndFires()
    {
        var label = AddLabel();
        var shown = new List<string>();

        _delay.TriggerEvent(3f);
        // The limit of 200 frames, about 3.3 seconds, ends the loop if the event does not fire. A
        // text is stored only when it differs from the last one, so the list holds the changes and
        // not one entry per frame.
        for (int frame = 0; frame < 200 && _probe.Hits == 0; frame++)
        {
            Assert.True(label.Object.ActiveSelf);
            if (shown.Count == 0 || shown[^1] != label.Text)
            {
                shown.Add(label.Text);
            }

            Frames(1);
        }

        // The "0" belongs to the last half second, when the remaining time rounds down to zero but
        // the wait is not over.
        Assert.Equal<string>(["3", "2", "1", "0"], shown);
        Assert.False(label.Object.ActiveSelf);
        Assert.Equal(1, _probe.Hits);
        Assert.InRange(_probe.LastAt, 3f - 0.001f, 3f + (2.5f / 60f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PausedGameHoldsTheCountdownWhateverTheTimeScaleSetting(bool ignoreTimeScale)
    {
        var label = AddLabel();
        _delay.IgnoreTimeScale = ignoreTimeScale;
        _delay.TriggerEvent(2f);
        Frames(30);
        string before = label.Text;

        Time.TimeScale = 0f;
        // Five seconds are far more than the 1.5 still to wait, so a countdown that ignored the
        // pause would have fired here, even in the row with IgnoreTimeScale set.
        Seconds(5f);
        Assert.Equal(before, label.Text);
        Assert.Equal(0, _probe.Hits);

        Time.TimeScale = 1f;
        Seconds(2f);
        Assert.Equal(1, _probe.Hits);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void WithoutALabelThePausedWaitRunsOnlyInRealTime(bool ignoreTimeScale, int firesWhilePaused)
    {
        _delay.IgnoreTimeScale = ignoreTimeScale;
        Time.TimeScale = 0f;
        _delay.TriggerEvent(1f);

        Seconds(1.5f);

        Assert.Equal(firesWhilePaused, _probe.Hits);
    }

    [Fact]
    public void SeveralCallsEachFireOnceAtTheirOwnTime()
    {
        _delay.TriggerEvent(1f);
        Seconds(0.5f);
        // The second wait starts at 0.5 and is due at 1.5, the first at 1.0. The looks at 1.1 and
        // 1.6 seconds find one hit and then two, so a new call neither replaces nor delays a
        // running one.
        _delay.TriggerEvent(1f);

        Seconds(0.6f);
        Assert.Equal(1, _probe.Hits);
        Seconds(0.5f);
        Assert.Equal(2, _probe.Hits);
        Seconds(3f);
        Assert.Equal(2, _probe.Hits);
    }

    [Theory]
    [InlineData(2.6f, "3")]
    [InlineData(2.5f, "2")]
    [InlineData(1.5f, "2")]
    [InlineData(2.49f, "2")]
    [InlineData(0.4f, "0")]
    [InlineData(0f, "0")]
    [InlineData(1234.2f, "1234")]
    public void RemainingTimeReadsAsTheNearestWholeSecond(float seconds, string text)
    {
        Assert.Equal(text, DelayTriggerEvent.SecondsText(seconds));
        Assert.Equal(seconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture), DelayTriggerEvent.SecondsText(seconds));
    }
}
