namespace Brackwater.Engine.UI;

/// <summary>
/// Lays out every enabled root canvas into one drawing list (canvases by sorting order, then each
/// hierarchy depth-first so later siblings come on top), routes the pointer to the topmost
/// raycast target at the start of each frame, and reports overlaps of 2D rect colliders each
/// physics step. Runs after the input layer has polled.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly MemberList<Canvas> _canvasMembers = new();

    // The enabled canvases in drawing order: refilled from the members and sorted at each layout,
    // so the member list keeps its enable order and sorting allocates nothing.
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiDrawItem> _items = new(256);
    private readonly MemberList<RectCollider2D> _colliders = new();
    private readonly Dictionary<int, RectCollider2D> _colliderById = new();
    private readonly TriggerTracker<RectPair> _rectPairs = new(16);
    private readonly List<RectPair> _droppedPairs = new();

    // While this step's enters are delivered: the first one not yet begun. A pair from there on
    // has not been entered, so a member leaving before its turn owes nobody an exit.
    private int _pendingEnters = int.MaxValue;
    private readonly PointerEventData _data = new();

    // Made with the instance, not on first use, so that a first call inside a measured frame allocates nothing.
    private readonly Action<Component, (PointerEvent Kind, PointerEventData Data)> _deliverPointer = static (x, e) => Deliver(x, e.Kind, e.Data);
    private readonly Action<Component, RectCollider2D> _rectEntered = static (x, o) => ((IRectTriggerHandler)x).OnRectTriggerEntered(o);
    private readonly Action<Component, RectCollider2D> _rectExited = static (x, o) => ((IRectTriggerHandler)x).OnRectTriggerExited(o);
    private readonly Func<Component, string, string> _onObject = Guarded.OnObject;
    private readonly string[] _pointerEventLabels = MakePointerEventLabels();
    private int _canvasSeq;
    private int _colliderSeq;
    private SceneObject? _hovered;
    private SceneObject? _pressTarget;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;
    private bool _pressActive;
    private bool _havePosition;

    /// <summary>
    /// Pixels per canvas unit below which a box counts as scaled to nothing: even a box as wide
    /// as a large screen would cover only a few pixels.
    /// </summary>
    public const float CollapsedScale = 1e-3f;

    /// <summary>Distance in pixels the pointer must travel while down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    public IReadOnlyList<UiDrawItem> DrawList => _items;

    /// <summary>Enabled canvases in drawing order (after the last layout).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public MemberList<Canvas> CanvasMembers => _canvasMembers;

    /// <summary>Enabled 2D rect colliders in the order they were enabled.</summary>
    public MemberList<RectCollider2D> RectColliders => _colliders;

    public SceneObject? Selected { get; set; }

    /// <summary>Layouts of the whole tree since the world began (one a frame in steady play).</summary>
    public int LayoutCount { get; private set; }

    // Set when the list of canvases changed since the last layout; cleared by a layout.
    private bool _layoutStale = true;
    private Vector2 _laidOutFor;

    /// <summary>The element under the pointer at the last routing, or null.</summary>
    public SceneObject? Hovered => _hovered.IsAlive() ? _hovered : null;

    public PointerEventData Pointer => _data;

    // The lifecycle keeps the member lists; these keep the order stamp and the pair ids beside them.
    internal void Register(Canvas c)
    {
        c._enableSeq = ++_canvasSeq;
        _layoutStale = true;
    }

    internal void Unregister(Canvas c) => _layoutStale = true;

    internal void Register(RectCollider2D c)
    {
        if (_colliderById.ContainsKey(c._id) && c._id != 0)
        {
            return;
        }

        c._id = ++_colliderSeq;
        _colliderById[c._id] = c;
    }

    internal void Unregister(RectCollider2D c)
    {
        if (!_colliderById.Remove(c._id))
        {
            return;
        }

        // The one leaving hears nothing; whoever it was touching hears the exit at once.
        _rectPairs.Forget(c._id, _droppedPairs);
        for (int i = 0; i < _droppedPairs.Count; i++)
        {
            var pair = _droppedPairs[i];
            if (IsPendingEnter(pair))
            {
                continue;
            }

            var other = pair.A == c ? pair.B : pair.A;
            if (other._id == (pair.A == c ? pair.IdB : pair.IdA))
            {
                SendTrigger(other, c, entered: false);
            }
        }

        c._id = 0;
    }

    public override void BeginFrame()
    {
        UIPointer.Feeder?.Invoke();

        // The pointer is routed over the layout last drawn, which is what the player saw; it
        // is laid out again first only when the screen changed size or a canvas came or went.
        if (_layoutStale || Canvas.ScreenSize != _laidOutFor)
        {
            Rebuild();
        }

        Route();
        UIPointer.ConsumeEdges();
    }

    public override void FixedStep() => UpdateRectTriggers();

    public override void LateFrame() => Rebuild();

    public override void Shutdown()
    {
        _canvases.Clear();
        _items.Clear();
        _colliderById.Clear();
        _rectPairs.Clear();
    }

    /// <summary>Lays out every canvas at the current <see cref="Canvas.ScreenSize"/> and refills the drawing list.</summary>
    public void Rebuild()
    {
        SortCanvases();
        _items.Clear();
        var screen = Canvas.ScreenSize;
        _laidOutFor = screen;
        _layoutStale = false;
        LayoutCount++;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot)
            {
                continue;
            }

            var frame = UiFrame.ForScreen(screen, canvas.Scale);
            Visit(canvas.Transform, frame, root: true, 1f, true, false, default, i);
        }
    }

    /// <summary>The topmost graphic that takes the pointer at a screen position, from the last layout.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            var g = item.Graphic;
            if (!g.RaycastTarget || !item.BlocksRaycasts || !g.IsActiveAndEnabled)
            {
                continue;
            }

            if (item.Clipped && !item.Clip.Contains(screen))
            {
                continue;
            }

            if (item.Rect.Contains(screen))
            {
                return g;
            }
        }

        return null;
    }

    private void SortCanvases()
    {
        _canvases.Clear();
        for (int i = 0; i < _canvasMembers.Count; i++)
        {
            _canvases.Add(_canvasMembers[i]);
        }

        // Insertion sort: stable, allocation-free and near-linear on the list in enable order.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Canvas.DrawsBefore(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private void Visit(Transform t, in UiFrame parentFrame, bool root, float alpha, bool blocks, bool clipped, UiRect clip, int canvasIndex)
    {
        var obj = t.Object;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var comps = obj.ComponentList;
        UiFrame frame = parentFrame;
        if (!root)
        {
            // Placers move their rect first, so the rect is read once they all have run.
            RectTransform? placed = null;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is RectTransform rt)
                {
                    placed ??= rt;
                }
                else if (c is IUiLayoutPlacer placer && c.IsActiveAndEnabled)
                {
                    placer.PlaceIn(parentFrame);
                }
            }

            if (placed is not null)
            {
                frame = placed.FrameIn(parentFrame);
            }

            // A box scaled to (almost) nothing, such as a panel about to grow open, hides
            // everything in it: its children's scale multiplies into the same nothing.
            if (MathF.Abs(frame.Scale.X) < CollapsedScale || MathF.Abs(frame.Scale.Y) < CollapsedScale)
            {
                return;
            }
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
            {
                if (g.IgnoreParentGroups)
                {
                    alpha = g.Alpha;
                    blocks = g.BlocksRaycasts;
                }
                else
                {
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                }
            }
        }

        // A clip rect clips what lies under its object, not the object's own graphics.
        var rect = frame.ScreenRect;
        var scale = new Vector2(MathF.Abs(frame.Scale.X), MathF.Abs(frame.Scale.Y));
        bool clipsBelow = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic gr)
            {
                if (gr.IsActiveAndEnabled)
                {
                    _items.Add(new UiDrawItem(gr, rect, scale, frame.Size, Math.Clamp(alpha, 0f, 1f), clipped, clip, blocks, canvasIndex));
                }
            }
            else if (c is ClipRect && c.IsActiveAndEnabled)
            {
                clipsBelow = true;
            }
        }

        if (clipsBelow)
        {
            clip = clipped ? clip.Intersect(rect) : rect;
            clipped = true;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), frame, root: false, alpha, blocks, clipped, clip, canvasIndex);
        }
    }

    private void Route()
    {
        var data = _data;
        var pos = UIPointer.Position;
        data.Delta = _havePosition ? pos - data.Position : Vector2.Zero;
        data.Position = pos;
        data.ScrollDelta = UIPointer.Scroll;
        _havePosition = true;

        var hit = UIPointer.Present ? Raycast(pos)?.Object : null;
        data.Hovered = hit;
        if (!ReferenceEquals(hit, _hovered))
        {
            var old = _hovered.IsAlive() ? _hovered : null;
            var exitOld = FindHandler(old, PointerEvent.Exit);
            if (exitOld is not null && !ReferenceEquals(exitOld, FindHandler(hit, PointerEvent.Exit)))
            {
                Send(exitOld, PointerEvent.Exit);
            }

            var enterNew = FindHandler(hit, PointerEvent.Enter);
            if (enterNew is not null && !ReferenceEquals(enterNew, FindHandler(old, PointerEvent.Enter)))
            {
                Send(enterNew, PointerEvent.Enter);
            }

            _hovered = hit;
        }

        if (UIPointer.Pressed)
        {
            data.PressPosition = pos;
            data.PressTime = Time.UnscaledNow;
            data.Dragging = false;
            var down = FindHandler(hit, PointerEvent.Down);
            _clickTarget = FindHandler(hit, PointerEvent.Click);
            _pressTarget = down ?? _clickTarget;
            _dragTarget = FindHandler(hit, PointerEvent.Drag) ?? FindHandler(hit, PointerEvent.BeginDrag);
            data.PointerPress = _pressTarget;
            data.PointerDrag = _dragTarget;
            _pressActive = true;
            Selected = _pressTarget;
            Send(down, PointerEvent.Down);
            Send(_dragTarget, PointerEvent.InitializeDrag);
        }

        if (_pressActive && _dragTarget.IsAlive())
        {
            if (!data.Dragging && Vector2.Distance(pos, data.PressPosition) >= DragThreshold)
            {
                data.Dragging = true;
                Send(_dragTarget, PointerEvent.BeginDrag);
                Send(_dragTarget, PointerEvent.Drag);
            }
            else if (data.Dragging && data.Delta != Vector2.Zero)
            {
                Send(_dragTarget, PointerEvent.Drag);
            }
        }

        if (UIPointer.Released && _pressActive)
        {
            if (_pressTarget.IsAlive())
            {
                Send(_pressTarget, PointerEvent.Up);
            }

            var click = FindHandler(hit, PointerEvent.Click);
            bool draggedSomethingElse = data.Dragging && !ReferenceEquals(_dragTarget, _clickTarget);
            if (click is not null && ReferenceEquals(click, _clickTarget) && !draggedSomethingElse)
            {
                Send(click, PointerEvent.Click);
            }

            if (data.Dragging && _dragTarget.IsAlive())
            {
                Send(_dragTarget, PointerEvent.EndDrag);
            }

            _pressActive = false;
            data.Dragging = false;
            data.PointerPress = null;
            data.PointerDrag = null;
            _pressTarget = _clickTarget = _dragTarget = null;
        }

        if (data.ScrollDelta != 0)
        {
            Send(FindHandler(hit, PointerEvent.Scroll), PointerEvent.Scroll);
        }
    }

    private static SceneObject? FindHandler(SceneObject? start, PointerEvent kind)
    {
        if (start is null || start.IsDestroyed)
        {
            return null;
        }

        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Object.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i].IsActiveAndEnabled && Handles(comps[i], kind))
                {
                    return t.Object;
                }
            }
        }

        return null;
    }

    private static bool Handles(Component c, PointerEvent kind) => kind switch
    {
        PointerEvent.Enter => c is IPointerEnterHandler,
        PointerEvent.Exit => c is IPointerExitHandler,
        PointerEvent.Down => c is IPointerDownHandler,
        PointerEvent.Up => c is IPointerUpHandler,
        PointerEvent.Click => c is IPointerClickHandler,
        PointerEvent.InitializeDrag => c is IInitializeDragHandler,
        PointerEvent.BeginDrag => c is IBeginDragHandler,
        PointerEvent.Drag => c is IDragHandler,
        PointerEvent.EndDrag => c is IEndDragHandler,
        PointerEvent.Scroll => c is IScrollHandler,
        _ => false,
    };

    private void Send(SceneObject? target, PointerEvent kind)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            Guarded.Call(c, (Kind: kind, Data: _data), _deliverPointer, c.GetType(), _pointerEventLabels[(int)kind], _onObject);
        }
    }

    private static void Deliver(Component c, PointerEvent kind, PointerEventData data)
    {
        switch (kind)
        {
            case PointerEvent.Enter when c is IPointerEnterHandler h:
                h.OnPointerEnter(data);
                break;
            case PointerEvent.Exit when c is IPointerExitHandler h:
                h.OnPointerExit(data);
                break;
            case PointerEvent.Down when c is IPointerDownHandler h:
                h.OnPointerDown(data);
                break;
            case PointerEvent.Up when c is IPointerUpHandler h:
                h.OnPointerUp(data);
                break;
            case PointerEvent.Click when c is IPointerClickHandler h:
                h.OnPointerClick(data);
                break;
            case PointerEvent.InitializeDrag when c is IInitializeDragHandler h:
                h.OnInitializeDrag(data);
                break;
            case PointerEvent.BeginDrag when c is IBeginDragHandler h:
                h.OnBeginDrag(data);
                break;
            case PointerEvent.Drag when c is IDragHandler h:
                h.OnDrag(data);
                break;
            case PointerEvent.EndDrag when c is IEndDragHandler h:
                h.OnEndDrag(data);
                break;
            case PointerEvent.Scroll when c is IScrollHandler h:
                h.OnScroll(data);
                break;
        }
    }

    private void UpdateRectTriggers()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            if (!a.IsActiveAndEnabled)
            {
                continue;
            }

            var ra = a.ScreenArea;
            for (int j = i + 1; j < _colliders.Count; j++)
            {
                var b = _colliders[j];
                if (b.IsActiveAndEnabled && ra.Overlaps(b.ScreenArea))
                {
                    var pair = a._id < b._id ? new RectPair(a, b, a._id, b._id) : new RectPair(b, a, b._id, a._id);
                    _rectPairs.Touch(a._id, b._id, pair);
                }
            }
        }

        _rectPairs.EndStep();
        var enters = _rectPairs.Enters;
        for (int i = 0; i < enters.Count; i++)
        {
            _pendingEnters = i + 1;
            Dispatch(enters[i], entered: true);
        }

        _pendingEnters = int.MaxValue;

        var exits = _rectPairs.Exits;
        for (int i = 0; i < exits.Count; i++)
        {
            Dispatch(exits[i], entered: false);
        }
    }

    private bool IsPendingEnter(in RectPair pair)
    {
        var enters = _rectPairs.Enters;
        for (int i = _pendingEnters; i < enters.Count; i++)
        {
            if (enters[i].IdA == pair.IdA && enters[i].IdB == pair.IdB)
            {
                return true;
            }
        }

        return false;
    }

    // A pair whose member has left (or left and come back under a new id) since it was found is skipped.
    private void Dispatch(in RectPair pair, bool entered)
    {
        if (pair.A._id == pair.IdA && pair.B._id == pair.IdB)
        {
            SendTrigger(pair.A, pair.B, entered);
            SendTrigger(pair.B, pair.A, entered);
        }
    }

    private readonly record struct RectPair(RectCollider2D A, RectCollider2D B, int IdA, int IdB);

    private void SendTrigger(RectCollider2D self, RectCollider2D other, bool entered)
    {
        if (self.IsDestroyed || self.Object.IsDestroyed)
        {
            return;
        }

        var comps = self.Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IRectTriggerHandler && comps[i].IsActiveAndEnabled)
            {
                if (entered)
                {
                    Guarded.Call(comps[i], other, _rectEntered, comps[i].GetType(), "rect trigger on ", _onObject);
                }
                else
                {
                    Guarded.Call(comps[i], other, _rectExited, comps[i].GetType(), "rect trigger on ", _onObject);
                }
            }
        }
    }

    private static string[] MakePointerEventLabels()
    {
        var kinds = Enum.GetValues<PointerEvent>();
        var labels = new string[kinds.Length];
        foreach (var kind in kinds)
        {
            labels[(int)kind] = "pointer event " + kind + " on ";
        }

        return labels;
    }

    private enum PointerEvent
    {
        Enter,
        Exit,
        Down,
        Up,
        Click,
        InitializeDrag,
        BeginDrag,
        Drag,
        EndDrag,
        Scroll,
    }
}
