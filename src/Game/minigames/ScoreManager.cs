using System.Collections;
using Brackwater.Engine.Events;
using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// The shared score of a timed mini-game run. It shows one game at a time, drawing another (never
/// the one just shown) every <see cref="MiniGameTime"/> seconds, and knows nothing of the games
/// beyond their root objects: their hit and miss lists call <see cref="AddScore"/> and
/// <see cref="DeductScore"/>, and the countdown's end calls <see cref="GenerateResult"/>.
/// </summary>
public sealed class ScoreManager : Component
{
    public const int WinningScore = 100;

    [RuntimeOnly]
    public int score;

    public List<SceneObject> MiniGames = new();

    public float MiniGameTime = 15f;

    [RuntimeOnly]
    public int currentGame;

    [RuntimeOnly]
    public int lastgamenumber = -1;

    public int AddScoreAmount;

    public Label? ScoreText;

    public SceneEvent? OnCompleteEvent;

    public SceneEvent? OnFailEvent;

    private bool _warnedNoGames;
    private bool _notedSingleGame;

    public static ScoreManager? Instance => ManagerSearch.Find<ScoreManager>();

    protected override void OnCreated() => Singleton<ScoreManager>.Claim(this);

    public void StartGame() => StartRoutine(Rotation());

    public void AddScore()
    {
        score += AddScoreAmount;
        ShowScore();
    }

    /// <summary>A miss takes the amount away only while the score is above zero, so it can end up below zero once and no further.</summary>
    public void DeductScore()
    {
        if (score > 0)
        {
            score -= AddScoreAmount;
        }

        ShowScore();
    }

    public void GenerateResult()
    {
        if (score >= WinningScore)
        {
            OnCompleteEvent?.Invoke();
        }
        else
        {
            OnFailEvent?.Invoke();
        }
    }

    public void DeletePref()
    {
        Prefs.DeleteKey(PrefKeys.Swipe);
        Prefs.DeleteKey(PrefKeys.Sing);
        Prefs.DeleteKey(PrefKeys.Lerp);
    }

    /// <summary>
    /// The next game's index, never the last one shown. A list of one game has no other to draw, so
    /// that game is drawn again; an empty list draws nothing (-1).
    /// </summary>
    public int DrawNextGame()
    {
        int count = MiniGames.Count;
        if (count == 0)
        {
            return -1;
        }

        int drawn = GameRandom.Range(0, count);
        while (drawn == lastgamenumber && count > 1)
        {
            drawn = GameRandom.Range(0, count);
        }

        currentGame = drawn;
        lastgamenumber = drawn;
        return drawn;
    }

    private IEnumerator Rotation()
    {
        var wait = new WaitSeconds(MiniGameTime);
        while (true)
        {
            int count = MiniGames.Count;
            if (count == 0)
            {
                WarnNoGames();
                yield break;
            }

            int shown = lastgamenumber;
            int next = DrawNextGame();

            // A lone game is left running through its turns rather than cleared and restarted every turn.
            bool keep = count == 1 && shown == next && MiniGames[next].IsAlive() && MiniGames[next].ActiveSelf;
            if (count == 1 && !_notedSingleGame)
            {
                _notedSingleGame = true;
                Log.Warning($"{Object.Name}: a run with one mini-game keeps that game on screen for the whole run");
            }

            if (!keep)
            {
                for (int i = 0; i < count; i++)
                {
                    if (MiniGames[i].IsAlive())
                    {
                        MiniGames[i].SetActive(false);
                    }
                }

                if (MiniGames[next].IsAlive())
                {
                    MiniGames[next].SetActive(true);
                }
            }

            wait.Seconds = MiniGameTime;
            yield return wait;
        }
    }

    private void ShowScore()
    {
        if (ScoreText.IsAlive())
        {
            ScoreText.Text = MiniGameTexts.Number(score);
        }
    }

    private void WarnNoGames()
    {
        if (!_warnedNoGames)
        {
            _warnedNoGames = true;
            Log.Warning($"{Object.Name}: no mini-games to show; the run has only its countdown");
        }
    }
}
