using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.UI;

/// <summary>
/// A HUD element that marks a point of the world as the screen's camera sees it this frame. While
/// the point is in view the marker's pivot sits on it; when it is out of view or behind the camera
/// the marker stays on the screen's edge, inside a margin and clear of the given rects, and its
/// arrow points the way to turn. A label under it can show the distance in whole metres from a
/// second transform (the one walking there).
/// </summary>
public sealed class ScreenMarker : Component, IUiLayoutPlacer
{
    /// <summary>Largest distance written out; anything farther reads as more than it.</summary>
    public const int MaxShownMetres = 999;

    private const float ClearGap = 8f;

    // Every label a marker can show, made once: the text changes as the walker moves, and a
    // frame of walking must not build a string.
    private static readonly string[] MetreTexts = MakeMetreTexts();

    /// <summary>What the marker marks; nothing is placed without it.</summary>
    public Transform? Target;

    /// <summary>Added to the target's position in the world, so the marker floats a little above it.</summary>
    public Vector3 Offset = new(0f, 2f, 0f);

    /// <summary>The distance is measured from here; no distance is shown without it.</summary>
    public Transform? MeasureFrom;

    /// <summary>Canvas units kept free between the marker and the screen's edge.</summary>
    public float EdgeMargin = 40f;

    /// <summary>Rects an edge marker never lies under (a hint card, a pause button), while they are shown.</summary>
    public RectTransform[] KeepClearOf = [];

    /// <summary>Shown only at the edge, turned towards the target; a picture pointing right.</summary>
    public Image? Arrow;

    /// <summary>Canvas units from the arrow's anchor to where it is put, towards the target.</summary>
    public float ArrowDistance = 70f;

    public Label? DistanceLabel;

    /// <summary>The picture that says what is marked.</summary>
    public Image? Icon;

    /// <summary>Graphics drawn in the marked thing's colour (the badge, the arrow).</summary>
    public Graphic[] Tinted = [];

    /// <summary>True while the target is in view and the marker sits over it.</summary>
    [RuntimeOnly]
    public bool OnScreen;

    /// <summary>Where the pivot was put at the last layout, in screen pixels from the bottom-left corner.</summary>
    [RuntimeOnly]
    public Vector2 ScreenPosition;

    /// <summary>Unit direction on the screen (y up) towards the target while at the edge; zero in view.</summary>
    [RuntimeOnly]
    public Vector2 Pointing;

    /// <summary>The whole metres on the label; −1 while it shows none.</summary>
    [RuntimeOnly]
    public int ShownMetres = -1;

    private RectTransform? _rect;

    /// <summary>The label text of a distance in whole metres, never built anew.</summary>
    public static string MetresText(int metres) => MetreTexts[Math.Clamp(metres, 0, MetreTexts.Length - 1)];

    /// <summary>Puts the marked thing's picture and colour on the marker.</summary>
    public void Dress(Sprite? icon, Color color)
    {
        if (Icon is not null)
        {
            Icon.Sprite = icon;
        }

        var tinted = Tinted;
        for (int i = 0; tinted is not null && i < tinted.Length; i++)
        {
            if (tinted[i] is { } g)
            {
                g.Color = color;
            }
        }
    }

    protected override void OnCreated() => _rect = GetComponent<RectTransform>();

    protected override void OnEnabled()
    {
        // Whatever the label said for an earlier target is written again.
        ShownMetres = -1;
        if (DistanceLabel is not null)
        {
            DistanceLabel.Text = "";
        }
    }

    public void PlaceIn(in UiFrame parent)
    {
        _rect ??= GetComponent<RectTransform>();
        var camera = Camera.Main;
        if (_rect is null || camera is null || !Target.IsAlive())
        {
            return;
        }

        var world = Target!.Position + Offset;
        var screen = Canvas.ScreenSize;
        var seen = camera.WorldToScreenPoint(world, screen);

        // The pivot may go anywhere its whole rect stays inside the margin.
        var area = parent.ScreenRect;
        var scale = new Vector2(MathF.Abs(parent.Scale.X), MathF.Abs(parent.Scale.Y));
        var size = _rect.SizeDelta * scale;
        var below = new Vector2(_rect.Pivot.X * size.X, _rect.Pivot.Y * size.Y);
        var above = size - below;
        var margin = EdgeMargin * scale;
        var min = new Vector2(area.X, area.Y) + margin + below;
        var max = new Vector2(area.XMax, area.YMax) - margin - above;
        if (min.X > max.X)
        {
            min.X = max.X = (min.X + max.X) * 0.5f;
        }

        if (min.Y > max.Y)
        {
            min.Y = max.Y = (min.Y + max.Y) * 0.5f;
        }

        var point = new Vector2(seen.X, screen.Y - seen.Y);
        bool inFront = seen.Z > camera.NearClip;
        OnScreen = inFront && point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
        Vector2 position;
        if (OnScreen)
        {
            position = point;
            Pointing = Vector2.Zero;
        }
        else
        {
            var centre = (min + max) * 0.5f;
            var way = inFront ? point - centre : Sideways(camera, world);
            Pointing = way.LengthSquared() > 1e-8f ? Vector2.Normalize(way) : new Vector2(0f, -1f);
            position = OnEdge(centre, (max - min) * 0.5f, Pointing);
            position = KeepClear(position, below, above, min, max);
        }

        ScreenPosition = position;
        _rect.AnchorMin = Vector2.Zero;
        _rect.AnchorMax = Vector2.Zero;
        _rect.AnchoredPosition = new Vector2((position.X - area.X) / scale.X, (position.Y - area.Y) / scale.Y);
        PlaceArrow();
        ShowDistance();
    }

