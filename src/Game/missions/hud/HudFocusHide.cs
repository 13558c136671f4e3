using Brackwater.Engine.UI;

namespace Tarn;

/// <summary>
/// Hides a piece of the HUD that is of no use while something else has the screen (a dialogue,
/// a cutscene, a mission panel): the hint, its button, the context action button. It follows
/// the HUD's focus quickly, and stops taking touches at once, so a hidden button cannot be
/// pressed by a finger or a key.
/// </summary>
public sealed class HudFocusHide : Component
{
    /// <summary>The group faded; the one on this object when unset.</summary>
    public CanvasGroup? Group;

    /// <summary>Game seconds a full fade takes.</summary>
    public float FadeSeconds = 0.25f;

    private UIManager? _hud;

    private bool Focused
    {
        get
        {
            if (!_hud.IsAlive())
            {
                _hud = UIManager.Instance;
            }

            return _hud is not null && _hud.isFocus;
        }
    }

    protected override void OnCreated() => Group ??= GetComponent<CanvasGroup>();

    protected override void OnEnabled()
    {
        // Shown again, it appears as the screen stands now, not where it faded to last time.
        if (Group is not null)
        {
            Apply(Focused, snap: true);
        }
    }

    protected override void OnFrame()
    {
        if (Group is not null)
        {
            Apply(Focused, snap: false);
        }
    }

    private void Apply(bool focused, bool snap)
    {
        var group = Group!;
        group.BlocksRaycasts = !focused;
        group.Interactable = !focused;
        float target = focused ? 0f : 1f;
        group.Alpha = snap || FadeSeconds <= 0f ? target : MathX.MoveTowards(group.Alpha, target, Time.DeltaTime / FadeSeconds);
    }
}
