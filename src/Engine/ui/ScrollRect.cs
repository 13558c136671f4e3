/*
 * Scrolls content by rewriting its anchored position, driven by drags, the wheel, normalized
 * positions set by callers and per-frame motion. Beginning a drag records where pointer and
 * content started, and each drag event places the content from those two starts, so drag and end
 * events without an accepted begin are ignored. While a drag lasts, the late-frame step only
 * measures velocity; afterwards the same step spends it on gliding or springing back. Limits come
 * from one correction vector worked out in viewport units, and position changes go through one
 * method that raises the change event.
 */
using Brackwater.Engine.Events;

namespace Brackwater.Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> along the
/// enabled axes. After release the content keeps its velocity, which decays by
/// <see cref="DecelerationRate"/> per second (0.135 leaves 13.5 % after one second), and an
/// elastic view springs back over about <see cref="Elasticity"/> seconds when pulled past an
/// edge. Velocities and positions are in the viewport's units (canvas units when the viewport
/// is not scaled). Motion runs in unscaled time.
/// </summary>
public sealed class ScrollRect : Component, IInitializeDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;

    /// <summary>The visible window; this element's own rect when unset.</summary>
    public RectTransform? Viewport;

    /// <summary>
    /// Switching an axis off stops drags, wheel, glide and limit correction along it, but setting a
    /// normalized position still moves it.
    /// </summary>
    public bool Horizontal = true;

    public bool Vertical = true;

    public ScrollMovement MovementType = ScrollMovement.Elastic;

    public float Elasticity = 0.1f;

    /// <summary>
    /// When off, dragging measures no velocity and release does not glide; an elastic view still
    /// springs back.
    /// </summary>
    public bool Inertia = true;

    public float DecelerationRate = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity = 60f;

    public SceneEvent OnBeginDrag = new();

    public SceneEvent OnDrag = new();

    public SceneEvent OnEndDrag = new();

    /// <summary>Runs whenever the content moved this frame.</summary>
    public SceneEvent OnValueChanged = new();

    private Vector2 _velocity;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private bool _dragging;
    /// <summary>
    /// False until a late frame has stored a position since enabling, so velocity is not measured
    /// against a stale one.
    /// </summary>
    private bool _havePrev;

    /// <summary>Run-time listeners of the drag events, given the pointer.</summary>
    public event Action<PointerEventData>? BeginDragged;

    public event Action<PointerEventData>? Dragged;

    public event Action<PointerEventData>? EndDragged;

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>
    /// Reading this can change the object: with no viewport and no rect of its own, a RectTransform
    /// is added.
    /// </summary>
    public RectTransform ViewRect => Viewport ?? GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    /// <summary>0 at the left / bottom edge of the content, 1 at the right / top edge.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            // Each axis moves separately, so listeners of OnValueChanged can run twice, the first
            // time with only the horizontal axis updated.
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Only the glide ends here. No drag has begun yet, so an overstretched elastic view keeps
    /// springing back.
    /// </summary>
    public void OnInitializeDrag(PointerEventData data) => _velocity = Vector2.Zero;

    /// <summary>
    /// Implemented explicitly, as are drag and end, because the public event fields already take
    /// these names.
    /// </summary>
    void IBeginDragHandler.OnBeginDrag(PointerEventData data)
    {
        if (Content is null || !IsActiveAndEnabled)
        {
            return;
        }

        // Measured in the viewport's units rather than the content's, since the content moves
        // during the drag and would shift its own reference.
        _pointerStart = ViewRect.ScreenToLocal(data.Position);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
        OnBeginDrag.Invoke();
        BeginDragged?.Invoke(data);
    }

    void IDragHandler.OnDrag(PointerEventData data)
    {
        if (!_dragging || Content is null)
        {
            return;
        }

        var delta = ViewRect.ScreenToLocal(data.Position) - _pointerStart;
        var target = _contentStart + Mask(delta);
        // The limits are tested from the content's present position, so the argument is the step
        // from there to the target, not the target itself.
        var offset = CalculateOffset(target - Content.AnchoredPosition);
        target += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            // The target now sits exactly at the limit. Elastic movement gives back part of the
            // overpull; the offset points inwards, so subtracting moves the content outwards
            // again.
            var view = ViewRect.Rect.Size;
            if (offset.X != 0)
            {
                target.X -= RubberDelta(offset.X, view.X);
            }

            if (offset.Y != 0)
            {
                target.Y -= RubberDelta(offset.Y, view.Y);
            }
        }

        Move(target);
        OnDrag.Invoke();
        Dragged?.Invoke(data);
    }

    void IEndDragHandler.OnEndDrag(PointerEventData data)
    {
        if (!_dragging)
        {
            return;
        }

        // Cleared before the listeners run, so they already see IsDragging as false.
        _dragging = false;
        OnEndDrag.Invoke();
        EndDragged?.Invoke(data);
    }

    public void OnScroll(PointerEventData data)
    {
        if (Content is null)
        {
            return;
        }

        float amount = data.ScrollDelta * ScrollSensitivity;
        var pos = Content.AnchoredPosition;
        // The wheel drives one axis: vertical when enabled, otherwise horizontal. One notch at
        // sensitivity 60 lowers the content by 60 units.
        if (Vertical)
        {
            pos.Y -= amount;
        }
        else if (Horizontal)
        {
            pos.X -= amount;
        }

        if (MovementType != ScrollMovement.Unrestricted)
        {
            // The full correction applies to elastic views too, so the wheel cannot overstretch
            // them.
            pos += CalculateOffset(pos - Content.AnchoredPosition);
        }

        Move(pos);
    }

    protected override void OnDisabled()
    {
        // A drag cut off here raises no end event, and its later drag and end calls are ignored.
        _dragging = false;
        _velocity = Vector2.Zero;
        _havePrev = false;
    }

    protected override void OnLateFrame()
    {
        if (Content is null)
        {
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        // A zero step would divide by zero when velocity is measured below.
        if (dt <= 0)
        {
            return;
        }

        var pos = Content.AnchoredPosition;
        if (!_dragging)
        {
            // With no extra movement, this is how far the content is already past its limits.
            var offset = CalculateOffset(Vector2.Zero);
            for (int axis = 0; axis < 2; axis++)
            {
                if (!(axis == 0 ? Horizontal : Vertical))
                {
                    SetAxis(ref _velocity, axis, 0);
                    continue;
                }

                float v = Axis(_velocity, axis);
                float off = Axis(offset, axis);
                float p = Axis(pos, axis);
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    // The spring starts from the release velocity and aims at the limit; the floor
                    // of 0.001 keeps the smoothing time above zero.
                    p = MathX.SmoothDamp(p, p + off, ref v, MathF.Max(0.001f, Elasticity), dt);
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }
                }
                else if (Inertia)
                {
                    // Raising the rate to the power dt makes the decay independent of frame rate:
                    // at 0.135, a speed of 1000 falls to about 367 after half a second.
                    v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    // Decay alone never reaches zero, so slow speeds are cut off to let the glide
                    // end.
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0;
                }

                SetAxis(ref _velocity, axis, v);
                SetAxis(ref pos, axis, p);
            }

            if (MovementType == ScrollMovement.Clamped)
            {
                pos += CalculateOffset(pos - Content.AnchoredPosition);
            }

            Move(pos);
        }
        else if (Inertia && _havePrev)
        {
            // Velocity follows the content, not the pointer, so rubber-banding slows it. Blending
            // evens out jerks: a 0.02 s frame counts for a fifth.
            var measured = (pos - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1f, dt * 10f));
        }

        _prevPosition = Content.AnchoredPosition;
        _havePrev = true;
    }

    /// <summary>The content's extent in the viewport's local units; a content smaller than the view is widened to it about its pivot.</summary>
    public UiRect ContentBounds()
    {
        if (Content is null)
        {
            return default;
        }

        var viewFrame = ViewRect.ComputeFrame();
        var view = viewFrame.LocalRect;
        var screen = Content.ScreenRect;
        var min = viewFrame.ScreenToLocal(screen.Min);
        var max = viewFrame.ScreenToLocal(screen.Max);
        var size = max - min;
        var pivot = Content.Pivot;
        // The pivot decides where short content rests. In a view 200 high, content 120 high with
        // pivot Y 1 gains all 80 units below, so it stays at the top.
        if (size.X < view.Width)
        {
            float extra = view.Width - size.X;
            min.X -= extra * pivot.X;
            max.X += extra * (1 - pivot.X);
        }

        if (size.Y < view.Height)
        {
            float extra = view.Height - size.Y;
            min.Y -= extra * pivot.Y;
            max.Y += extra * (1 - pivot.Y);
        }

        return UiRect.FromMinMax(min, max);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit inside its limits.</summary>
    public Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted || Content is null)
        {
            return Vector2.Zero;
        }

        var view = ViewRect.Rect;
        var b = ContentBounds();
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            float min = b.X + delta.X;
            // The bounds are at least as wide as the view, so normally only one edge can fall
            // inside it. With a view from -100 to 100 and content from -90 to 310, the offset is
            // -10.
            float max = b.XMax + delta.X;
            if (min > view.X)
            {
                offset.X = view.X - min;
            }
            else if (max < view.XMax)
            {
                offset.X = view.XMax - max;
            }
        }

        if (Vertical)
        {
            float min = b.Y + delta.Y;
            float max = b.YMax + delta.Y;
            if (max < view.YMax)
            {
                offset.Y = view.YMax - max;
            }
            else if (min > view.Y)
            {
                offset.Y = view.Y - min;
            }
        }

        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (Content is null)
        {
            return 0;
        }

        var view = ViewRect.Rect;
        var b = ContentBounds();
        float span = axis == 0 ? b.Width - view.Width : b.Height - view.Height;
        // Content that fits has nothing to scroll and reads as 0, which also avoids dividing by
        // zero.
        if (span <= 0.0001f)
        {
            return 0;
        }

        // Not clamped, so an overstretched view reads below 0 or above 1. With a view starting at
        // -100, content at -200 and a span of 400, the result is 0.25.
        return axis == 0 ? (view.X - b.X) / span : (view.Y - b.Y) / span;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null)
        {
            return;
        }

        var view = ViewRect.Rect;
        var b = ContentBounds();
        float span = axis == 0 ? b.Width - view.Width : b.Height - view.Height;
        float viewMin = axis == 0 ? view.X : view.Y;
        float boundsMin = axis == 0 ? b.X : b.Y;
        // Inverse of the getter: 0.25 of a 400 span puts the content's lower edge 100 units before
        // the view's. The value is not clamped.
        float wantedMin = viewMin - (value * MathF.Max(0, span));
        var pos = Content.AnchoredPosition;
        SetAxis(ref pos, axis, Axis(pos, axis) + (wantedMin - boundsMin));
        Move(pos);
        // Otherwise a running glide would carry the content away from the position just set.
        SetAxis(ref _velocity, axis, 0);
    }

    private Vector2 Mask(Vector2 delta) => new(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);

    private void Move(Vector2 position)
    {
        if (Content is null || Content.AnchoredPosition == position)
        {
            return;
        }

        // The check above keeps listeners quiet while the content rests.
        Content.AnchoredPosition = position;
        OnValueChanged.Invoke();
    }

    /// <summary>
    /// Resistance grows with the pull and the result stays below the view's size: 100 units past
    /// the edge of a 200-unit view shows about 43.
    /// </summary>
    private static float RubberDelta(float overStretch, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - (1 / ((MathF.Abs(overStretch) * 0.55f / viewSize) + 1))) * viewSize * MathF.Sign(overStretch);

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
