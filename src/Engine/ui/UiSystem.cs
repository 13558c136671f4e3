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

    /// <summary>Layouts of the whole tree since the world began: at most one a frame, none while nothing in it changes.</summary>
    public int LayoutCount { get; private set; }

    // Set when the list of canvases changed since the last layout; cleared by a layout.
    private bool _layoutStale = true;
    private Vector2 _laidOutFor;

    // What the last layout read, to tell whether the next would come out the same: the shape of
    // the trees (see HierarchyChanges), each root canvas's order and scale, and each element's
    // rect, transform and canvas group values. Placers are run again before the comparison,
    // since what they follow moves without telling anyone.
    private int _laidOutHierarchy;
    private readonly ValueBuffer<CanvasWatch> _canvasWatches = new(8);
    private readonly ValueBuffer<RectWatch> _rectWatches = new(256);
    private readonly ValueBuffer<GroupWatch> _groupWatches = new(16);

    // Each element that places itself, with what its part of the layout was visited with and
    // which stretch of the drawing list and of the watches its subtree filled: when only such
    // subtrees moved (a marker following the camera), each is laid out again in its stretch.
    private readonly ValueBuffer<PlacedSubtree> _placed = new(8);
    private readonly List<int> _movedPlaced = new(8);
    private Transform? _placedJustNow;

    /// <summary>Times only the subtrees of elements that place themselves were laid out again, the rest kept.</summary>
    public int PlacedLayoutCount { get; private set; }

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

    public override void LateFrame() => RefreshLayout();

    /// <summary>
    /// Lays the canvases out again when anything the last layout read has changed since (the
    /// screen's size, a canvas's order or scale, an element's rect, transform or group, the
    /// shape of a tree); otherwise the drawing list stands as it is. Returns whether it laid out.
    /// </summary>
    public bool RefreshLayout()
    {
        if (!LayoutInputsChanged())
        {
            return false;
        }

        if (_movedPlaced.Count > 0 && RelayPlacedSubtrees())
        {
            PlacedLayoutCount++;
            return true;
        }

        Rebuild();
        return true;
    }

    public override void Shutdown()
    {
        _canvases.Clear();
        _items.Clear();
        _canvasWatches.Clear();
        _rectWatches.Clear();
        _groupWatches.Clear();
        _placed.Clear();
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
        _canvasWatches.Clear();
        _rectWatches.Clear();
        _groupWatches.Clear();
        _placed.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            float scale = canvas.Scale;
            _canvasWatches.Add(new CanvasWatch(canvas));
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot)
            {
                continue;
            }

            var frame = UiFrame.ForScreen(screen, scale);
            Visit(canvas.Transform, frame, root: true, 1f, true, false, default, i);
        }

        // Taken last: what the placers and the layout itself set does not count as a change.
        _laidOutHierarchy = HierarchyChanges.Stamp;
    }

    /// <summary>
    /// Whether anything the last layout read has changed. When the only changes lie inside the
    /// subtrees of elements that place themselves, those subtrees are left in
    /// <see cref="_movedPlaced"/> (outermost ones, in drawing order); otherwise it is emptied.
    /// </summary>
    private bool LayoutInputsChanged()
    {
        _movedPlaced.Clear();
        if (_layoutStale || Canvas.ScreenSize != _laidOutFor || HierarchyChanges.Stamp != _laidOutHierarchy
            || _canvasWatches.Count != _canvasMembers.Count)
        {
            return true;
        }

        for (int i = 0; i < _canvasWatches.Count; i++)
        {
            if (!_canvasWatches[i].Holds())
            {
                return true;
            }
        }

        for (int i = 0; i < _placed.Count; i++)
        {
            var p = _placed[i];
            Place(p.Node.Object.ComponentList, p.Parent);
        }

        // A placer may show or hide a part of itself (a marker's arrow) as well as move.
        if (HierarchyChanges.Stamp != _laidOutHierarchy)
        {
            return true;
        }

        for (int i = 0; i < _rectWatches.Count; i++)
        {
            if (!_rectWatches[i].Holds())
            {
                int inside = PlacedHolding(i, rects: true);
                if (inside < 0)
                {
                    _movedPlaced.Clear();
                    return true;
                }

                NoteMoved(inside);
                i = _placed[inside].RectEnd - 1;
            }
        }

        for (int i = 0; i < _groupWatches.Count; i++)
        {
            if (!_groupWatches[i].Holds())
            {
                int inside = PlacedHolding(i, rects: false);
                if (inside < 0)
                {
                    _movedPlaced.Clear();
                    return true;
                }

                NoteMoved(inside);
                i = _placed[inside].GroupEnd - 1;
            }
        }

        return _movedPlaced.Count > 0;
    }

    // The outermost placed subtree whose watches hold this one, or -1.
    private int PlacedHolding(int watch, bool rects)
    {
        for (int i = 0; i < _placed.Count; i++)
        {
            var p = _placed[i];
            if (rects ? watch >= p.RectStart && watch < p.RectEnd : watch >= p.GroupStart && watch < p.GroupEnd)
            {
                return i;
            }
        }

        return -1;
    }

    private void NoteMoved(int placed)
    {
        if (!_movedPlaced.Contains(placed))
        {
            _movedPlaced.Add(placed);
        }
    }

    /// <summary>
    /// Lays out again only the placed subtrees that moved, each into its own stretch of the
    /// drawing list. False when one came out with a different number of items or watches (then
    /// only a whole layout will do).
    /// </summary>
    private bool RelayPlacedSubtrees()
    {
        // Drawing order, so that an outer subtree found through a group comes before one inside it.
        _movedPlaced.Sort();
        for (int m = 0; m < _movedPlaced.Count; m++)
        {
            int index = _movedPlaced[m];
            var old = _placed[index];
            int items = _items.Count;
            int rects = _rectWatches.Count;
            int groups = _groupWatches.Count;
            int placed = _placed.Count;
            // Its placers were asked where it goes a moment ago, with the same parent: not again.
            _placedJustNow = old.Node;
            Visit(old.Node, old.Parent, root: false, old.Alpha, old.Blocks, old.Clipped, old.Clip, old.CanvasIndex);
            _placedJustNow = null;
            if (_items.Count - items != old.ItemEnd - old.ItemStart || _rectWatches.Count - rects != old.RectEnd - old.RectStart
                || _groupWatches.Count - groups != old.GroupEnd - old.GroupStart || _placed.Count - placed != old.PlacedEnd - index)
            {
                return false;
            }

            MoveTail(_items, items, old.ItemStart);
            _rectWatches.MoveTail(rects, old.RectStart);
            _groupWatches.MoveTail(groups, old.GroupStart);
            for (int i = placed; i < _placed.Count; i++)
            {
                _placed[i] = _placed[i].Shifted(old.ItemStart - items, old.RectStart - rects, old.GroupStart - groups, index - placed);
            }

            _placed.MoveTail(placed, index);
        }

        _movedPlaced.Clear();
        return true;
    }

    // Copies what was appended from `from` on over the stretch starting at `to`, and drops the tail.
    private static void MoveTail(List<UiDrawItem> list, int from, int to)
    {
        for (int i = from; i < list.Count; i++)
        {
            list[to + (i - from)] = list[i];
        }

        list.RemoveRange(from, list.Count - from);
    }

    private static void Place(List<Component> comps, in UiFrame parent)
    {
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IUiLayoutPlacer placer && comps[i].IsActiveAndEnabled)
            {
                placer.PlaceIn(parent);
            }
        }
    }

    private static bool HasLivePlacer(List<Component> comps)
    {
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IUiLayoutPlacer && comps[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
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

        if (root || !HasLivePlacer(obj.ComponentList))
        {
            VisitNode(t, parentFrame, root, alpha, blocks, clipped, clip, canvasIndex);
            return;
        }

        int index = _placed.Count;
        _placed.Add(new PlacedSubtree(t, parentFrame, alpha, blocks, clipped, clip, canvasIndex, _items.Count, _rectWatches.Count, _groupWatches.Count));
        VisitNode(t, parentFrame, root, alpha, blocks, clipped, clip, canvasIndex);
        _placed[index] = _placed[index].Closed(_items.Count, _rectWatches.Count, _groupWatches.Count, _placed.Count);
    }

    private void VisitNode(Transform t, in UiFrame parentFrame, bool root, float alpha, bool blocks, bool clipped, UiRect clip, int canvasIndex)
    {
        var comps = t.Object.ComponentList;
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
                else if (c is IUiLayoutPlacer placer && c.IsActiveAndEnabled && !ReferenceEquals(t, _placedJustNow))
                {
                    placer.PlaceIn(parentFrame);
                }
            }

            if (placed is not null)
            {
                frame = placed.FrameIn(parentFrame);
                _rectWatches.Add(new RectWatch(placed));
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
                _groupWatches.Add(new GroupWatch(g));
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

    /// <summary>What a canvas's order and scale were worked out from (the screen's size is watched on its own).</summary>
    private readonly struct CanvasWatch(Canvas canvas)
    {
        private readonly int _order = canvas.SortingOrder;
        private readonly CanvasScaleMode _mode = canvas.ScaleMode;
        private readonly Vector2 _reference = canvas.ReferenceResolution;
        private readonly float _match = canvas.MatchWidthOrHeight;
        private readonly float _factor = canvas.ScaleFactor;

        public bool Holds() =>
            canvas.SortingOrder == _order && canvas.ScaleMode == _mode && canvas.ReferenceResolution == _reference
            && canvas.MatchWidthOrHeight == _match && canvas.ScaleFactor == _factor;
    }

    /// <summary>What the layout read of an element: its rect's values and its transform's scale (its position plays no part).</summary>
    private readonly struct RectWatch(RectTransform rect)
    {
        private readonly Vector2 _anchorMin = rect.AnchorMin;
        private readonly Vector2 _anchorMax = rect.AnchorMax;
        private readonly Vector2 _pivot = rect.Pivot;
        private readonly Vector2 _position = rect.AnchoredPosition;
        private readonly Vector2 _size = rect.SizeDelta;
        private readonly float _feedback = rect._feedbackScale;
        private readonly Vector3 _scale = rect.Transform.LocalScale;

        public bool Holds() =>
            rect.AnchoredPosition == _position && rect.SizeDelta == _size && rect.AnchorMin == _anchorMin
            && rect.AnchorMax == _anchorMax && rect.Pivot == _pivot && rect._feedbackScale == _feedback
            && rect.Transform.LocalScale == _scale;
    }

    private readonly struct GroupWatch(CanvasGroup group)
    {
        private readonly float _alpha = group.Alpha;
        private readonly bool _blocks = group.BlocksRaycasts;
        private readonly bool _ignoreParents = group.IgnoreParentGroups;

        public bool Holds() => group.Alpha == _alpha && group.BlocksRaycasts == _blocks && group.IgnoreParentGroups == _ignoreParents;
    }

    /// <summary>An element that places itself: what its visit was given, and the stretches its subtree filled (start inclusive, end exclusive).</summary>
    private readonly struct PlacedSubtree(Transform node, in UiFrame parent, float alpha, bool blocks, bool clipped, UiRect clip, int canvasIndex, int itemStart, int rectStart, int groupStart)
    {
        public Transform Node { get; } = node;

        public UiFrame Parent { get; } = parent;

        public float Alpha { get; } = alpha;

        public bool Blocks { get; } = blocks;

        public bool Clipped { get; } = clipped;

        public UiRect Clip { get; } = clip;

        public int CanvasIndex { get; } = canvasIndex;

        public int ItemStart { get; } = itemStart;

        public int ItemEnd { get; private init; }

        public int RectStart { get; } = rectStart;

        public int RectEnd { get; private init; }

        public int GroupStart { get; } = groupStart;

        public int GroupEnd { get; private init; }

        /// <summary>One past the last placed subtree inside this one (this one included) in the list of them.</summary>
        public int PlacedEnd { get; private init; }

        public PlacedSubtree Closed(int itemEnd, int rectEnd, int groupEnd, int placedEnd) =>
            this with { ItemEnd = itemEnd, RectEnd = rectEnd, GroupEnd = groupEnd, PlacedEnd = placedEnd };

        public PlacedSubtree Shifted(int items, int rects, int groups, int placed) =>
            new PlacedSubtree(Node, Parent, Alpha, Blocks, Clipped, Clip, CanvasIndex, ItemStart + items, RectStart + rects, GroupStart + groups)
                .Closed(ItemEnd + items, RectEnd + rects, GroupEnd + groups, PlacedEnd + placed);
    }
}
