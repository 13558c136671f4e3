using Brackwater.Engine.UI;

namespace Tarn;

/// <summary>
/// Closes the hint panel by itself once the player has had time to read it: a few seconds,
/// a little longer for a long hint. The time restarts whenever the panel opens (a new hint,
/// the hint button) or its text changes, and stands still while something else has the
/// screen. A mission panel closes the hint at once, so it never lies behind one.
/// </summary>
public sealed class HintAutoClose : Component
{
    /// <summary>The hint's label, watched for a new text.</summary>
    public Label? Text;

    /// <summary>Game seconds a hint of up to <see cref="ShortHintCharacters"/> characters stays.</summary>
    public float Seconds = 6f;

    public int ShortHintCharacters = 60;

    /// <summary>Extra game seconds per character beyond <see cref="ShortHintCharacters"/>.</summary>
    public float SecondsPerExtraCharacter = 0.05f;

    /// <summary>Game seconds left before the panel closes.</summary>
    [RuntimeOnly]
    public float Remaining;

    private string? _shownText;
    private UIManager? _hud;

    /// <summary>How long a hint of this text stays up.</summary>
    public float ShowSecondsOf(string? text)
    {
        int extra = Math.Max(0, (text?.Length ?? 0) - ShortHintCharacters);
        return Seconds + (extra * SecondsPerExtraCharacter);
    }

    protected override void OnEnabled() => Restart();

    protected override void OnFrame()
    {
        if (!_hud.IsAlive())
        {
            _hud = UIManager.Instance;
        }

        if (_hud is not null && (Shown(_hud.MissionCompletePanel) || Shown(_hud.MissionFailedPanel)))
        {
            Object.SetActive(false);
            return;
        }

        if (Text is not null && !ReferenceEquals(Text.Text, _shownText))
        {
            Restart();
        }

        if (_hud is not null && _hud.isFocus)
        {
            return;
        }

        Remaining -= Time.DeltaTime;
        if (Remaining <= 0f)
        {
            Object.SetActive(false);
        }
    }

    private static bool Shown(SceneObject? panel) => panel is not null && panel.IsAlive() && panel.ActiveInHierarchy;

    private void Restart()
    {
        _shownText = Text?.Text;
        Remaining = ShowSecondsOf(_shownText);
    }
}
