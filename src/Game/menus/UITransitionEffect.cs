using Brackwater.Engine.UI;

/// <summary>
/// A show / hide transition of a UI object: its canvas group fades (and the object grows a
/// little as it goes) over <see cref="EffectTime"/> seconds of real time, so overlays still
/// leave while the game is paused. A cover that carries words of its own (a screen's name)
/// hands them in as <see cref="Content"/>: they leave first, while the cover is still whole,
/// so no half-faded caption is ever seen over the screen coming out from under it.
/// </summary>
public sealed class UITransitionEffect : Component
{
    public float EffectTime = 1.2f;

    /// <summary>How much larger the object is when fully hidden.</summary>
    public float HiddenGrowth = 0.15f;

    /// <summary>What the object carries on top of itself; hidden before the object starts to fade, shown after it is whole.</summary>
    public CanvasGroup? Content;

    /// <summary>The part of the transition in which <see cref="Content"/> fades, 0…1.</summary>
    public float ContentShare = 0.35f;

    [RuntimeOnly]
    public float EffectFactor = 1f;

    private float _target = 1f;
    private CanvasGroup? _group;

    public bool IsPlaying => EffectFactor != _target;

    /// <summary>Plays the hide transition; with <paramref name="reset"/> it starts from fully shown.</summary>
    public void Hide(bool reset)
    {
        if (reset)
        {
            EffectFactor = 1f;
        }

        _target = 0f;
        Apply();
    }

    public void Show(bool reset)
    {
        if (reset)
        {
            EffectFactor = 0f;
        }

        _target = 1f;
        Apply();
    }

    protected override void OnFrame()
    {
        if (EffectFactor == _target)
        {
            return;
        }

        float step = EffectTime <= 0f ? 1f : Time.UnscaledDeltaTime / EffectTime;
        EffectFactor = MathX.MoveTowards(EffectFactor, _target, step);
        Apply();
    }

    private void Apply()
    {
        _group ??= GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();
        float cover = EffectFactor;
        if (Content is not null)
        {
            float share = Math.Clamp(ContentShare, 0f, 0.95f);
            float rest = 1f - share;
            Content.Alpha = share <= 0f ? (EffectFactor >= 1f ? 1f : 0f) : MathX.Clamp01((EffectFactor - rest) / share);
            cover = MathX.Clamp01(EffectFactor / rest);
        }

        _group.Alpha = cover;
        _group.BlocksRaycasts = cover > 0f;
        float s = 1f + ((1f - cover) * HiddenGrowth);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
