using Brackwater.Autoplay;
using Brackwater.Engine;
using Brackwater.Engine.Input;
using Brackwater.Engine.UI;
using Brackwater.Game;
using Tarn;

namespace Brackwater.Playthrough.Tests;

/// <summary>
/// The festival audition booted as the program boots it, played by a test player who reads
/// Linnet's lines and then taps nothing, taps only wrong, or pauses in the middle of each game.
/// The seed fixes the rotation's draws so the run is the same every time.
/// </summary>
public class AuditionPlaythroughTests() : BootedRunTest("audition")
{
    private const string Seed = "1";
    private const float TurnSeconds = 10f;
    private const float RunSeconds = 70f;
    private const int RunFrames = 70 * 60;

    // The run starts inside a frame, so its first turn may be seen a frame short.
    private const float FrameSlack = 2.5f / 60f;

    private static readonly string[] GameNames = ["Singing", "Swipe", "Falling", "Fill"];

    /// <summary>The turns of the rotation as a person saw them: which game, from when in the run, for how long (game time, so a pause adds nothing).</summary>
    private sealed class Rotation
    {
        public readonly List<(string Game, float From, float Seconds)> Turns = new();
        public float RunSeconds = -1f;

        /// <summary>Steps one frame and notes what it showed.</summary>
        public void Step(ScoreManager score)
        {
            Runtime.Step(HeadlessHost.FrameTime);
            if (RunSeconds < 0f)
            {
                if (!score.Object.ActiveInHierarchy)
                {
                    return;
                }

                RunSeconds = 0f;
            }

            string? shown = null;
            foreach (var game in score.MiniGames)
            {
                if (game.ActiveInHierarchy)
                {
                    Assert.Null(shown);
                    shown = game.Name;
                }
            }

            if (shown is not null && (Turns.Count == 0 || Turns[^1].Game != shown))
            {
                Turns.Add((shown, RunSeconds, 0f));
            }
            else if (shown is not null)
            {
                Turns[^1] = (shown, Turns[^1].From, Turns[^1].Seconds + Time.DeltaTime);
            }

            RunSeconds += Time.DeltaTime;
        }

        public bool StepUntil(ScoreManager score, Func<bool> condition, int maxFrames)
        {
            for (int i = 0; i < maxFrames && !condition(); i++)
            {
                Step(score);
            }

            return condition();
        }
    }

    private (ScriptedInputProvider Input, ScoreManager Score, Timer Clock, UIManager Hud, List<string> Speakers) Begin()
    {
        HeadlessHost.Run(Boot("--scene", "Level7", "--headless", "--frames", "1", "--seed", Seed), null);
        var input = new ScriptedInputProvider();
        Runtime.System<InputSystem>().Provider = input;
        var score = Objects.FindFirst<ScoreManager>(includeInactive: true)!;
        var clock = score.GetComponent<Timer>()!;
        var speakers = new List<string>();
        Assert.True(
            DialogueReading.ReadUntil(
                input,
                () =>
                {
                    NoteSpeaker(speakers);
                    return clock.timerIsRunning;
                }),
            "the audition never began");
        return (input, score, clock, UIManager.Instance!, speakers);
    }

    /// <summary>Adds who speaks now when a new conversation or a new speaker begins.</summary>
    private static void NoteSpeaker(List<string> speakers)
    {
        bool talking = DialogueManager.Instance is { isDialoging: true };
        string? name = talking ? DialogueManager.Instance!.nameText?.Text : null;
        if (!talking)
        {
            if (speakers.Count > 0 && speakers[^1] != string.Empty)
            {
                speakers.Add(string.Empty);
            }
        }
        else if (!string.IsNullOrEmpty(name) && (speakers.Count == 0 || speakers[^1] != name))
        {
            speakers.Add(name);
        }
    }

    private static T Game<T>(ScoreManager score, string name)
        where T : Component => score.MiniGames.Find(g => g.Name == name)!.GetComponent<T>()!;

    private static bool Ended(UIManager hud) => AutoplayBot.IsShown(hud.MissionFailedPanel) || AutoplayBot.IsShown(hud.MissionCompletePanel);

