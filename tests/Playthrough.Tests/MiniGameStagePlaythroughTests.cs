using System.Globalization;
using Brackwater.Autoplay;
using Brackwater.Engine;
using Brackwater.Engine.Input;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Playthrough.Tests;

/// <summary>
/// A score run staged in a level's frame, the mission HUD and its touch controls round the games:
/// the bot's taps reach the games through the HUD's pointer routing and the run ends on the
/// mission panels; a person pausing with Esc in between holds the games and the bot alike.
/// </summary>
public class MiniGameStagePlaythroughTests() : BootedRunTest("minigame-stage")
{
    private const int FrameBudget = 6000;

    /// <summary>What a run showed, sampled before every frame.</summary>
    private sealed class Watch
    {
        public bool Sloppy;
        public SwipeGesture SwipeWith;

        /// <summary>Frames at which Esc is pressed: the first of each pair pauses, the second resumes.</summary>
        public int[] EscAt = [];

        public int Frames;
        public int PausedFrames;
        public int PausedWithoutCard;
        public int MovesWhilePaused;
        public readonly List<string> CountdownWhilePaused = new();
        private int _movesBefore = -1;

        public void Sample()
        {
            Frames++;
            var bot = Runtime.TryGetSystem<AutoplayBot>();
            if (bot is null)
            {
                return;
            }

            bot.PlaysMiniGamesSloppily = Sloppy;
            bot.SwipesWith = SwipeWith;

            // The person at the keyboard shares it with the bot: Esc down for a frame, then up.
            bot.Input.ReleaseKey(Key.Escape);
            if (Array.IndexOf(EscAt, Frames) >= 0)
            {
                bot.Input.HoldKey(Key.Escape);
            }

            if (Time.TimeScale == 0f)
            {
                PausedFrames++;
                PausedWithoutCard += UIManager.Instance?.PausePanel is { ActiveInHierarchy: true } ? 0 : 1;
                if (_movesBefore >= 0)
                {
                    MovesWhilePaused += bot.MiniGameMoves - _movesBefore;
                }

                string shown = SceneManager.ActiveScene!.FindPath("GamesCanvas/CountdownPanel/Time")!.GetComponent<Label>()!.Text;
                if (CountdownWhilePaused.Count == 0 || CountdownWhilePaused[^1] != shown)
                {
                    CountdownWhilePaused.Add(shown);
                }
            }

            _movesBefore = Time.TimeScale == 0f ? bot.MiniGameMoves : -1;
        }
    }

    private Watch Play(int seed, bool sloppy = false, int[]? escAt = null, SwipeGesture swipeWith = SwipeGesture.MouseDrag)
    {
        var options = Boot("--scene", "MiniGameStage", "--headless", "--autoplay", "--frames", FrameBudget.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture));
        var watch = new Watch { Sloppy = sloppy, EscAt = escAt ?? [], SwipeWith = swipeWith };
        HeadlessHost.Run(options, watch.Sample);
        return watch;
    }

    [Theory]
    [InlineData(1, SwipeGesture.MouseDrag)]
    [InlineData(5, SwipeGesture.ArrowKey)]
    public void TheBotWinsTheRunThroughTheHudAndTheMissionCompletePanelEndsIt(int seed, SwipeGesture swipeWith)
    {
        var watch = Play(seed, swipeWith: swipeWith);

        var bot = Runtime.TryGetSystem<AutoplayBot>()!;
        Assert.True(bot.Completed, $"not completed; bot ended {bot.State} on {ScoreManager.Instance!.score} points");
        Assert.False(bot.Failed);
        Assert.True(ScoreManager.Instance!.score >= ScoreManager.WinningScore);
        Assert.True(watch.Frames < FrameBudget, "the run should end soon after the panel opened");
        Assert.Single(Lines, l => l == "analytics: screen Audition Activity Completed");
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.DoesNotContain(Lines, l => l.StartsWith("warning:", StringComparison.Ordinal));
    }

    [Fact]
    public void PausingWithEscTwiceHoldsTheCountdownAndTheBotUntilTheCardIsClosed()
    {
        // Two pauses of three seconds, in the middle of the run.
        var watch = Play(1, escAt: [900, 1080, 1800, 1980]);

        Assert.InRange(watch.PausedFrames, 2 * 170, 2 * 190);
        Assert.Equal(0, watch.PausedWithoutCard);
        Assert.Equal(0, watch.MovesWhilePaused);

        // One time shown through each pause: the countdown stood still under the card.
        Assert.Equal(2, watch.CountdownWhilePaused.Count);
        var bot = Runtime.TryGetSystem<AutoplayBot>()!;
        Assert.True(bot.Completed, $"not completed after the pauses; bot ended {bot.State} on {ScoreManager.Instance!.score} points");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ASloppyPlayerFailsTheRunAndTheMissionFailedPanelEndsIt()
    {
        Play(1, sloppy: true);

        var bot = Runtime.TryGetSystem<AutoplayBot>()!;
        Assert.True(bot.Failed, $"not failed; bot ended {bot.State} on {ScoreManager.Instance!.score} points");
        Assert.False(bot.Completed);
        Assert.True(ScoreManager.Instance!.score < ScoreManager.WinningScore);
        Assert.True(bot.MiniGameMoves > 0, "the sloppy player never touched a game");
        Assert.Single(Lines, l => l == "analytics: screen Audition Activity Failed");
    }
}
