/*
 * Exercises HintAutoClose, a component that hides the hint panel once its text has been up for its
 * reading time. The tests boot a level through HudTest, put the timer on the hint panel, show a
 * hint with UIManager.ChangeHint and then step game time to just before and just after the
 * expected closing. BootWithTimer has to come first, because the helpers read the live HUD.
 */
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Hud;

public class HintAutoCloseTests : HudTest
{
    private static SceneObject Hint => Hud.HintPanel!.Object;

    /// <summary>
    /// The fixture builds the hint panel inactive and without a timer, so the timer is attached
    /// here before a hint is first shown. It also needs the label, since the reading time depends
    /// on the text length.
    /// </summary>
    private static HintAutoClose BootWithTimer()
    {
        Boot();
        var timer = Hint.AddComponent<HintAutoClose>();
        timer.Text = Hud.HintTxt;
        return timer;
    }

    // A hint stays its reading time and closes soon after: six seconds up to sixty
    // characters, a twentieth of a second for every character more.
    [Theory]
    [InlineData(20, 6f)]
    [InlineData(60, 6f)]
    [InlineData(120, 9f)]
    public void TheHintClosesByItselfAfterItsReadingTime(int characters, float seconds)
    {
        BootWithTimer();
        Hud.ChangeHint(new string('a', characters));
        // For 120 characters the time is 6 + 60 x 0.05 = 9 seconds. Checking at 8.8 and 9.1
        // seconds pins the closing to that gap.
        Seconds(seconds - 0.2f);
        Assert.True(Hint.ActiveSelf);
        Seconds(0.3f);
        Assert.False(Hint.ActiveSelf);
    }

    [Fact]
    public void TheHintButtonReopensItForAnotherFullReading()
    {
        BootWithTimer();
        Hud.ChangeHint("Walk to the fountain.");
        Seconds(6.2f);
        Assert.False(Hint.ActiveSelf);

        // What the hint button's click does.
        Hint.SetActive(true);
        // A full new reading is needed here: time carried over from the first opening would have
        // closed the panel well before 5.8 seconds.
        Seconds(5.8f);
        Assert.True(Hint.ActiveSelf);
        Assert.Equal("Walk to the fountain.", Hud.HintTxt!.Text);
        Seconds(0.4f);
        Assert.False(Hint.ActiveSelf);
    }

    [Fact]
    public void ANewHintOnAnOpenPanelStartsItsOwnReadingTime()
    {
        BootWithTimer();
        Hud.ChangeHint("Walk to the fountain.");
        Seconds(5f);
        Hud.ChangeHint("Now find Mira.");
        // By now 10.8 seconds have passed since the first hint, so the panel is open only because
        // the second ChangeHint restarted the count.
        Seconds(5.8f);
        Assert.True(Hint.ActiveSelf);
        Seconds(0.4f);
        Assert.False(Hint.ActiveSelf);
    }

    // Neither a dialogue or cutscene (focus) nor the pause panel (time scale 0) eats the time.
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void TheReadingTimeStandsStillWhileTheScreenIsTakenOrTheGameIsPaused(bool focus, float timeScale)
    {
        BootWithTimer();
        Hud.ChangeHint("Walk to the fountain.");
        Seconds(3f);
        Hud.Focus(focus);
        Time.TimeScale = timeScale;
        Seconds(20f);
        Assert.True(Hint.ActiveSelf);

        Hud.Focus(false);
        Time.TimeScale = 1f;
        // Three seconds were read before the standstill, so 2.8 more make 5.8 and the panel is
        // still open; the next 0.4 pass the limit of six.
        Seconds(2.8f);
        Assert.True(Hint.ActiveSelf);
        Seconds(0.4f);
        Assert.False(Hint.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMissionPanelClosesTheHintAndAHintArrivingLaterStaysClosed(bool complete)
    {
        BootWithTimer();
        Hud.ChangeHint("Walk to the fountain.");
        Frames(2);
        if (complete)
        {
            Hud.MissionComplete(0);
        }
        else
        {
            Hud.MissionFailed();
        }

        Assert.False(Hint.ActiveSelf);
        Hud.ChangeHint("A late goal.");
        // The panel is checked after a frame, not straight after ChangeHint, so what counts is
        // that the late hint does not stay open.
        Frames(1);
        Assert.False(Hint.ActiveSelf);
    }
}
