using System.Collections;
using Brackwater.Engine.Physics;

namespace Brackwater.Engine;

/// <summary>
/// Base of every component. The engine calls the lifecycle hooks that a subclass overrides:
/// created (once, the first time its object is active), enabled / disabled (each time),
/// start (once, before its first frame), fixed step, frame, late frame, destroyed, and the
/// trigger and tap callbacks. Only overridden per-frame hooks cost anything.
/// </summary>
public abstract class Component
{
    private SceneObject? _object;
    private bool _enabled = true;
    internal bool _created;
    internal bool _started;
    internal bool _live;
    // The member lists this component is in while it is live (the lifecycle keeps them). The
    // first few are held inline, so enabling a component allocates nothing.
    private InlineMemberships _inlineMemberships;
    private Membership[]? _moreMemberships;
    private int _membershipCount;
    internal List<Routine>? _routines;

    public SceneObject Object => _object ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => Object.Transform;

    public string Name => _object?.Name ?? GetType().Name;

    public string Tag => Object.Tag;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether this component takes part. Disabling it runs its disabled hook but keeps its routines.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }

            _enabled = value;
            if (_object is not null && !_object._dormant && _object._activeInHierarchy)
            {
                if (value)
                {
                    EngineWorld.Current.Lifecycle.EnableComponent(this);
                }
                else
                {
                    EngineWorld.Current.Lifecycle.DisableComponent(this, objectGoingInactive: false);
                }
            }
        }
    }

    public bool IsActiveAndEnabled => _live;

    internal void Attach(SceneObject obj) => _object = obj;

    public T? GetComponent<T>()
        where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Object.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => Object.GetComponentInParent<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => Object.GetComponentsInChildren<T>(includeInactive);

    // Lifecycle hooks.
    protected virtual void OnCreated()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnFixedStep()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnLateFrame()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    /// <summary>Another collider entered a trigger on this object (or this object's collider entered a trigger).</summary>
    protected virtual void OnTriggerEntered(Collider other)
    {
    }

    protected virtual void OnTriggerExited(Collider other)
    {
    }

    /// <summary>The pointer was pressed and released over a collider of this object.</summary>
    protected virtual void OnTapped()
    {
    }

    /// <summary>Called on the copy after a template was copied, with the original and the reference map.</summary>
    protected virtual void OnCopied(Component original, CopyMap map)
    {
    }


    // Entry points the engine calls; subclasses override the protected hooks.
    internal void RunCreated() => OnCreated();

    internal void RunEnabled() => OnEnabled();

    internal void RunDisabled() => OnDisabled();

    internal void RunStart() => OnStart();

    internal void RunFixedStep() => OnFixedStep();

    internal void RunFrame() => OnFrame();

    internal void RunLateFrame() => OnLateFrame();

    internal void RunDestroyed() => OnDestroyed();

    internal void RunTriggerEntered(Collider other) => OnTriggerEntered(other);

    internal void RunTriggerExited(Collider other) => OnTriggerExited(other);

    internal void RunTapped() => OnTapped();

    internal void RunCopied(Component original, CopyMap map) => OnCopied(original, map);

    private ref Membership MembershipAt(int i) =>
        ref i < InlineMemberships.Length ? ref _inlineMemberships[i] : ref _moreMemberships![i - InlineMemberships.Length];

    internal int SlotIn(MemberList list)
    {
        for (int i = 0; i < _membershipCount; i++)
        {
            ref var m = ref MembershipAt(i);
            if (ReferenceEquals(m.List, list))
            {
                return m.Slot;
            }
        }

        return -1;
    }

    internal void AddMembership(MemberList list, int slot)
    {
        int more = _membershipCount - InlineMemberships.Length;
        if (more >= 0 && (_moreMemberships is null || more == _moreMemberships.Length))
        {
            Array.Resize(ref _moreMemberships, Math.Max(2, (_moreMemberships?.Length ?? 0) * 2));
        }

        MembershipAt(_membershipCount++) = new Membership { List = list, Slot = slot };
    }

    internal void MoveMembership(MemberList list, int slot)
    {
        for (int i = 0; i < _membershipCount; i++)
        {
            ref var m = ref MembershipAt(i);
            if (ReferenceEquals(m.List, list))
            {
                m.Slot = slot;
                return;
            }
        }
    }

    internal int ForgetMembership(MemberList list)
    {
        for (int i = 0; i < _membershipCount; i++)
        {
            ref var m = ref MembershipAt(i);
            if (ReferenceEquals(m.List, list))
            {
                int slot = m.Slot;
                ref var last = ref MembershipAt(--_membershipCount);
                m = last;
                last = default;
                return slot;
            }
        }

        return -1;
    }

    /// <summary>Leaves every member list (the component is being disabled).</summary>
    internal void LeaveAllLists()
    {
        while (_membershipCount > 0)
        {
            ref var last = ref MembershipAt(--_membershipCount);
            var m = last;
            last = default;
            m.List.Leave(this, m.Slot);
        }
    }

    // Routines.

    /// <summary>
    /// Starts a timed routine owned by this component. It runs at once up to its first wait.
    /// A routine cannot start on an inactive object: the call logs a warning and returns null.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine) => EngineWorld.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => EngineWorld.Current.Routines.Stop(routine);

    public void StopAllRoutines() => EngineWorld.Current.Routines.StopAll(this);

    /// <summary>Calls this component's public no-argument operation by name after a delay of scaled time.</summary>
    public void CallLater(string operation, float delay) => EngineWorld.Current.DelayedCalls.Schedule(this, operation, delay, 0f);

    /// <summary>Calls an operation by name after a delay and then every <paramref name="repeat"/> seconds.</summary>
    public void CallRepeating(string operation, float delay, float repeat) => EngineWorld.Current.DelayedCalls.Schedule(this, operation, delay, repeat);

    public void CancelCalls(string? operation = null) => EngineWorld.Current.DelayedCalls.Cancel(this, operation);

    public bool IsCallPending(string? operation = null) => EngineWorld.Current.DelayedCalls.IsPending(this, operation);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
