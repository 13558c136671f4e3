namespace Brackwater.Engine.UI;

/// <summary>
/// A 2D trigger area: the element's screen rect, optionally shrunk by an inset (in canvas units
/// on each side). Each physics step the UI compares every pair of enabled rect colliders and tells
/// the <see cref="IRectTriggerHandler"/> components on both objects when a pair starts or stops
/// overlapping. Kept apart from 3D colliders so 3D physics never sees screen rects.
/// </summary>
public sealed class RectCollider2D : Component
{
    public Vector2 Inset;

    internal int _id;

    public RectTransform RectTransform => Object.GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    /// <summary>The trigger area on the screen in pixels.</summary>
    public UiRect ScreenArea
    {
        get
        {
            var frame = RectTransform.ComputeFrame();
            var r = frame.ScreenRect;
            var inset = Inset * new Vector2(MathF.Abs(frame.Scale.X), MathF.Abs(frame.Scale.Y));
            return new UiRect(r.X + inset.X, r.Y + inset.Y, MathF.Max(0, r.Width - (2 * inset.X)), MathF.Max(0, r.Height - (2 * inset.Y)));
        }
    }

    protected override void OnEnabled() => Runtime.System<UiSystem>().Register(this);

    protected override void OnDisabled() => Runtime.System<UiSystem>().Unregister(this);
}
