/*
 * Carries components through created, enabled, started, disabled and destroyed, with flags on each
 * component recording how far it has come. Activating an object or adding a component leads to
 * EnableComponent, which joins the member lists and queues a pending start; RunPendingStarts
 * drains that queue, and the three run methods then walk the lists, skipping whatever has not
 * started. Flags are set before the matching hook runs, so a hook that calls back in here meets
 * the new state and is not run twice.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Brackwater.Engine;

/// <summary>
/// The lifecycle dispatcher: creates, enables, starts, disables and destroys components,
/// puts live components in the member lists their type belongs to (the per-frame, per-step
/// and end-of-frame lists among them), and runs every hook guarded (errors logged, not thrown).
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineWorld _world;
    private readonly MemberList<Component> _frameList = new();
    private readonly MemberList<Component> _fixedList = new();
    private readonly MemberList<Component> _lateList = new();
    private readonly List<Component> StartQueue = new();
    private readonly List<Component> StartBatch = new();
    /// <summary>
    /// Shared by all worlds, which works because each entry is a selector that is handed the
    /// lifecycle and holds no list itself.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<Lifecycle, MemberList>[]> ListsByType = new();

    internal Lifecycle(EngineWorld world) => _world = world;

    // The lists a type's live components are in: those of the hooks it overrides, then those
    // the member table gives its kind.
    private static Func<Lifecycle, MemberList>[] ListsOf(Type type) => ListsByType.GetOrAdd(type, static t =>
    {
        var lists = new List<Func<Lifecycle, MemberList>>();
        if (Overrides(t, "OnFrame"))
        {
            lists.Add(static l => l._frameList);
        }

        if (Overrides(t, "OnFixedStep"))
        {
            lists.Add(static l => l._fixedList);
        }

        if (Overrides(t, "OnLateFrame"))
        {
            lists.Add(static l => l._lateList);
        }

        var declared = MemberTable.ListsFor(t);
        for (int i = 0; i < declared.Length; i++)
        {
            var select = declared[i];
            lists.Add(l => select(l._world));
        }

        return lists.ToArray();
    });

    /// <summary>
    /// The lookup finds the most derived parameterless method, so a declaring type other than
    /// Component means some class below it supplies the hook. Types without one stay off that list
    /// and cost nothing per frame.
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
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !obj.ActiveInHierarchy)
            {
                continue;
            }

            // Disabled components are created here too. The hook may disable or destroy the
            // component, or hide the object, hence the second test below.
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

        // Set first, so a created hook that throws is logged but not repeated.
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
        if (c.IsDestroyed || !c.Enabled || !c.Object.ActiveInHierarchy)
        {
            return;
        }

        c._live = true;
        HierarchyChanges.Note();
        var lists = ListsOf(c.GetType());
        for (int i = 0; i < lists.Length; i++)
        {
            lists[i](this).Join(c);
        }

        // Enabling, disabling and enabling again before the start queues the component twice; the
        // _started test in RunPendingStarts drops the second entry.
        if (!c._started)
        {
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
        HierarchyChanges.Note();
        c.LeaveAllLists();
        // Routines survive when only the component is disabled, and stop when its object goes
        // inactive or it is destroyed.
        if (objectGoingInactive)
        {
            _world.Routines.StopAll(c);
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

        // Needed even after the disable above, since a component that was not live skipped it and
        // may still have routines.
        _world.Routines.StopAll(c);
        _world.DelayedCalls.Cancel(c, null);
        bool wasCreated = c._created;
        c.IsDestroyed = true;
        HierarchyChanges.Note();
        // A component that never had its created hook run gets no destroyed hook.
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
            // Start hooks may enable more components, which land in the emptied queue while the
            // batch is walked. If A's start enables B, the outer loop starts B before this call
            // returns.
            StartBatch.AddRange(StartQueue);
            StartQueue.Clear();
            for (int i = 0; i < StartBatch.Count; i++)
            {
                var c = StartBatch[i];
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

    internal void RunFixed() => Run(_fixedList, static c => c.RunFixedStep(), "fixed step");

    internal void RunFrame() => Run(_frameList, static c => c.RunFrame(), "frame");

    internal void RunLate() => Run(_lateList, static c => c.RunLateFrame(), "late frame");

    // A run covers the components live when it began; one enabled meanwhile waits for its start.
    private static void Run(MemberList<Component> list, Action<Component> hook, string what)
    {
        int n = list.Count;
        // If the first of three members disables the second, slot 1 becomes null and the third
        // stays in slot 2, so it is neither skipped nor run twice.
        list.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = list.Slot(i);
                if (c is null || !c._started)
                {
                    continue;
                }

                Guarded.Call(c, hook, c.GetType(), what, Guarded.OfComponent);
            }
        }
        finally
        {
            // Walks are counted, so a missed end would keep the holes from ever being closed.
            list.EndWalk();
        }
    }
}
