using System.Reflection;

namespace Brackwater.Engine;

/// <summary>
/// Everything one run of the engine holds: its systems (all made up front, in
/// <see cref="FrameOrder"/>), the devices it was built with, and the frame loop. The boot
/// builds one; building another throws the old one away. The static accessors of the API
/// (<see cref="Runtime"/>, <see cref="Time"/>, <see cref="SceneManager"/>, …) read the current one.
/// </summary>
public sealed class EngineWorld
{
    /// <summary>At most this many physics steps per frame; the rest of a long stall is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private static EngineWorld? _current;

    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, EngineSystem> _byType = new();

    // Each phase loops over its own copy, so a system added during a phase joins from the next one on.
    private EngineSystem[] _begin = [];
    private EngineSystem[] _fixed = [];
    private EngineSystem[] _evaluate = [];
    private EngineSystem[] _late = [];
    private EngineSystem[] _activated = [];
    private double _fixedAccumulator;
    private double _fixedClock;
    private bool _shutDown;

    /// <summary>Builds a world with these devices; it is the current one from then on.</summary>
    internal static EngineWorld Build(EngineDevices devices) => new(devices);

    private EngineWorld(EngineDevices devices)
    {
        // Current before the systems are made, so what they touch while being made is this world's.
        _current = this;
        Devices = devices;
        Lifecycle = new Lifecycle(this);
        // Assets are registered once per process; the instances made from them are a world's.
        Content.Assets.ForgetWorldInstances();
        Scenes.SceneActivated += OnSceneActivated;
        var entries = FrameOrder.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var system = entries[i].Create(devices);
            system.Placement = new SystemPlacement(SystemPlacement.EngineBand, i, entries[i].Phases);
            _byType[entries[i].System] = system;
            _systems.Add(system);
        }

