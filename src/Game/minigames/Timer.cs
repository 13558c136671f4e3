using Brackwater.Engine.Events;
using Brackwater.Engine.UI;

/// <summary>
/// The run's countdown: started and stopped by scene content, it counts scaled game time down on
/// its label (a paused game holds it) and raises its end list once when the time has run out.
/// </summary>
public sealed class Timer : Component
{
    public float TotalTime = 10f;

    [RuntimeOnly]
    public float timeRemaining;

    [RuntimeOnly]
    public bool timerIsRunning;

    public Label? timeText;

    public SceneEvent? OnTimerEndEvents;

    /// <summary>Loads a full countdown; shows and runs it (true) or hides and stops it (false) without raising the end list.</summary>
    public void StartTimer(bool state)
    {
        timeRemaining = TotalTime;
        if (state)
        {
            MiniGameTexts.PrepareClock(TotalTime);
        }

        if (timeText.IsAlive())
        {
            timeText.Object.SetActive(state);
            timeText.Transform.Parent?.Object.SetActive(state);
        }

        timerIsRunning = state;
    }

    protected override void OnFrame()
    {
        if (!timerIsRunning)
        {
            return;
        }

        if (timeRemaining > 0f)
        {
            timeRemaining -= Time.DeltaTime;
            DisplayTime(timeRemaining);
            return;
        }

        Log.Info("Time has run out!");
        timeRemaining = 0f;
        StartTimer(false);
        OnTimerEndEvents?.Invoke();
    }

    private void DisplayTime(float remaining)
    {
        if (timeText.IsAlive())
        {
            timeText.Text = MiniGameTexts.Clock(remaining);
        }
    }
}
