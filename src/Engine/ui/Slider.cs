/*
 * Turns presses, drags and code assignments into one bounded number and mirrors it in the anchors
 * of two rects. A pointer position becomes a fraction of the track in SetFromPointer, then passes
 * through NormalizedValue and Value into Set, which stores it, calls UpdateVisuals and then tells
 * listeners. The limits and the direction are plain fields, so editing them redraws nothing by
 * itself; the anchors catch up on the next Set, enable or start.
 */
using Brackwater.Engine.Events;

namespace Brackwater.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rect and a handle and set by pressing
/// or dragging along the track (the parent of the fill, else the parent of the handle, else the
/// slider itself). Every change runs <see cref="OnValueChanged"/> and <see cref="ValueChanged"/>.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler, Brackwater.Engine.Tween.IValueTarget
{
    public float MinValue;

    public float MaxValue = 1f;

    public bool WholeNumbers;

    public SliderDirection Direction = SliderDirection.LeftToRight;

    public RectTransform? FillRect;

    public RectTransform? HandleRect;

    public bool Interactable = true;

    public SceneEvent OnValueChanged = new();

    /// <summary>
    /// Holds the raw number, which may lie outside the limits until Set runs, so read it through
    /// Value or Clamp.
    /// </summary>
    [Designer]
    private float m_Value;

    /// <summary>Raised with the new value after every change (after <see cref="OnValueChanged"/>).</summary>
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => Clamp(m_Value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0…1 between the limits.</summary>
    public float NormalizedValue
    {
        // Equal limits leave no span to divide by, so they read as 0.
        get => MaxValue == MinValue ? 0f : MathX.InverseLerp(MinValue, MaxValue, Value);
        set => Value = MathX.Lerp(MinValue, MaxValue, value);
    }

    /// <summary>
    /// Guards pointer input only; code can still assign Value while this is false.
    /// </summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Object);

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public void OnPointerDown(PointerEventData data) => SetFromPointer(data.Position);

    public void OnDrag(PointerEventData data) => SetFromPointer(data.Position);

    /// <summary>Sets the value from a screen position along the track.</summary>
    public void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable())
        {
            return;
        }

        // With a track at X 100 and 200 wide, a press at 150 gives 0.25, which RightToLeft flips
        // to 0.75.
        var track = Track().ScreenRect;
        float t = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft
            ? (track.Width > 0 ? (screen.X - track.X) / track.Width : 0)
            : (track.Height > 0 ? (screen.Y - track.Y) / track.Height : 0);
        t = MathX.Clamp01(t);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1 - t;
        }

        NormalizedValue = t;
    }

    protected override void OnEnabled() => UpdateVisuals();

    protected override void OnStart() => UpdateVisuals();

    private void Set(float value, bool notify)
    {
        float v = Clamp(value);
        // The second test catches a raw stored value out of range: with limits 0 to 1 and 5
        // stored, setting 1 still counts as a change.
        bool changed = v != Clamp(m_Value) || v != m_Value;
        m_Value = v;
        // Storing and redrawing come before the events, so listeners see the new state.
        UpdateVisuals();
        if (notify && changed)
        {
            OnValueChanged.Invoke();
            ValueChanged?.Invoke(v);
        }
    }

    private float Clamp(float v)
    {
        // Sorting the limits allows MinValue above MaxValue, where Math.Clamp would throw. NaN and
        // both infinities become the lower limit.
        float lo = MathF.Min(MinValue, MaxValue);
        float hi = MathF.Max(MinValue, MaxValue);
        if (!float.IsFinite(v))
        {
            v = lo;
        }

        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>
    /// As a last resort this adds a RectTransform to the slider's own object.
    /// </summary>
    private RectTransform Track()
    {
        var p = FillRect?.ParentRect ?? HandleRect?.ParentRect;
        return p ?? GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (horizontal)
            {
                if (reversed)
                {
                    min.X = 1 - n;
                }
                else
                {
                    max.X = n;
                }
            }
            else if (reversed)
            {
                min.Y = 1 - n;
            }
            else
            {
                max.Y = n;
            }

            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }

        if (HandleRect is not null)
        {
            // The handle has no extent along the track and spans it crosswise. At 0.25 reversed,
            // it sits at 0.75 and the fill covers 0.75 to 1.
            float at = reversed ? 1 - n : n;
            HandleRect.AnchorMin = horizontal ? new Vector2(at, 0) : new Vector2(0, at);
            HandleRect.AnchorMax = horizontal ? new Vector2(at, 1) : new Vector2(1, at);
        }
    }
}