        RebuildPhases();
    }

    /// <summary>The world the API's static accessors read; made on first use when no boot built one.</summary>
    public static EngineWorld Current => _current ?? Build(EngineDevices.None);

    public EngineDevices Devices { get; }

    /// <summary>The lifecycle dispatcher of this world's components.</summary>
    internal Lifecycle Lifecycle { get; }

    internal Clock Clock { get; } = new();

    internal SceneSet Scenes { get; } = new();

    internal Rendering.RenderLists Render { get; } = new();

    internal PrefStore Prefs { get; set; } = new();

    internal Routines Routines { get; } = new();

    internal DelayedCalls DelayedCalls { get; } = new();

    public bool IsHeadless { get; set; } = true;

    /// <summary>True while <see cref="Step"/> runs a frame (false between frames, where tests and hosts act).</summary>
    public bool InFrame { get; private set; }

    /// <summary>Set when the game asked to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True while the application is sent to the background (a minimised window).</summary>
    public bool InBackground { get; set; }

    /// <summary>Every system, in the order they run within a phase.</summary>
    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>The systems a phase calls, in the order it calls them.</summary>
    public IReadOnlyList<EngineSystem> InPhaseOrder(FramePhases phase) => phase switch
    {
        FramePhases.Begin => _begin,
        FramePhases.Fixed => _fixed,
        FramePhases.Evaluate => _evaluate,
        FramePhases.Late => _late,
        FramePhases.SceneActivated => _activated,
        _ => throw new ArgumentOutOfRangeException(nameof(phase), phase, "one phase at a time"),
    };

    /// <summary>Lets the current world's systems let go of what they hold (voices, devices, members).</summary>
    internal static void ShutDownCurrent() => _current?.Shutdown();

    public void RequestQuit() => QuitRequested = true;

    /// <summary>The world's system of a type, or null when it has none.</summary>
    public T? TryGetSystem<T>()
        where T : EngineSystem => _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The world's system of a type; every engine system exists, others only once added.</summary>
    public T System<T>()
        where T : EngineSystem => TryGetSystem<T>()
        ?? throw new InvalidOperationException($"the world has no {typeof(T).Name}; systems from outside the engine join with Runtime.AddOnce");

    /// <summary>Adds a system (replacing one of its type); one from outside the engine is placed by its <see cref="EngineSystem.Order"/>.</summary>
    public void Add(EngineSystem system)
    {
        var type = system.GetType();
        if (_byType.TryGetValue(type, out var old))
        {
            _systems.Remove(old);
        }

        // A stand-in for one of the engine's own systems keeps that system's place in the table.
        system.Placement = old is { Placement.Band: SystemPlacement.EngineBand }
            ? old.Placement
            : new SystemPlacement(system.Order < 0 ? SystemPlacement.BeforeBand : SystemPlacement.AfterBand, system.Order, PhasesOf(type));
        _byType[type] = system;
        int i = 0;
        while (i < _systems.Count && !system.Placement.RunsBefore(_systems[i].Placement))
        {
            i++;
        }

        _systems.Insert(i, system);
        RebuildPhases();
    }

    /// <summary>The system of a type from outside the engine, added on the first call.</summary>
    public T AddOnce<T>()
        where T : EngineSystem, new()
    {
        if (TryGetSystem<T>() is { } present)
        {
            return present;
        }

        var made = new T();
        Add(made);
        return made;
    }

    /// <summary>One frame, in the documented order.</summary>
    public void Step(float unscaledDelta)
    {
        Clock.BeginFrame(unscaledDelta);
        InFrame = true;

        // 1. input and other polling.
        RunPhase(_begin, BeginCall);
        Scenes.Advance();
        Lifecycle.RunPendingStarts();

        // 2. fixed steps of scaled time.
        _fixedAccumulator += Clock.DeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= Clock.FixedDeltaTime - 1e-7 && Clock.FixedDeltaTime > 0)
        {
            _fixedAccumulator -= Clock.FixedDeltaTime;
            if (steps++ >= MaxFixedStepsPerFrame)
            {
                _fixedAccumulator = 0;
                break;
            }

            Clock.EnterFixed(_fixedClock);
            try
            {
                Lifecycle.RunFixed();
                RunPhase(_fixed, FixedCall);
            }
            finally
            {
                Clock.LeaveFixed();
            }

            _fixedClock += Clock.FixedDeltaTime;
            Lifecycle.RunPendingStarts();
        }

        // 3. per-frame calls.
        Lifecycle.RunFrame();

        // 4. routines and delayed calls.
        Routines.ResumeAll();
        DelayedCalls.RunDue();
        Lifecycle.RunPendingStarts();

        // 5. sequencer, animation, IK.
        RunPhase(_evaluate, EvaluateCall);

        // 6. end of frame.
        Lifecycle.RunLate();
        RunPhase(_late, LateCall);

        Prefs.Tick();
        if (AllocationProfile.Enabled)
        {
            AllocationProfile.CountFrame();
        }

        InFrame = false;
    }

    private void OnSceneActivated(Scene scene)
    {
        var systems = _activated;
        for (int i = 0; i < systems.Length; i++)
        {
            var s = systems[i];
            // Once per activation, not per frame: the closure over the scene is affordable.
            Guarded.Call(s, system => system.SceneActivated(scene), s.GetType(), "scene activation in ", static (system, what) => what + system.GetType().Name);
        }
    }

    private void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }

        _shutDown = true;
        var systems = _systems.ToArray();
        for (int i = 0; i < systems.Length; i++)
        {
            var s = systems[i];
            Guarded.Call(s, static system => system.Shutdown(), s.GetType(), "shutdown of ", static (system, what) => what + system.GetType().Name);
        }
    }

    private static readonly Action<EngineSystem> BeginCall = static s => s.BeginFrame();
    private static readonly Action<EngineSystem> FixedCall = static s => s.FixedStep();
    private static readonly Action<EngineSystem> EvaluateCall = static s => s.Evaluate();
    private static readonly Action<EngineSystem> LateCall = static s => s.LateFrame();

    private static void RunPhase(EngineSystem[] systems, Action<EngineSystem> call)
    {
        for (int i = 0; i < systems.Length; i++)
        {
            var s = systems[i];
            Guarded.Call(s, call, s.GetType(), "", static (system, _) => system.GetType().Name);
        }
    }

    private void RebuildPhases()
    {
        _begin = InPhase(FramePhases.Begin);
        _fixed = InPhase(FramePhases.Fixed);
        _evaluate = InPhase(FramePhases.Evaluate);
        _late = InPhase(FramePhases.Late);
        _activated = InPhase(FramePhases.SceneActivated);
    }

    private EngineSystem[] InPhase(FramePhases phase)
    {
        var list = new List<EngineSystem>(_systems.Count);
        for (int i = 0; i < _systems.Count; i++)
        {
            if ((_systems[i].Placement.Phases & phase) != 0)
            {
                list.Add(_systems[i]);
            }
        }

        return list.ToArray();
    }

    /// <summary>The phases a system takes part in: those whose call its type overrides.</summary>
    internal static FramePhases PhasesOf(Type type)
    {
        var phases = FramePhases.None;
        if (Overrides(type, nameof(EngineSystem.BeginFrame)))
        {
            phases |= FramePhases.Begin;
        }

        if (Overrides(type, nameof(EngineSystem.FixedStep)))
        {
            phases |= FramePhases.Fixed;
        }

        if (Overrides(type, nameof(EngineSystem.Evaluate)))
        {
            phases |= FramePhases.Evaluate;
        }

        if (Overrides(type, nameof(EngineSystem.LateFrame)))
        {
            phases |= FramePhases.Late;
        }

        if (Overrides(type, nameof(EngineSystem.SceneActivated)))
        {
            phases |= FramePhases.SceneActivated;
        }

        return phases;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(EngineSystem);
    }
}
