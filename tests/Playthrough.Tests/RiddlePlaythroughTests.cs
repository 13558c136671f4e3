/*
 * Runs the riddle level headless and checks both outcomes, a full team and a mission failed for
 * lack of tries. Play boots the level and passes Watch.Sample to the host as its frame callback,
 * where it steers the bot and records what the screen shows. The tests then compare those records
 * with the final state of the riddle manager, the log lines and the stored level progress. The
 * last test plays nothing and only checks the level's riddles against the bot's answer book.
 */
using Brackwater.Autoplay;
using Brackwater.Engine;
using Tarn;

namespace Brackwater.Playthrough.Tests;

/// <summary>The festival riddles booted as the program boots them: the bot wins the team by reading each riddle, and a player who always picks the other answer runs out of tries.</summary>
public class RiddlePlaythroughTests() : BootedRunTest("riddles")
{
    private const int FrameBudget = 20000;

    /// <summary>What a run showed of the riddles, sampled every frame.</summary>
    private sealed class Watch
    {
        public readonly List<string> Asked = new();
        public readonly List<string> Speakers = new();
        public readonly List<string> TeamShown = new();
        public readonly List<string> TriesShown = new();
        public int AnswersTapped;
        public int PanelOverMissionPanel;
        public bool AnswerWrong;
        private bool _wasTalking;
        /// <summary>
        /// The phase at the previous sample; openings and answers are recognised by comparing it
        /// with the current one.
        /// </summary>
        private RiddlePhase _phase;

        public void Sample()
        {
            var bot = Runtime.TryGetSystem<AutoplayBot>();
            if (bot is not null)
            {
                // Set again on each sample, because the bot comes from the runtime and may not be
                // there at the first one.
                bot.AnswersRiddlesWrong = AnswerWrong;
            }

            var riddles = Objects.FindFirst<RIddleManager>();
            if (riddles is null)
            {
                return;
            }

            // Only the change into Open counts, so a riddle left open for 40 frames is listed
            // once.
            if (riddles.Phase == RiddlePhase.Open && _phase != RiddlePhase.Open)
            {
                Asked.Add(riddles.RiddleText!.Text);
            }

            // Must run before the phase is stored on the next line. Open, Open, Answered, Answered
            // gives one tap; an answer is missed if Open was not seen in the sample just before.
            AnswersTapped += riddles.Phase == RiddlePhase.Answered && _phase == RiddlePhase.Open ? 1 : 0;
            _phase = riddles.Phase;
            Note(TeamShown, riddles.TeamMateText!.Text);
            Note(TriesShown, riddles.TriesText!.Text);

            bool talking = DialogueManager.Instance is { isDialoging: true };
            string? speaker = talking ? DialogueManager.Instance!.nameText?.Text : null;
            // A name is added when it changes or when talk starts again after a pause. That way
            // one person asking a riddle and later replying gives two entries, even with nobody
            // else speaking in between.
            if (!string.IsNullOrEmpty(speaker) && (Speakers.Count == 0 || Speakers[^1] != speaker || !_wasTalking))
            {
                Speakers.Add(speaker);
            }

            _wasTalking = talking;
            var hud = UIManager.Instance;
            bool panel = AutoplayBot.IsShown(hud?.MissionCompletePanel) || AutoplayBot.IsShown(hud?.MissionFailedPanel);
            // Counts frames in which the riddle panel shows together with either end panel; both
            // tests expect zero.
            PanelOverMissionPanel += panel && AutoplayBot.IsShown(riddles.RiddlePanel) ? 1 : 0;
        }

        /// <summary>
        /// Keeps changes only: "0/3", "0/3", "1/3" becomes two entries. A text that comes back
        /// after another is listed again, so the lists also reveal a counter moving backwards.
        /// </summary>
        private static void Note(List<string> seen, string text)
        {
            if (seen.Count == 0 || seen[^1] != text)
            {
                seen.Add(text);
            }
        }
    }

    private Watch Play(bool answerWrong)
    {
        // Progress starts at level 5, so a win is seen as UnlockLevel 6 and a failure as an
        // unchanged 5.
        var options = Boot("--scene", "Level6", "--headless", "--autoplay", "--frames", FrameBudget.ToString(System.Globalization.CultureInfo.InvariantCulture), "--set", "Activity=5", "--set", "UnlockLevel=5");
        var watch = new Watch { AnswerWrong = answerWrong };
        HeadlessHost.Run(options, watch.Sample);
        return watch;
    }