    /// <summary>
    /// Which way a point behind the eye lies, as seen on the screen: its sideways and up offsets
    /// in the view, not its projection, which a point behind the eye mirrors.
    /// </summary>
    private static Vector2 Sideways(Camera camera, Vector3 world)
    {
        var view = Vector3.Transform(world, camera.ViewMatrix);
        return new Vector2(view.X, view.Y);
    }

    /// <summary>Where a ray from the area's centre along <paramref name="way"/> leaves the area.</summary>
    private static Vector2 OnEdge(Vector2 centre, Vector2 halfExtent, Vector2 way)
    {
        float tx = MathF.Abs(way.X) > 1e-6f ? halfExtent.X / MathF.Abs(way.X) : float.MaxValue;
        float ty = MathF.Abs(way.Y) > 1e-6f ? halfExtent.Y / MathF.Abs(way.Y) : float.MaxValue;
        return centre + (way * MathF.Min(tx, ty));
    }

    /// <summary>
    /// Slides an edge marker out from under each shown rect: along the edge it lies on when that
    /// keeps it inside the area, otherwise inwards past the rect.
    /// </summary>
    private Vector2 KeepClear(Vector2 position, Vector2 below, Vector2 above, Vector2 min, Vector2 max)
    {
        var rects = KeepClearOf;
        if (rects is null)
        {
            return position;
        }

        // A second round settles a slide out of one rect into another.
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < rects.Length; i++)
            {
                var r = rects[i];
                if (r is null || !r.IsAlive() || !r.Object.ActiveInHierarchy)
                {
                    continue;
                }

                var busy = r.ScreenRect;
                var box = new UiRect(position.X - below.X, position.Y - below.Y, below.X + above.X, below.Y + above.Y);
                if (!box.Overlaps(busy))
                {
                    continue;
                }

                bool onTopOrBottom = position.Y >= max.Y - 0.5f || position.Y <= min.Y + 0.5f;
                var along = onTopOrBottom ? SlideX(position, busy, below, above, min, max) : SlideY(position, busy, below, above, min, max);
                position = along ?? (onTopOrBottom ? SlideY(position, busy, below, above, min, max) : SlideX(position, busy, below, above, min, max)) ?? position;
            }
        }

        return position;
    }

    private static Vector2? SlideX(Vector2 p, UiRect busy, Vector2 below, Vector2 above, Vector2 min, Vector2 max)
    {
        float left = busy.X - above.X - ClearGap;
        float right = busy.XMax + below.X + ClearGap;
        bool leftFits = left >= min.X;
        bool rightFits = right <= max.X;
        if (leftFits && (!rightFits || p.X - left <= right - p.X))
        {
            return new Vector2(left, p.Y);
        }

        return rightFits ? new Vector2(right, p.Y) : null;
    }

    private static Vector2? SlideY(Vector2 p, UiRect busy, Vector2 below, Vector2 above, Vector2 min, Vector2 max)
    {
        float under = busy.Y - above.Y - ClearGap;
        float over = busy.YMax + below.Y + ClearGap;
        bool underFits = under >= min.Y;
        bool overFits = over <= max.Y;
        if (underFits && (!overFits || p.Y - under <= over - p.Y))
        {
            return new Vector2(p.X, under);
        }

        return overFits ? new Vector2(p.X, over) : null;
    }

    private void PlaceArrow()
    {
        if (Arrow is null)
        {
            return;
        }

        Arrow.Enabled = !OnScreen;
        if (!OnScreen)
        {
            Arrow.RectTransform.AnchoredPosition = Pointing * ArrowDistance;
            Arrow.Rotation = MathF.Atan2(Pointing.Y, Pointing.X) * (180f / MathF.PI);
        }
    }

    private void ShowDistance()
    {
        if (DistanceLabel is null)
        {
            return;
        }

        int metres = MeasureFrom.IsAlive() ? (int)MathF.Round(Vector3.Distance(MeasureFrom!.Position, Target!.Position)) : -1;
        if (metres == ShownMetres)
        {
            return;
        }

        ShownMetres = metres;
        DistanceLabel.Text = metres < 0 ? "" : MetresText(metres);
    }

    private static string[] MakeMetreTexts()
    {
        var texts = new string[MaxShownMetres + 2];
        for (int i = 0; i <= MaxShownMetres; i++)
        {
            texts[i] = i + " m";
        }

        texts[^1] = "> " + MaxShownMetres + " m";
        return texts;
    }
}
