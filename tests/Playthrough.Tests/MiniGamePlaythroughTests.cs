using System.Globalization;
using Brackwater.Autoplay;
using Brackwater.Engine;
using Brackwater.Engine.UI;
using Tarn;
using Xunit.Abstractions;

namespace Brackwater.Playthrough.Tests;

/// <summary>
/// The sample score run booted as the program boots it and played by the bot through taps,
/// keys and drags: it sings on the marker, swipes the arrow shown, taps the falling buttons
/// before they land and keeps the fill bar up, and so reaches 100 points in the minute; told to
/// be sloppy it loses the run.
/// </summary>
public class MiniGamePlaythroughTests(ITestOutputHelper output) : BootedRunTest("minigames")
{
    // The minute of the run, with room to spare: the bot ends the run a moment after the games go.
    private const int RunFrames = 4500;

    // A game on screen this long has had turns enough to be judged on.
    private const int PlayedFrames = 300;

    private static readonly string[] Games = ["Singing", "Swipe", "Falling", "Fill"];

    /// <summary>What a run showed, sampled before every frame.</summary>
    private sealed class Watch
    {
        public bool Sloppy;
        public SwipeGesture SwipeWith;

        /// <summary>Lays a see-through sheet that takes touches over the whole stage, as a careless layout might.</summary>
        public bool Covered;
        private bool _coverLaid;

        /// <summary>Frames at which the game is paused, and how long each pause lasts.</summary>
        public int[] PauseAt = [];
        public int PauseFrames;

        public readonly Dictionary<string, int> FramesShown = new();
        public readonly List<string> CountdownDuringPause = new();
        public int HandleMovedDuringPause;
        public int FallingMovedDuringPause;
        public int Pauses;
        public float LowestFill = 1f;

        /// <summary>How far from the marker the handle stood at each singing tap, in bar units.</summary>
        public readonly List<float> SungOffMarker = new();
        private float _barBefore;
        private int _turnsSung;
        public int MovesDuringPause;
        public int Frames;
        private int _pausedUntil = -1;
        private int _movesAtPause;
        private float _handleAtPause;
        private Vector2 _buttonAtPause;
        private Button? _buttonPaused;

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
            if (Covered && !_coverLaid && Find("Canvas") is { } canvas)
            {
                _coverLaid = true;
                var sheet = new SceneObject("Sheet");
                sheet.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
                var rect = sheet.AddComponent<RectTransform>();
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = Vector2.One;
                rect.SizeDelta = Vector2.Zero;
                sheet.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.05f);
            }

            foreach (var game in Games)
            {
                if (Find("Games/" + game) is { ActiveInHierarchy: true })
                {
                    FramesShown[game] = FramesShown.GetValueOrDefault(game) + 1;
                }
            }

            var bar = Find("Canvas/SingPanel/Bar")?.GetComponent<Slider>();
            if (bar is null)
            {
                return;
            }

            // A turn of the singing bar ended this frame: where the handle stood against the marker.
            var singer = Find("Games/Singing")!.GetComponent<SingingManager>()!;
            var sung = FeedbackOf("Singing");
            if (sung.Hits + sung.Misses > _turnsSung && _barBefore > 0f)
            {
                SungOffMarker.Add(MathF.Abs(_barBefore - singer.Random_Pos));
            }

            _turnsSung = sung.Hits + sung.Misses;
            _barBefore = bar.Value;

            // The fill bar, once it has had a second to drain: how low it was let go.
            if (FramesShown.GetValueOrDefault("Fill") > 60 && Shown("Games/Fill"))
            {
                LowestFill = MathF.Min(LowestFill, Find("Canvas/FillPanel/Bar")!.GetComponent<Slider>()!.NormalizedValue);
            }

            if (Array.IndexOf(PauseAt, Frames) >= 0)
            {
                Pauses++;
                _handleAtPause = bar.Value;
                // What the pause card's own button does: the clock of the game stops.
                Time.TimeScale = 0f;
                _pausedUntil = Frames + PauseFrames;
                _movesAtPause = bot.MiniGameMoves;
                _buttonPaused = LerpButtonsManager.Instance is { LiveButtons.Count: > 0 } falling ? falling.LiveButtons[0] : null;
                _buttonAtPause = _buttonPaused is null ? default : ScreenButtons.Centre(_buttonPaused);
            }

