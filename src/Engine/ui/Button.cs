using Brackwater.Engine.Events;

namespace Brackwater.Engine.UI;

/// <summary>
/// A pressable element. A click (press and release both on it) runs <see cref="OnClick"/>: the
/// designer's calls, then run-time listeners; a button that is not interactable, or sits in a
/// non-interactable canvas group, ignores the pointer and looks disabled. Hover and press give
/// feedback by tinting the target graphic and scaling the button slightly, in unscaled time so
/// a paused game still feels responsive.
/// </summary>
public sealed class Button : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool Interactable = true;

    public SceneEvent OnClick = new();

    public ButtonTransition Transition = ButtonTransition.ColorTintAndScale;

    /// <summary>The graphic tinted for feedback; the first graphic on this object when unset.</summary>
    public Graphic? TargetGraphic;

    /// <summary>
    /// The rect that grows on hover and shrinks on press; this object's own when unset. A button
    /// whose shadow lies under its face inside it scales the face alone, so the shadow stays put.
    /// </summary>
    public RectTransform? ScaleTarget;

    public Color NormalColor = Color.White;

    public Color HighlightedColor = new(0.95f, 0.95f, 0.95f, 1f);

    public Color PressedColor = new(0.8f, 0.8f, 0.8f, 1f);

    public Color DisabledColor = new(0.7f, 0.7f, 0.7f, 0.55f);

    public float HoverScale = 1.03f;

    public float PressedScale = 0.93f;

    /// <summary>Seconds the feedback takes to settle.</summary>
    public float FadeDuration = 0.08f;

    private bool _hovered;
    private bool _pressed;
    private Color _tint = Color.White;
    private float _scale = 1f;

    public bool IsHovered => _hovered;

    public bool IsPressed => _pressed;

    /// <summary>Whether a click would be taken now: the button and every canvas group above it allow it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Object);

    /// <summary>Clicks the button as the pointer would (bots, keyboard submit); ignored when not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable())
        {
            return;
        }

        Runtime.System<UiSystem>().Selected = Object;
        OnClick.Invoke();
    }

    public void OnPointerEnter(PointerEventData data) => _hovered = true;

    public void OnPointerExit(PointerEventData data) => _hovered = false;

    public void OnPointerDown(PointerEventData data) => _pressed = IsInteractable();

    public void OnPointerUp(PointerEventData data) => _pressed = false;

    public void OnPointerClick(PointerEventData data) => Click();

    protected override void OnEnabled()
    {
        (_tint, _scale) = Target();
        Apply();
    }

    protected override void OnDisabled()
    {
        _hovered = _pressed = false;
        _tint = Color.White;
        _scale = 1f;
        Apply();
    }

    protected override void OnFrame()
    {
        var (tint, scale) = Target();
        if (tint == _tint && scale == _scale)
        {
            return;
        }

        float k = FadeDuration <= 0 ? 1f : MathX.Clamp01(Time.UnscaledDeltaTime / FadeDuration);
        _tint = Color.Lerp(_tint, tint, k);
        _scale = MathX.Lerp(_scale, scale, k);
        if (MathF.Abs(_scale - scale) < 0.001f)
        {
            _scale = scale;
        }

        if (MathF.Abs(_tint.r - tint.r) + MathF.Abs(_tint.g - tint.g) + MathF.Abs(_tint.b - tint.b) + MathF.Abs(_tint.a - tint.a) < 0.004f)
        {
            _tint = tint;
        }

        Apply();
    }

    private (Color Tint, float Scale) Target()
    {
        bool tint = Transition is ButtonTransition.ColorTint or ButtonTransition.ColorTintAndScale;
        bool scale = Transition is ButtonTransition.Scale or ButtonTransition.ColorTintAndScale;
        if (!IsInteractable())
        {
            return (tint ? DisabledColor : Color.White, 1f);
        }

        if (_pressed && _hovered)
        {
            return (tint ? PressedColor : Color.White, scale ? PressedScale : 1f);
        }

        if (_hovered)
        {
            return (tint ? HighlightedColor : Color.White, scale ? HoverScale : 1f);
        }

        return (tint ? NormalColor : Color.White, 1f);
    }

    private void Apply()
    {
        var g = TargetGraphic ?? GetComponent<Graphic>();
        if (g is not null)
        {
            g.StateTint = _tint;
        }

        if ((ScaleTarget ?? GetComponent<RectTransform>()) is { } rt)
        {
            rt._feedbackScale = _scale;
        }
    }
}
