using System.Collections;
using System.Globalization;
using Brackwater.Engine.Events;
using Brackwater.Engine.UI;

/// <summary>
/// Fires its list after a delay given by the caller; with a label it counts the seconds down on
/// it in game time (a paused game holds the count), without one it simply waits.
/// </summary>
public sealed class DelayTriggerEvent : Component
{
    public SceneEvent? Events;

    public Label? TimerText;

    public bool IgnoreTimeScale;

    // Whole seconds as text, made once: the countdown rewrites its label every frame.
    private static readonly string[] SecondTexts = MakeSecondTexts(600);

    public void TriggerEvent(float time) => StartRoutine(TimerText.IsAlive() ? CountDown(time, TimerText) : Wait(time));

    /// <summary>The label text for a remaining time: the nearest whole second, as fixed-point "F0" shows it (halves to even).</summary>
    public static string SecondsText(float seconds)
    {
        float rounded = MathF.Round(seconds, MidpointRounding.ToEven);
        if (rounded >= 0 && rounded < SecondTexts.Length)
        {
            return SecondTexts[(int)rounded];
        }

        return seconds.ToString("F0", CultureInfo.InvariantCulture);
    }

    private IEnumerator CountDown(float time, Label label)
    {
        float timer = time;
        while (!MathX.Approximately(timer, 0f))
        {
            if (!label.IsAlive())
            {
                break;
            }

            label.Object.SetActive(true);
            timer = MathX.MoveTowards(timer, 0f, Time.DeltaTime);
            label.Text = SecondsText(timer);
            yield return null;
        }

        if (label.IsAlive())
        {
            label.Object.SetActive(false);
        }

        Events?.Invoke();
    }

    private IEnumerator Wait(float time)
    {
        if (IgnoreTimeScale)
        {
            yield return new WaitRealSeconds(time);
        }
        else
        {
            yield return new WaitSeconds(time);
        }

        Events?.Invoke();
    }

    private static string[] MakeSecondTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
