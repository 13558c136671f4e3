/*
 * Covers ScoreManager: the rotation of mini-games, the scoring rules, the win threshold, the
 * singleton lookup and the clearing of saved keys. Build makes a stage with a chosen number of
 * empty game objects and two probes that count the win and fail events. Rotation tests call
 * StartGame, advance time and use ActiveIndex to see which object is on; scoring tests set the
 * score and call the manager's methods directly, without starting a run.
 */
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.MiniGames;

public class ScoreRunTests : GameTest
{
    private sealed class Run
    {
        public ScoreManager Score = null!;
        public Label ScoreText = null!;
        public List<SceneObject> Games = new();
        public EventProbe Won = null!;
        public EventProbe Lost = null!;
    }

    private Run Build(int games, float turn = 1f, int amount = 10)
    {
        var r = new Run();
        LoadScene("Stage", b =>
        {
            for (int i = 0; i < games; i++)
            {
                var game = b.CreateObject("Game" + i);
                // Games start switched off, so any that ActiveIndex finds was switched on by the
                // manager.
                game.SetActive(false);
                r.Games.Add(game);
            }

            r.ScoreText = Make<Label>(b, "ScoreText");
            r.Won = Make<EventProbe>(b, "Won");
            r.Lost = Make<EventProbe>(b, "Lost");
            r.Score = Make<ScoreManager>(b, "ScoreManager");
            // The manager gets the same list object that the tests read, so indices agree on both
            // sides.
            r.Score.MiniGames = r.Games;
            r.Score.MiniGameTime = turn;
            r.Score.AddScoreAmount = amount;
            r.Score.ScoreText = r.ScoreText;
            r.Score.OnCompleteEvent = CallOf(r.Won, nameof(EventProbe.Hit));
            r.Score.OnFailEvent = CallOf(r.Lost, nameof(EventProbe.Hit));
        });
        return r;
    }