            if (_pausedUntil > 0)
            {
                Note(CountdownDuringPause, Find("Canvas/CountdownPanel/Time")!.GetComponent<Label>()!.Text);
                HandleMovedDuringPause += bar.Value != _handleAtPause ? 1 : 0;

                if (_buttonPaused.IsAlive() && ScreenButtons.Centre(_buttonPaused) != _buttonAtPause)
                {
                    FallingMovedDuringPause++;
                }
            }

            if (Frames == _pausedUntil)
            {
                MovesDuringPause += bot.MiniGameMoves - _movesAtPause;
                Time.TimeScale = 1f;
                _pausedUntil = -1;
                CountdownDuringPause.Add("|");
            }
        }

        private static void Note(List<string> seen, string text)
        {
            if (seen.Count == 0 || seen[^1] != text)
            {
                seen.Add(text);
            }
        }
    }

    private Watch Play(int seed, bool sloppy = false, SwipeGesture swipeWith = SwipeGesture.MouseDrag, int[]? pauseAt = null, int pauseFrames = 0, bool covered = false)
    {
        int frames = RunFrames + ((pauseAt?.Length ?? 0) * pauseFrames);
        var options = Boot("--scene", "MiniGames", "--headless", "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture));
        var watch = new Watch { Sloppy = sloppy, SwipeWith = swipeWith, PauseAt = pauseAt ?? [], PauseFrames = pauseFrames, Covered = covered };
        HeadlessHost.Run(options, watch.Sample);
        Report(seed, watch);
        return watch;
    }

    private static MiniGameFeedback FeedbackOf(string game) => Find("Games/" + game)!.GetComponent<MiniGameFeedback>()!;

    // The hit rate per game, for the record of what the bot manages.
    private void Report(int seed, Watch watch)
    {
        var line = new System.Text.StringBuilder($"seed {seed}: score {ScoreManager.Instance!.score};");
        foreach (var game in Games)
        {
            var f = FeedbackOf(game);
            line.Append(CultureInfo.InvariantCulture, $" {game} {f.Hits}/{f.Hits + f.Misses}");
        }

        output.WriteLine(line.ToString());
        if (watch.SungOffMarker.Count > 0)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}: sung {watch.SungOffMarker.Average():0.00} bar units off the marker on average, {watch.SungOffMarker.Max():0.00} at most"));
        }
    }

    private static bool Shown(string path) => Find(path) is { ActiveInHierarchy: true };

    private static SceneObject? Find(string path) => SceneManager.ActiveScene?.FindPath(path);

    [Theory]
    [InlineData(1, SwipeGesture.MouseDrag)]
    [InlineData(2, SwipeGesture.ArrowKey)]
    [InlineData(3, SwipeGesture.MouseDrag)]
    [InlineData(4, SwipeGesture.ArrowKey)]
    public void TheBotReachesOneHundredInTheMinuteAndWinsTheRun(int seed, SwipeGesture swipeWith)
    {
        var watch = Play(seed, swipeWith: swipeWith);

        var score = ScoreManager.Instance!;
        Assert.True(score.score >= ScoreManager.WinningScore, $"scored {score.score}");
        Assert.True(Shown("Canvas/Won"), "the run was not won");
        Assert.False(Shown("Canvas/Lost"));
        Assert.Single(Lines, l => l == "log: Time has run out!");
        Assert.Contains("log: autoplay: the score run is over", Lines);
        Assert.True(watch.Frames < RunFrames, "the bot did not end the run after the games went");

        AssertPlayedWell(watch);

        // The swipes came the way they were asked for: the detector logs a drag and a key apart.
        if (watch.FramesShown.GetValueOrDefault("Swipe") >= PlayedFrames)
        {
            Assert.Contains(Lines, l => IsSwipeLine(l, byDrag: swipeWith == SwipeGesture.MouseDrag));
            Assert.DoesNotContain(Lines, l => IsSwipeLine(l, byDrag: swipeWith != SwipeGesture.MouseDrag));
        }

        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void PausingAgainAndAgainHoldsEveryGameAndTheBotStillWins(int seed)
    {
        // Each pause falls in another turn of the rotation, so each game is paused at least once.
        int[] pauses = [500, 1400, 2300, 3200];
        var watch = Play(seed, pauseAt: pauses, pauseFrames: 240);

        Assert.Equal(pauses.Length, watch.Pauses);
        Assert.True(ScoreManager.Instance!.score >= ScoreManager.WinningScore, $"scored {ScoreManager.Instance.score}");
        Assert.True(Shown("Canvas/Won"), "the run was not won");

        // Under each pause the countdown shows one time, the handle and the buttons stand, and
        // the bot waits with the player's hands off the games.
        int shownPerPause = 0;
        foreach (var entry in watch.CountdownDuringPause)
        {
            shownPerPause = entry == "|" ? 0 : shownPerPause + 1;
            Assert.InRange(shownPerPause, 0, 1);
        }

        Assert.Equal(pauses.Length, watch.CountdownDuringPause.Count(e => e == "|"));
        Assert.Equal(0, watch.HandleMovedDuringPause);
        Assert.Equal(0, watch.FallingMovedDuringPause);
        Assert.Equal(0, watch.MovesDuringPause);
        AssertPlayedWell(watch);
    }

    [Theory]
    [InlineData(1, SwipeGesture.MouseDrag)]
    [InlineData(2, SwipeGesture.ArrowKey)]
    [InlineData(3, SwipeGesture.ArrowKey)]
    public void ASloppyPlayerMissesTheMarkerTheArrowAndTheButtonsAndLosesTheRun(int seed, SwipeGesture swipeWith)
    {
        var watch = Play(seed, sloppy: true, swipeWith: swipeWith);

        Assert.True(ScoreManager.Instance!.score < ScoreManager.WinningScore);
        Assert.True(Shown("Canvas/Lost"), "the run was not lost");
        Assert.False(Shown("Canvas/Won"));
        Assert.Single(Lines, l => l == "log: Time has run out!");
        int tried = 0;
        foreach (var game in new[] { "Singing", "Swipe", "Falling" })
        {
            if (watch.FramesShown.GetValueOrDefault(game) < PlayedFrames)
            {
                continue;
            }

            // Played, and played badly: a miss for every turn, a hit at most by luck.
            var f = FeedbackOf(game);
            Assert.True(f.Misses > 0, $"{game}: no miss");
            Assert.True(f.Hits * 4 <= f.Misses, $"{game}: {f.Hits} hits, {f.Misses} misses");
            tried++;
        }

        // Each sloppy song came well outside the marker's window.
        foreach (float off in watch.SungOffMarker)
        {
            Assert.True(off > Find("Games/Singing")!.GetComponent<SingingManager>()!.HitWindow, $"a sloppy song came {off:0.0} bar units off the marker");
        }

        Assert.True(tried >= 2, "the run showed too few scoring games to judge the sloppy play");
        Assert.True(Runtime.TryGetSystem<AutoplayBot>()!.MiniGameMoves > 0, "the sloppy player never touched a game");
    }

    [Fact]
    public void ButtonsUnderASheetThatTakesTouchesAreNotPressedThroughAndTheLogSaysSoOnce()
    {
        var watch = Play(1, covered: true);

        // A finger on the sing button, a falling button or the fill button lands on the sheet.
        Assert.Equal(0, FeedbackOf("Singing").Hits);
        Assert.Equal(0, FeedbackOf("Falling").Hits);
        Assert.Equal(0, FeedbackOf("Fill").Hits);
        Assert.Single(Lines, l => l.StartsWith("log: autoplay: the mini-game button '", StringComparison.Ordinal) && l.EndsWith("' is covered where a finger would press it", StringComparison.Ordinal));
        Assert.True(watch.FramesShown.GetValueOrDefault("Singing") + watch.FramesShown.GetValueOrDefault("Falling") + watch.FramesShown.GetValueOrDefault("Fill") >= PlayedFrames);
    }

    // Every game the run showed long enough was played, and played well: hits outnumber misses by far.
    private static void AssertPlayedWell(Watch watch)
    {
        foreach (var (game, frames) in watch.FramesShown)
        {
            if (frames < PlayedFrames)
            {
                continue;
            }

            var f = FeedbackOf(game);
            Assert.True(f.Hits > 0, $"{game}: no hit in {frames} frames");
            Assert.True(f.Hits >= 4 * f.Misses, $"{game}: {f.Hits} hits, {f.Misses} misses");
            if (game == "Singing")
            {
                // Aimed at the marker's middle, not just somewhere in its window.
                Assert.True(watch.SungOffMarker.Average() <= 3f, $"sung {watch.SungOffMarker.Average():0.0} bar units off the marker on average");
            }

            if (game == "Fill")
            {
                Assert.InRange(watch.LowestFill, 0.6f, 1f);
            }
        }
    }

    // A drag is logged "Up Swipe", a held key or stick "Swipe Up".
    private static bool IsSwipeLine(string line, bool byDrag)
    {
        foreach (var way in new[] { "Up", "Down", "Left", "Right" })
        {
            if (line == (byDrag ? $"log: {way} Swipe" : $"log: Swipe {way}"))
            {
                return true;
            }
        }

        return false;
    }
}
