using Brackwater.Engine.UI;

/// <summary>
/// A show / hide transition of a UI object: its canvas group fades (and the object grows a
/// little as it goes) over <see cref="EffectTime"/> seconds of real time, so overlays still
/// leave while the game is paused.
/// </summary>
public sealed class UITransitionEffect : Component
{
    public float EffectTime = 1.2f;

    /// <summary>How much larger the object is when fully hidden.</summary>
    public float HiddenGrowth = 0.15f;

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
        _group.Alpha = EffectFactor;
        _group.BlocksRaycasts = EffectFactor > 0f;
        float s = 1f + ((1f - EffectFactor) * HiddenGrowth);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
