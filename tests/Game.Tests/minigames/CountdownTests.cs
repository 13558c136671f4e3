/*
 * Runs a Timer on a small stage and checks its label, its panel and its end event as game time
 * passes. Build wires the parts together, a test starts or stops the countdown with StartTimer,
 * and Frames or Seconds moves time on. An EventProbe counts how often the end was raised and when.
 */
using Brackwater.Engine.UI;

namespace Brackwater.Game.Tests.MiniGames;

public class CountdownTests : GameTest
{
    private sealed class Clock
    {
        public Timer Timer = null!;
        public Label Text = null!;
        public SceneObject Panel = null!;
        public EventProbe Ended = null!;
    }

    /// <summary>
    /// The label sits under a panel that starts hidden, so StartTimer has to show the panel for the
    /// text to be seen.
    /// </summary>
    private Clock Build(float total)
    {
        var c = new Clock();
        LoadScene("Stage", b =>
        {
            c.Panel = b.CreateObject("CountdownPanel");
            c.Panel.SetActive(false);
            var text = b.CreateObject("TimeText");
            text.Transform.SetParent(c.Panel.Transform, false);
            c.Text = text.AddComponent<Label>();
            c.Ended = Make<EventProbe>(b, "Ended");
            c.Timer = Make<Timer>(b, "Timer");
            c.Timer.TotalTime = total;
            c.Timer.timeText = c.Text;
            c.Timer.OnTimerEndEvents = CallOf(c.Ended, nameof(EventProbe.Hit));
        });
        return c;
    }

    /// <summary>
    /// Seconds are rounded up: 59.5 shows as 01:00 and 0.5 as 00:01.
    /// </summary>
    [Theory]
    [InlineData(10f, "00:10")]
    [InlineData(75f, "01:15")]
    [InlineData(59.5f, "01:00")]
    [InlineData(0.5f, "00:01")]
    public void TheFirstFrameShowsTheWholeLengthInMinutesAndSeconds(float total, string first)
    {
        var c = Build(total);
        c.Timer.StartTimer(true);
        Assert.True(c.Panel.ActiveSelf);
        Assert.True(c.Text.Object.ActiveSelf);
        Frames(1);
        Assert.Equal(first, c.Text.Text);
    }

    [Fact]
    public void TheEndComesOnceAfterTheTimeRunsOutAndHidesThePanel()
    {
        var c = Build(10f);
        c.Timer.StartTimer(true);
        // Half a second is left, which rounds up to 00:01. The next 0.6 s passes the end at 10 s.
        Seconds(9.5f);
        Assert.Equal("00:01", c.Text.Text);
        Assert.Equal(0, c.Ended.Hits);
        Seconds(0.6f);
        Assert.Equal(1, c.Ended.Hits);
        Assert.InRange(c.Ended.LastAt, 10f, 10.1f);
        Assert.False(c.Panel.ActiveSelf);
        Assert.False(c.Timer.timerIsRunning);
        // The end puts the full length back, ready for the next start.
        Assert.Equal(10f, c.Timer.timeRemaining);
        Seconds(15f);
        Assert.Equal(1, c.Ended.Hits);
        Assert.Single(Lines, l => l == "log: Time has run out!");

        // A later start runs a full countdown again.
        c.Timer.StartTimer(true);
        Seconds(5f);
        Assert.Equal(1, c.Ended.Hits);
        Seconds(5.2f);
        Assert.Equal(2, c.Ended.Hits);
    }

    [Fact]
    public void StoppingTheCountdownHidesItWithoutRaisingTheEnd()
    {
        var c = Build(3f);
        c.Timer.StartTimer(true);
        Seconds(1f);
        c.Timer.StartTimer(false);
        Seconds(5f);
        Assert.Equal(0, c.Ended.Hits);
        Assert.False(c.Panel.ActiveSelf);
        Assert.False(c.Text.Object.ActiveSelf);
    }

    [Fact]
    public void PausingHoldsTheCountdown()
    {
        var c = Build(3f);
        c.Timer.StartTimer(true);
        Seconds(1f);
        float left = c.Timer.timeRemaining;
        // Frames still run at time scale 0, but game time stands still. One of the three seconds
        // is used, so 2.2 s after resuming is enough to reach the end.
        Time.TimeScale = 0f;
        Seconds(10f);
        Assert.Equal(left, c.Timer.timeRemaining);
        Assert.Equal(0, c.Ended.Hits);
        Time.TimeScale = 1f;
        Seconds(2.2f);
        Assert.Equal(1, c.Ended.Hits);
    }

    [Fact]
    public void ARunningCountdownRewritesItsLabelWithoutBuildingStrings()
    {
        var c = Build(30f);
        c.Timer.StartTimer(true);
        // Lets first-use allocations happen before the measurement begins.
        Frames(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 310 frames at 60 a second are about 5.17 s, leaving 24.83 s, which rounds up to 25.
        Assert.Equal("00:25", c.Text.Text);
    }
}
