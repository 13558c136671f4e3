using Brackwater.Engine.Events;
using Brackwater.Engine.UI;

/// <summary>
/// Looks at a bar on a steady beat and says how it stands: every <see cref="Interval"/> seconds
/// of game time while enabled, <see cref="OnAbove"/> when the bar's share of its range is above
/// <see cref="Mark"/>, else <see cref="OnBelow"/>. A bar that raises nothing itself (the
/// tap-to-fill bar) can so be scored for being kept up rather than for each tap, which a finger
/// drumming on the button would win without looking. The beat starts afresh each time the watch
/// is switched on, so a bar refilled as its game comes back gets a whole beat before it is judged.
/// </summary>
public sealed class SliderWatch : Component
{
    public Slider? Slider;

    /// <summary>The share of the bar's range (0 to 1) it must stay above.</summary>
    public float Mark = 0.5f;

    /// <summary>Seconds of game time between two looks.</summary>
    public float Interval = 2f;

    public SceneEvent? OnAbove;

    public SceneEvent? OnBelow;

    [RuntimeOnly]
    public float elapsed;

    private bool _warnedNoBeat;

    protected override void OnEnabled() => elapsed = 0f;

    protected override void OnFrame()
    {
        if (!Slider.IsAlive())
        {
            return;
        }

        if (Interval <= 0f)
        {
            if (!_warnedNoBeat)
            {
                _warnedNoBeat = true;
                Log.Warning($"{Object.Name}: a slider watch needs an interval above zero; it stays silent");
            }

            return;
        }

        elapsed += Time.DeltaTime;
        if (elapsed < Interval)
        {
            return;
        }

        elapsed -= Interval;
        if (Slider.NormalizedValue > Mark)
        {
            OnAbove?.Invoke();
        }
        else
        {
            OnBelow?.Invoke();
        }
    }
}
