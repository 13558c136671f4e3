namespace Brackwater.Engine.UI;

/// <summary>
/// The 2D placement of a UI element, beside its transform. Anchors are fractions of the parent's
/// rect; when both anchors meet, <see cref="SizeDelta"/> is the size, otherwise it is added to
/// the anchored span. <see cref="AnchoredPosition"/> puts the pivot relative to the anchor point
/// interpolated by the pivot. The transform's local scale scales the element and its children
/// about the pivot; the transform's position is not used by the layout.
/// </summary>
public sealed class RectTransform : Component, Brackwater.Engine.Input.IScreenRectSource
{
    Brackwater.Engine.Input.ScreenRect Brackwater.Engine.Input.IScreenRectSource.ScreenRect
    {
        get
        {
            var r = ScreenRect;
            return new Brackwater.Engine.Input.ScreenRect(r.X, r.Y, r.Width, r.Height);
        }
    }

    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Extra scale about the pivot that feedback (a pressed button) applies without touching the transform.</summary>
    internal float _feedbackScale = 1f;

    /// <summary>The size in local units, given the parent's current rect.</summary>
    public Vector2 Size => ComputeFrame().Size;

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The rect in local units, measured from the pivot.</summary>
    public UiRect Rect => ComputeFrame().LocalRect;

    /// <summary>The rect on the screen in pixels (bottom-left origin, y up).</summary>
    public UiRect ScreenRect => ComputeFrame().ScreenRect;

    /// <summary>The pivot's position relative to the parent's pivot, in the parent's units.</summary>
    public Vector2 LocalPosition
    {
        get
        {
            var parent = ParentFrame();
            return AnchorReference(parent.Size, parent.Pivot) + AnchoredPosition;
        }

        set
        {
            var parent = ParentFrame();
            AnchoredPosition = value - AnchorReference(parent.Size, parent.Pivot);
        }
    }

    /// <summary>The root canvas this element is drawn on, or null when it is on none.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.Object.GetComponent<Canvas>() is { } c)
                {
                    found = c;
                }
            }

            return found;
        }
    }

    public RectTransform? ParentRect => Transform.Parent?.Object.GetComponent<RectTransform>();

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Stretches over the whole parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2(left - (Pivot.X * (left + right)), bottom - (Pivot.Y * (bottom + top)));
    }

    /// <summary>Makes the size along one axis exactly <paramref name="size"/> whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentFrame();
        if (axis == 0)
        {
            SizeDelta = new Vector2(size - ((AnchorMax.X - AnchorMin.X) * parent.Size.X), SizeDelta.Y);
        }
        else
        {
            SizeDelta = new Vector2(SizeDelta.X, size - ((AnchorMax.Y - AnchorMin.Y) * parent.Size.Y));
        }
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    /// <summary>A screen pixel position in this element's local units, measured from its pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screen) => ComputeFrame().ScreenToLocal(screen);

    public Vector2 LocalToScreen(Vector2 local) => ComputeFrame().LocalToScreen(local);

    /// <summary>Computes the placement by walking up to the canvas; used when something needs it between layout passes.</summary>
    public UiFrame ComputeFrame()
    {
        if (IsCanvasRoot(out var canvas))
        {
            return UiFrame.ForScreen(Canvas.ScreenSize, canvas!.Scale);
        }

        return FrameIn(ParentFrame());
    }

    /// <summary>Places this element inside a parent frame.</summary>
    public UiFrame FrameIn(in UiFrame parent)
    {
        var size = ((AnchorMax - AnchorMin) * parent.Size) + SizeDelta;
        var localPivot = AnchorReference(parent.Size, parent.Pivot) + AnchoredPosition;
        var ls = Transform.LocalScale;
        var scale = parent.Scale * new Vector2(ls.X, ls.Y) * _feedbackScale;
        return new UiFrame(parent.LocalToScreen(localPivot), scale, size, Pivot);
    }

    internal bool IsCanvasRoot(out Canvas? canvas)
    {
        canvas = Object.GetComponent<Canvas>();
        return canvas is not null && canvas.IsRoot;
    }

    private UiFrame ParentFrame()
    {
        var p = ParentRect;
        if (p is not null)
        {
            return p.ComputeFrame();
        }

        // An element outside any canvas is laid out against the bare screen at one pixel per unit.
        return UiFrame.ForScreen(Canvas.ScreenSize, 1f);
    }

    private Vector2 AnchorReference(Vector2 parentSize, Vector2 parentPivot)
    {
        var parentMin = -parentPivot * parentSize;
        var a = parentMin + (AnchorMin * parentSize);
        var b = parentMin + (AnchorMax * parentSize);
        return a + ((b - a) * Pivot);
    }
}