    [Fact]
    public void TheBotReadsEachRiddleAgainstItsOwnBookAndWinsTheWholeTeamWithoutLosingATry()
    {
        var watch = Play(answerWrong: false);

        var bot = Runtime.TryGetSystem<AutoplayBot>()!;
        Assert.True(bot.Completed, $"not completed within {FrameBudget} frames; bot ended {bot.State}");
        Assert.False(bot.Failed);
        var riddles = Objects.FindFirst<RIddleManager>()!;
        Assert.Equal(3, riddles.TeamMates);
        Assert.Equal(3, riddles.TriesCount);
        Assert.Equal(["0/3", "1/3", "2/3", "3/3"], watch.TeamShown);
        // A single entry proves the tries counter never changed on screen, which the final count
        // alone would not.
        Assert.Equal(["Tries : 3"], watch.TriesShown);

        // Three riddles, each answered with one tap, each one the book knew.
        Assert.Equal(3, watch.Asked.Count);
        Assert.Equal(3, watch.AnswersTapped);
        Assert.All(watch.Asked, r => Assert.NotNull(RiddleAnswerBook.AnswerTo(r)));
        Assert.DoesNotContain(Lines, l => l.Contains("answer book does not know", StringComparison.Ordinal));

        // Mira opens; each of the three asks and then replies, in the order Nell reached them.
        Assert.Equal("Mira", watch.Speakers[0]);
        // One opening by Mira plus a question and a reply from each of three people: 1 + 3 × 2 =
        // 7.
        Assert.Equal(7, watch.Speakers.Count);
        // Order sorts the names alphabetically, so the three may be reached in any sequence.
        Assert.Equal(["Bram", "Hetty", "Perrin"], watch.Speakers.Skip(1).Distinct().Order());
        // Compares entries 1 and 2, 3 and 4, 5 and 6: whoever asks must also be the next to speak.
        for (int i = 1; i < 7; i += 2)
        {
            Assert.Equal(watch.Speakers[i], watch.Speakers[i + 1]);
        }

        Assert.Equal(0, watch.PanelOverMissionPanel);
        Assert.Single(Lines, l => l == "analytics: screen Riddling Activity Completed");
        Assert.Equal(6, Prefs.GetInt("UnlockLevel"));
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.DoesNotContain(Lines, l => l.StartsWith("warning:", StringComparison.Ordinal));
        GameBoot.Stop();
    }

    [Fact]
    public void AlwaysPickingTheOtherAnswerCostsATryEachTimeAndTheThirdFailsTheMissionOnce()
    {
        var watch = Play(answerWrong: true);

        var bot = Runtime.TryGetSystem<AutoplayBot>()!;
        Assert.True(bot.Failed, $"not failed within {FrameBudget} frames; bot ended {bot.State}");
        Assert.False(bot.Completed);
        var riddles = Objects.FindFirst<RIddleManager>()!;
        Assert.Equal(0, riddles.TeamMates);
        Assert.Equal(0, riddles.TriesCount);
        // Each wrong answer takes exactly one try, so every value from 3 to 0 appears once and in
        // order.
        Assert.Equal(["Tries : 3", "Tries : 2", "Tries : 1", "Tries : 0"], watch.TriesShown);
        Assert.Equal(["0/3"], watch.TeamShown);
        Assert.Equal(3, watch.AnswersTapped);
        Assert.Equal(0, watch.PanelOverMissionPanel);
        Assert.True(AutoplayBot.IsShown(UIManager.Instance!.MissionFailedPanel));
        Assert.Single(Lines, l => l == "analytics: screen Riddling Activity Failed");
        Assert.DoesNotContain(Lines, l => l == "analytics: screen Riddling Activity Completed");
        Assert.Equal(5, Prefs.GetInt("UnlockLevel"));
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        GameBoot.Stop();
    }

    [Fact]
    public void EveryRiddleOfTheFestivalIsInTheBotsBookAndEachShownAnswerPairHoldsItsAnswer()
    {
        // No bot and no callback here: two frames are run just to have the level loaded and its
        // riddles readable.
        HeadlessHost.Run(Boot("--scene", "Level6", "--headless", "--frames", "2", "--set", "Activity=5"), null);
        var riddles = Objects.FindFirst<RIddleManager>(includeInactive: true)!;
        Assert.True(riddles.Riddles.Length >= 3);
        foreach (var riddle in riddles.Riddles)
        {
            Assert.True(riddle.IsComplete, riddle.Riddle);
            // The book is looked up by the riddle's full text, so rewording a riddle in the level
            // means changing the book too.
            Assert.Equal(riddle.CorrectAnswer, RiddleAnswerBook.AnswerTo(riddle.Riddle));
            Assert.DoesNotContain(riddle.CorrectAnswer, riddle.WrongAnswers);
        }

        GameBoot.Stop();
    }
}
