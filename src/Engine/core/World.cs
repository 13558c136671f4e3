/*
 * Activation and enabling lead to EnableComponent, which runs the created hook if it is still due,
 * puts the component on the dispatch lists its type needs and queues its start. RunPendingStarts
 * then marks it started, and until that happens RunFixed, RunFrame and RunLate pass over it. Each
 * component stores its own index in each list, so leaving needs no search, and the lists must
 * rewrite those indices whenever entries move. Hooks may enable, disable or destroy components
 * while any of this runs, so flags are set before hooks are called and checked again afterwards.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Brackwater.Engine;

/// <summary>
/// The lifecycle dispatcher: keeps the lists of live components that take per-frame,
/// per-step and end-of-frame calls, the queue of components waiting for their start,
/// and runs every hook guarded (errors logged instead of thrown).
/// </summary>
internal sealed class World
{
    private readonly DispatchList FrameList = new(HookSet.Frame);
    private readonly DispatchList FixedList = new(HookSet.Fixed);
    private readonly DispatchList LateList = new(HookSet.Late);
    private readonly List<Component> StartQueue = new();
    private readonly List<Component> StartBatch = new();
    /// <summary>
    /// Shared by all worlds, since the answer depends only on the type; the reflection below is
    /// then not repeated on each enable.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, HookSet> Hooks = new();

    [Flags]
    private enum HookSet
    {
        None = 0,
        Frame = 1,
        Fixed = 2,
        Late = 4,
    }

    private static HookSet HooksOf(Type type) => Hooks.GetOrAdd(type, static t =>
    {
        var set = HookSet.None;
        if (Overrides(t, "OnFrame"))
        {
            set |= HookSet.Frame;
        }

        if (Overrides(t, "OnFixedStep"))
        {
            set |= HookSet.Fixed;
        }

        if (Overrides(t, "OnLateFrame"))
        {
            set |= HookSet.Late;
        }

        return set;
    });

    /// <summary>
    /// A hook counts as overridden when the most derived parameterless method of that name is
    /// declared below Component. The lookup is by string, so renaming a hook without changing the
    /// name here would silently stop its calls.
    /// </summary>
    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    /// <summary>An object became active in its hierarchy: create and enable its components.</summary>
    internal void OnObjectActivated(SceneObject obj)
    {
        var comps = obj.Components;
        // Count and the object's state are read again on each pass because a hook may add
        // components, destroy one or deactivate the object.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !obj.ActiveInHierarchy)
            {
                continue;
            }

            // Creation happens even for a component that is not enabled; only enabling depends on
            // that flag.
            EnsureCreated(c);
            if (c.Enabled && !c._live && obj.ActiveInHierarchy)
            {
                EnableComponent(c);
            }
        }
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._live)
            {
                DisableComponent(c, objectGoingInactive: true);
            }
        }
    }

    internal void OnComponentAdded(Component c)
    {
        // Creation here does not wait for the object to be active, only enabling does.
        EnsureCreated(c);
        if (c.Enabled && !c._live && !c.IsDestroyed && c.Object.ActiveInHierarchy)
        {
            EnableComponent(c);
        }
    }

    private void EnsureCreated(Component c)
    {
        if (c._created)
        {
            return;
        }

        // Set before the call, so a hook that leads back here does not run twice and one that
        // fails is not retried.
        c._created = true;
        Guarded.Call(c, static x => x.RunCreated(), c.GetType(), "created", Guarded.OfComponent);
    }

    internal void EnableComponent(Component c)
    {
        if (c._live || c.IsDestroyed)
        {
            return;
        }

        EnsureCreated(c);
        // The created hook may have destroyed or disabled the component or deactivated its object,
        // so the conditions are checked again.
        if (c.IsDestroyed || !c.Enabled || !c.Object.ActiveInHierarchy)
        {
            return;
        }

        // Live and listed before the enabled hook runs, so a hook that disables its own component
        // finds complete state to undo.
        c._live = true;
        var hooks = HooksOf(c.GetType());
        if ((hooks & HookSet.Frame) != 0)
        {
            c._frameSlot = FrameList.Add(c);
        }

        if ((hooks & HookSet.Fixed) != 0)
        {
            c._fixedSlot = FixedList.Add(c);
        }

        if ((hooks & HookSet.Late) != 0)
        {
            c._lateSlot = LateList.Add(c);
        }

        if (!c._started)
        {
            // Enabling, disabling and enabling again before the first start queues the component
            // twice; RunPendingStarts skips the second entry because _started is set by then.
            StartQueue.Add(c);
        }

        Guarded.Call(c, static x => x.RunEnabled(), c.GetType(), "enabled", Guarded.OfComponent);
    }

    internal void DisableComponent(Component c, bool objectGoingInactive)
    {
        if (!c._live)
        {
            return;
        }

        c._live = false;
        // Remove ignores a negative slot, so lists the component never joined need no check. The
        // _started flag stays, so enabling again does not repeat the start hook.
        FrameList.Remove(ref c._frameSlot);
        FixedList.Remove(ref c._fixedSlot);
        LateList.Remove(ref c._lateSlot);
        // Routines survive when only the component is disabled, and stop when its object goes
        // inactive or it is destroyed.
        if (objectGoingInactive)
        {
            EngineWorld.Current.Routines.StopAll(c);
        }

        Guarded.Call(c, static x => x.RunDisabled(), c.GetType(), "disabled", Guarded.OfComponent);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c._live)
        {
            DisableComponent(c, objectGoingInactive: true);
        }

        // Repeated outside the live branch because a component that was disabled earlier may still
        // have routines running.
        EngineWorld.Current.Routines.StopAll(c);
        EngineWorld.Current.DelayedCalls.Cancel(c, null);
        bool wasCreated = c._created;
        // Set before the destroyed hook, so a destroy call made from that hook returns at once.
        // The hook is skipped for a component that was never created.
        c.IsDestroyed = true;
        if (wasCreated)
        {
            Guarded.Call(c, static x => x.RunDestroyed(), c.GetType(), "destroyed", Guarded.OfComponent);
        }
    }

    /// <summary>Runs the start hook of every component enabled since the last call.</summary>
    internal void RunPendingStarts()
    {
        while (StartQueue.Count > 0)
        {
            // The queue is moved to a batch so start hooks can enable more components while it is
            // walked. Those land in the emptied queue and the outer loop starts them in this same
            // call.
            StartBatch.AddRange(StartQueue);
            StartQueue.Clear();
            for (int i = 0; i < StartBatch.Count; i++)
            {
                var c = StartBatch[i];
                // A component disabled while waiting is dropped here; enabling it later queues it
                // again.
                if (c._started || !c._live || c.IsDestroyed)
                {
                    continue;
                }

                c._started = true;
                Guarded.Call(c, static x => x.RunStart(), c.GetType(), "start", Guarded.OfComponent);
            }

            StartBatch.Clear();
        }
    }

    internal void RunFixed() => FixedList.Run(static c => c.RunFixedStep(), "fixed step");

    internal void RunFrame() => FrameList.Run(static c => c.RunFrame(), "frame");

    internal void RunLate() => LateList.Run(static c => c.RunLateFrame(), "late frame");

    /// <summary>
    /// A list that can be changed while it runs: removal empties a slot, addition appends,
    /// and a run covers only the entries present when it began. Holes are closed after the run.
    /// </summary>
    private sealed class DispatchList(HookSet kind)
    {
        private Component?[] _items = new Component?[64];
        private int _count;
        private int _holes;
        private int _running;

        public int Count => _count - _holes;

        public void Clear()
        {
            Array.Clear(_items);
            _count = 0;
            _holes = 0;
        }

        public int Add(Component c)
        {
            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }

            _items[_count] = c;
            // The old count is the new entry's slot, which the caller must store in the field that
            // SetSlot writes for this list's kind.
            return _count++;
        }

        public void Remove(ref int slot)
        {
            if (slot < 0)
            {
                return;
            }

            _items[slot] = null;
            // Marks the component as unlisted, so a second removal does nothing.
            slot = -1;
            _holes++;
            // During a run entries must not shift, or the loop would skip some; the hole waits for
            // the outermost run to end.
            if (_running == 0)
            {
                Compact();
            }
        }

        public void Run(Action<Component> hook, string what)
        {
            // Entries added by hooks sit at or beyond n and wait for the next run.
            int n = _count;
            // A counter rather than a flag, so a nested run does not compact under the outer one.
            // The finally block keeps it balanced, since a count left above zero would stop
            // compaction for good.
            _running++;
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var c = _items[i];
                    if (c is null || !c._started)
                    {
                        continue;
                    }

                    Guarded.Call(c, hook, c.GetType(), what, Guarded.OfComponent);
                }
            }
            finally
            {
                _running--;
            }

            if (_running == 0 && _holes > 0)
            {
                Compact();
            }
        }

        private void Compact()
        {
            if (_holes == 0)
            {
                return;
            }

            int w = 0;
            // Shifts live entries down in order: [A, null, C] becomes [A, C] and C's slot goes
            // from 2 to 1. Without the slot update, a later Remove would empty the wrong entry.
            for (int r = 0; r < _count; r++)
            {
                var c = _items[r];
                if (c is null)
                {
                    continue;
                }

                _items[w] = c;
                SetSlot(c, w);
                w++;
            }

            // Clears the leftover tail so the array does not keep stale references to components.
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = 0;
        }

        private void SetSlot(Component c, int w)
        {
            if (kind == HookSet.Frame)
            {
                c._frameSlot = w;
            }
            else if (kind == HookSet.Fixed)
            {
                c._fixedSlot = w;
            }
            else
            {
                c._lateSlot = w;
            }
        }
    }
}
