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

    // The elements between one being placed and its root canvas, reused by every placement on
    // this thread; a deeper tree than this is placed level by level instead.
    [ThreadStatic]
    private static RectTransform[]? _chain;

    private const int ChainCapacity = 64;

    /// <summary>
    /// Computes the placement by walking up to the canvas; used when something needs it between
    /// layout passes. It follows the layout pass: the topmost canvas places its elements on the
    /// screen at its scale, and an object without a rect between two elements passes its
    /// parent's frame through; an element on no canvas is placed on the bare screen at one pixel
    /// per unit.
    /// </summary>
    public UiFrame ComputeFrame() => Place(withSelf: true);

    // The frame this element is placed in: the same walk, stopping short of the element itself.
    private UiFrame ParentFrame() => Place(withSelf: false);

    private UiFrame Place(bool withSelf)
    {
        // One walk up collects the elements and finds the root canvas; asking each level for
        // its own root on the way down would walk the same parents again at every level.
        var chain = _chain ??= new RectTransform[ChainCapacity];
        int length = 0;
        int rootLength = -1;
        Canvas? root = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.Object.ComponentList;
            RectTransform? rect = null;
            Canvas? canvas = null;
            for (int i = 0; i < comps.Count; i++)
            {
                if (rect is null && comps[i] is RectTransform r && !r.IsDestroyed)
                {
                    rect = r;
                }
                else if (canvas is null && comps[i] is Canvas c && !c.IsDestroyed)
                {
                    canvas = c;
                }
            }

            if (canvas is not null)
            {
                // Elements collected so far lie inside this canvas; a canvas higher up outranks it.
                root = canvas;
                rootLength = length;
            }

            if (rect is not null && (withSelf || rect != this))
            {
                if (length == ChainCapacity)
                {
                    Array.Clear(chain);
                    return withSelf ? ComputeFrameLevelByLevel() : ParentFrameLevelByLevel();
                }

                chain[length++] = rect;
            }
        }

        int top = root is not null ? rootLength - 1 : length - 1;
        var frame = UiFrame.ForScreen(Canvas.ScreenSize, root is not null ? root.Scale : 1f);
        for (int i = top; i >= 0; i--)
        {
            frame = chain[i].FrameIn(frame);
        }

        Array.Clear(chain, 0, length);
        return frame;
    }

    private UiFrame ComputeFrameLevelByLevel() =>
        IsCanvasRoot(out var canvas) ? UiFrame.ForScreen(Canvas.ScreenSize, canvas!.Scale) : FrameIn(ParentFrameLevelByLevel());

    private UiFrame ParentFrameLevelByLevel()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<RectTransform>() is { } above)
            {
                return above.ComputeFrameLevelByLevel();
            }
        }

        return UiFrame.ForScreen(Canvas.ScreenSize, 1f);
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

    private Vector2 AnchorReference(Vector2 parentSize, Vector2 parentPivot)
    {
        var parentMin = -parentPivot * parentSize;
        var a = parentMin + (AnchorMin * parentSize);
        var b = parentMin + (AnchorMax * parentSize);
        return a + ((b - a) * Pivot);
    }
}