    /// <summary>
    /// Returns the index of the active game, or -1 when none is on. Finding a second one fails the
    /// test, because found is then no longer -1.
    /// </summary>
    private static int ActiveIndex(Run r)
    {
        int found = -1;
        for (int i = 0; i < r.Games.Count; i++)
        {
            if (r.Games[i].ActiveSelf)
            {
                Assert.Equal(-1, found);
                found = i;
            }
        }

        return found;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void EachTurnShowsExactlyOneGameAndNeverTheOneShownJustBefore(int games)
    {
        var r = Build(games, turn: 0.5f);
        r.Score.StartGame();
        var shown = new List<int>();
        for (int turn = 0; turn < 40; turn++)
        {
            int now = ActiveIndex(r);
            Assert.Equal(r.Score.currentGame, now);
            shown.Add(now);
            // Each pass samples the game on show and then moves on by one whole turn of 0.5
            // seconds, so shown holds one entry per turn.
            Seconds(0.5f);
        }

        for (int i = 1; i < shown.Count; i++)
        {
            Assert.NotEqual(shown[i - 1], shown[i]);
        }

        // Every game gets its turns, not just two of them.
        Assert.Equal(games, shown.Distinct().Count());
    }

    [Fact]
    public void ALaterRunDoesNotOpenWithTheGameTheLastRunEndedOn()
    {
        var r = Build(2, turn: 0.5f);
        r.Score.StartGame();
        Seconds(0.2f);
        int last = ActiveIndex(r);
        // Switching the manager off ends the first run partway through a turn. The memory of the
        // last game has to survive this.
        r.Score.Object.SetActive(false);
        r.Score.Object.SetActive(true);
        r.Score.StartGame();
        // With two games only the other one may open, so a manager that forgot the last game would
        // fail about half the time.
        Assert.NotEqual(last, ActiveIndex(r));
    }

    [Fact]
    public void AnEmptyListOfGamesStartsWithoutHangingAndSaysSoOnce()
    {
        var r = Build(0);
        // Drawing again until the game differs from the last one would never finish on an empty
        // list, so the manager needs a separate path for it.
        r.Score.StartGame();
        Seconds(3f);
        r.Score.StartGame();
        Assert.Equal(-1, r.Score.DrawNextGame());
        // Two starts and a direct draw share a single warning.
        Assert.Single(Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("no mini-games", StringComparison.Ordinal));
    }

    [Fact]
    public void ALoneGameStaysOnScreenThroughEveryTurnWithoutBeingRestarted()
    {
        var r = Build(1, turn: 0.5f);
        // Added while the game is still off, so the counter sees the first switch-on as well.
        var game = r.Games[0].AddComponent<EnableCounter>();
        r.Score.StartGame();
        // Five seconds span ten turns. Switching the game off and on at each one would push the
        // count well past 1.
        Seconds(5f);
        Assert.True(r.Games[0].ActiveSelf);
        Assert.Equal(1, game.Enables);
        Assert.Equal(0, r.Score.currentGame);
        Assert.Single(Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("one mini-game", StringComparison.Ordinal));
    }

    [Fact]
    public void PausingHoldsTheRotation()
    {
        var r = Build(3, turn: 1f);
        r.Score.StartGame();
        int first = ActiveIndex(r);
        Time.TimeScale = 0f;
        Seconds(5f);
        Assert.Equal(first, ActiveIndex(r));
        Time.TimeScale = 1f;
        // The extra tenth carries the clock past the end of the one-second turn but not to the end
        // of a second one, so exactly one change has happened.
        Seconds(1.1f);
        Assert.NotEqual(first, ActiveIndex(r));
    }

    // Each step is +1 for a hit or -1 for a miss, with an amount of 10 from the given start.
    [Theory]
    [InlineData(0, new[] { 1, 1, -1 }, 10)]
    [InlineData(5, new[] { -1 }, -5)]
    [InlineData(5, new[] { -1, -1 }, -5)]
    [InlineData(5, new[] { -1, -1, 1 }, 5)]
    [InlineData(0, new[] { -1, -1, -1 }, 0)]
    [InlineData(0, new[] { -1, 1, 1, -1, -1, -1 }, 0)]
    public void HitsAddAndMissesTakeAwayOnlyWhileTheScoreIsAboveZero(int start, int[] steps, int expected)
    {
        var r = Build(2);
        // The check looks at the score before the deduction, so a miss can carry it below zero: 5
        // goes to -5. A second miss then does nothing, and a hit brings it back to 5.
        r.Score.score = start;
        foreach (int step in steps)
        {
            if (step > 0)
            {
                r.Score.AddScore();
            }
            else
            {
                r.Score.DeductScore();
            }
        }

        Assert.Equal(expected, r.Score.score);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), r.ScoreText.Text);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    [InlineData(140, true)]
    [InlineData(-5, false)]
    public void TheResultIsWonFromExactlyOneHundred(int score, bool won)
    {
        var r = Build(2);
        r.Score.score = score;
        // Called directly, so the result depends on the score alone and not on any countdown. 100
        // wins and 99 fails, and exactly one of the two events fires.
        r.Score.GenerateResult();
        Assert.Equal(won ? 1 : 0, r.Won.Hits);
        Assert.Equal(won ? 0 : 1, r.Lost.Hits);
    }

    [Fact]
    public void TheLazyInstanceFindsTheSceneScoreManagerOnceTheSlotIsEmpty()
    {
        var r = Build(2);
        Assert.Same(r.Score, ScoreManager.Instance);
        // Emptying the slot forces the next read of Instance to search the scene instead of
        // returning the stored reference.
        Singleton<ScoreManager>.Set(null);
        Assert.Same(r.Score, ScoreManager.Instance);
    }

    [Fact]
    public void DeletePrefRemovesTheThreeMiniGameKeysOnly()
    {
        var r = Build(2);
        Prefs.SetInt(PrefKeys.Swipe, 1);
        Prefs.SetInt(PrefKeys.Sing, 1);
        Prefs.SetInt(PrefKeys.Lerp, 1);
        // A key outside the three, used to show that the deletion does not wipe all saved values.
        Prefs.SetInt(PrefKeys.Cash, 7);
        r.Score.DeletePref();
        Assert.False(Prefs.HasKey(PrefKeys.Swipe) || Prefs.HasKey(PrefKeys.Sing) || Prefs.HasKey(PrefKeys.Lerp));
        Assert.Equal(7, Prefs.GetInt(PrefKeys.Cash));
    }
}

/// <summary>Counts how often its object is switched on.</summary>
public sealed class EnableCounter : Component
{
    [RuntimeOnly]
    public int Enables;

    protected override void OnEnabled() => Enables++;
}