    private void AssertLostAtTheClock(ScoreManager score, UIManager hud)
    {
        Assert.True(AutoplayBot.IsShown(hud.MissionFailedPanel), $"the audition was not lost; score {score.score}");
        Assert.False(AutoplayBot.IsShown(hud.MissionCompletePanel));
        Assert.True(score.score < ScoreManager.WinningScore);
        Assert.Single(Lines, l => l == "log: Time has run out!");
        Assert.Single(Lines, l => l == "analytics: screen Audition Activity Failed");
        Assert.DoesNotContain(Lines, l => l.Contains("Audition Activity Completed", StringComparison.Ordinal));
        Assert.Equal(6, Prefs.GetInt("UnlockLevel"));

        // The games are cleared away: no star is left falling over the failed panel.
        Assert.All(score.MiniGames, g => Assert.False(g.ActiveInHierarchy));
        Assert.Empty(Game<LerpButtonsManager>(score, "Falling").LiveButtons);
        Assert.False(AutoplayBot.IsShown(score.GetComponent<Timer>()!.timeText!.Object));
        Assert.True(ScreenButtons.CanReach(ScreenButtons.Find(hud.MissionFailedPanel, "Try Again")));
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal) || l.StartsWith("warning:", StringComparison.Ordinal));
    }

    [Fact]
    public void LinnetOpensTheRunWhichShowsEachGameInItsFirstMinuteAndWithNoTapIsLostAtTheClock()
    {
        var (_, score, clock, hud, speakers) = Begin();
        Assert.Equal(["Linnet", string.Empty], speakers);
        Assert.True(AutoplayBot.IsShown(score.ScoreText!.Object));
        Assert.Equal("01:10", clock.timeText!.Text);

        var rotation = new Rotation();
        Assert.True(rotation.StepUntil(score, () => Ended(hud), RunFrames + 600));
        AssertLostAtTheClock(score, hud);
        Assert.Equal("0", score.ScoreText.Text);

        // Seven turns of ten seconds, never the same game twice running, all four within the first minute.
        var turns = rotation.Turns;
        Assert.Equal(7, turns.Count);
        Assert.All(turns.SkipLast(1), t => Assert.InRange(t.Seconds, TurnSeconds - FrameSlack, TurnSeconds + FrameSlack));
        Assert.All(turns.Zip(turns.Skip(1)), pair => Assert.NotEqual(pair.First.Game, pair.Second.Game));
        Assert.True(GameNames.Order().SequenceEqual(turns.Where(t => t.From < 60f).Select(t => t.Game).Distinct().Order()), string.Join(", ", turns));

        // The run ended at the clock, not before: the last turn was cut by it.
        Assert.InRange(turns[^1].From + turns[^1].Seconds, RunSeconds - FrameSlack, RunSeconds + (2 * FrameSlack));
    }

    [Fact]
    public void TappingOnlyWrongMissesEveryTurnAndTheAuditionIsLost()
    {
        var (input, score, _, hud, _) = Begin();
        var singing = Game<SingingManager>(score, "Singing");
        var swipe = Game<SwipeManager>(score, "Swipe");
        int frame = 0;
        Assert.True(Runtime.RunUntil(
            () =>
            {
                frame++;

                // Sing while the handle is far from the gold spot.
                if (singing.IsRunning && MathF.Abs(singing.Dance_Slider!.Value - singing.Random_Pos) > 20f && frame % 10 == 0)
                {
                    input.PressButton("Jump");
                }

                // Swipe against the arrow shown: up for down, left for right.
                for (int i = 0; i < swipe.SwipeImages.Count; i++)
                {
                    if (swipe.Generating && swipe.SwipeImages[i].Object.ActiveInHierarchy && frame % 30 == 0)
                    {
                        input.PressButton(ControlBindings.SwipeMappings[i ^ 1].Button);
                    }
                }

                return Ended(hud);
            },
            RunFrames + 600));

        AssertLostAtTheClock(score, hud);
        var singFeedback = singing.GetComponent<MiniGameFeedback>()!;
        var swipeFeedback = swipe.GetComponent<MiniGameFeedback>()!;
        Assert.Equal(0, singFeedback.Hits + swipeFeedback.Hits);
        Assert.True(singFeedback.Misses > 0 && swipeFeedback.Misses > 0, $"sing misses {singFeedback.Misses}, swipe misses {swipeFeedback.Misses}");
        Assert.True(score.score <= 0);
    }

    /// <summary>What a pause must hold of the run and of the game on screen.</summary>
    private static string Snapshot(ScoreManager score, Timer clock, string game)
    {
        string state = game switch
        {
            "Singing" => $"handle {Game<SingingManager>(score, game).Dance_Slider!.Value}",
            "Swipe" => $"waited {Game<SwipeManager>(score, game).timer}",
            "Falling" => "stars " + string.Join(" ", Game<LerpButtonsManager>(score, game).LiveButtons.Select(b => b.Transform.Position.ToString())),
            _ => $"bar {Game<FillSlider>(score, game).Slider!.Value}",
        };
        return $"clock {clock.timeRemaining} {clock.timeText!.Text}, score {score.score}, {state}";
    }

    [Fact]
    public void EscapeInTheMiddleOfEachGameHoldsTheClockTheHandleTheStarsAndTheDrainUntilResumed()
    {
        var (input, score, clock, hud, _) = Begin();
        var rotation = new Rotation();
        var paused = new List<(string Game, float From)>();
        for (int frame = 0; frame < RunFrames && paused.Count < GameNames.Length; frame++)
        {
            rotation.Step(score);

            // A little over two seconds into a game's first turn: the handle is on its way, an
            // arrow waits, two stars fall and the bar drains.
            if (rotation.Turns.Count == 0 || rotation.Turns[^1] is not { Seconds: >= 2.2f } turn || paused.Exists(p => p.Game == turn.Game))
            {
                continue;
            }

            paused.Add((turn.Game, turn.From));
            input.PressButton("Pause");
            Assert.True(rotation.StepUntil(score, () => Time.TimeScale == 0f && AutoplayBot.IsShown(hud.PausePanel), 10), "Escape did not pause");
            string before = Snapshot(score, clock, turn.Game);
            for (int i = 0; i < 180; i++)
            {
                rotation.Step(score);
            }

            Assert.Equal(before, Snapshot(score, clock, turn.Game));
            if (turn.Game == "Falling")
            {
                Assert.Equal(2, Game<LerpButtonsManager>(score, "Falling").LiveButtons.Count);
            }

            input.PressButton("Pause");
            Assert.True(rotation.StepUntil(score, () => Time.TimeScale == 1f && !AutoplayBot.IsShown(hud.PausePanel), 10), "Escape did not resume");
            float resumedAt = clock.timeRemaining;
            for (int i = 0; i < 30; i++)
            {
                rotation.Step(score);
            }

            Assert.InRange(resumedAt - clock.timeRemaining, 0.5f - FrameSlack, 0.5f + FrameSlack);
        }

        Assert.Equal(GameNames.Order(), paused.Select(p => p.Game).Order());

        // The paused turns ran their whole ten seconds of play: a pause is no part of a game's turn.
        // (A turn the clock cut short is left out.)
        Assert.True(rotation.StepUntil(score, () => rotation.Turns[^1].From > paused[^1].From || Ended(hud), TurnFrames()));
        int whole = 0;
        foreach (var (game, from) in paused)
        {
            int at = rotation.Turns.FindIndex(t => t.From == from);
            Assert.Equal(game, rotation.Turns[at].Game);
            if (at < rotation.Turns.Count - 1)
            {
                whole++;
                Assert.InRange(rotation.Turns[at].Seconds, TurnSeconds - FrameSlack, TurnSeconds + FrameSlack);
            }
        }

        Assert.True(whole >= GameNames.Length - 1);
    }

    /// <summary>
    /// A person at the audition who does each thing right with the chance <paramref name="skill"/>:
    /// sings on the gold spot or well off it, swipes the arrow's way or another, taps a falling star
    /// or lets it land, and drums the cheer button or lets the bar sink. Half a second to react.
    /// </summary>
    private static void PlayWithSkill(ScriptedInputProvider input, ScoreManager score, UIManager hud, double skill, int seed, List<string> speakers)
    {
#pragma warning disable RS0030 // the player's own hand, apart from the game's draws
        var hand = new Random(seed);
#pragma warning restore RS0030
        var singing = Game<SingingManager>(score, "Singing");
        var swipe = Game<SwipeManager>(score, "Swipe");
        var falling = Game<LerpButtonsManager>(score, "Falling");
        var fill = Game<FillSlider>(score, "Fill");
        bool singRight = false;
        bool singing_ = false;
        int arrowSeen = -1;
        var starsSeen = new Dictionary<Button, int>();
        int frame = 0;
        Assert.True(Runtime.RunUntil(
            () =>
            {
                frame++;
                input.ScreenSize = Canvas.ScreenSize;
                if (singing.IsRunning && !singing_)
                {
                    singRight = hand.NextDouble() < skill;
                }

                singing_ = singing.IsRunning;
                float off = singing.IsRunning ? MathF.Abs(singing.Dance_Slider!.Value - singing.Random_Pos) : 0f;
                if (singing.IsRunning && ((singRight && off < 3f) || (!singRight && off > 25f && singing.Dance_Slider!.Value > 10f)))
                {
                    input.PressButton("Jump");
                    singing_ = false;
                }

                int shown = swipe.Generating ? swipe.SwipeImages.FindIndex(i => i.Object.ActiveInHierarchy) : -1;
                arrowSeen = shown < 0 ? -1 : arrowSeen < 0 ? frame : arrowSeen;
                if (shown >= 0 && frame - arrowSeen == 30)
                {
                    int answer = hand.NextDouble() < skill ? shown : shown ^ 1;
                    input.PressButton(ControlBindings.SwipeMappings[answer].Button);
                }

                // The game keeps its stars between falls: one that left the screen is a new star when it falls again.
                foreach (var gone in starsSeen.Keys.Where(s => !falling.LiveButtons.Contains(s)).ToList())
                {
                    starsSeen.Remove(gone);
                }

                foreach (var star in falling.LiveButtons)
                {
                    if (!starsSeen.TryGetValue(star, out int seenAt))
                    {
                        starsSeen[star] = hand.NextDouble() < skill ? frame : int.MaxValue;
                    }
                    else if (frame - seenAt == 40)
                    {
                        var r = star.GetComponent<RectTransform>()!.ScreenRect;
                        input.Tap(new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f)));
                    }
                }

                if (fill.Object.ActiveInHierarchy && frame % 15 == 0 && hand.NextDouble() < skill)
                {
                    input.PressButton("Jump");
                }

                // Linnet's verdict is read as her opening was.
                NoteSpeaker(speakers);
                if (DialogueManager.Instance is { isDialoging: true } && frame % 40 == 0)
                {
                    input.PressButton("Submit");
                }

                return Ended(hud);
            },
            RunFrames + 900));
    }

    [Theory]
    [InlineData(0.85, 1, true)]
    [InlineData(0.85, 2, true)]
    [InlineData(0.75, 3, true)]
    [InlineData(0.5, 1, false)]
    [InlineData(0.5, 2, false)]
    [InlineData(0.5, 3, false)]
    public void APlayerWhoHitsMostWinsTheSongComfortablyAndOneWhoMissesHalfDoesNot(double skill, int seed, bool wins)
    {
        var (input, score, _, hud, speakers) = Begin();
        PlayWithSkill(input, score, hud, skill, seed, speakers);
        string seen = $"score {score.score} at skill {skill}";
        if (!wins)
        {
            AssertLostAtTheClock(score, hud);
            Assert.True(score.score <= 60, seen);
            return;
        }

        Assert.True(AutoplayBot.IsShown(hud.MissionCompletePanel), seen);
        Assert.True(score.score >= 150, seen);

        // Linnet gives the verdict between the clock and the panel, and the last level offers a random one next.
        Assert.Equal(["Linnet", string.Empty, "Linnet", string.Empty], speakers);
        Assert.Single(Lines, l => l == "analytics: screen Audition Activity Completed");
        Assert.Equal(7, Prefs.GetInt("UnlockLevel"));
        Assert.True(AutoplayBot.IsShown(hud.RandomLevelBtn!.Object));
        Assert.False(AutoplayBot.IsShown(hud.NextLevelBtn!.Object));
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal) || l.StartsWith("warning:", StringComparison.Ordinal));
    }

    private static int TurnFrames() => (int)(TurnSeconds * 60f) + 60;
}
