namespace Brackwater.Engine;

/// <summary>
/// The engine's one world and its frame. A host calls <see cref="Step"/> once per frame with
/// the real frame time; tests call it with a fixed 1/60 s.
/// </summary>
public static class Runtime
{
    private static readonly List<EngineSystem> Systems = new();

    // Phases loop over this copy, so a system made during a phase joins from the next phase on.
    private static EngineSystem[] _running = [];
    private static readonly Dictionary<Type, EngineSystem> ByType = new();
    private static readonly List<Action> ResetHooks = new();
    private static double _fixedAccumulator;
    private static double _fixedClock;

    /// <summary>At most this many physics steps per frame; the rest of a long stall is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    public static bool IsHeadless { get; set; } = true;

    /// <summary>True while <see cref="Step"/> runs a frame (false between frames, where tests and hosts act).</summary>
    public static bool InFrame { get; private set; }

    /// <summary>Set when the game asked to quit.</summary>
    public static bool QuitRequested { get; private set; }

    public static void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// True while the application is sent to the background (a minimised window); the host
    /// keeps it current before each frame so screens that must react to it can poll it.
    /// </summary>
    public static bool InBackground { get; set; }

    /// <summary>Registers static state to clear when the world is reset (singleton slots and the like).</summary>
    public static void OnReset(Action hook)
    {
        lock (ResetHooks)
        {
            ResetHooks.Add(hook);
        }
    }

    /// <summary>Throws everything away: scenes, objects, time, routines, systems, preferences in memory.</summary>
    public static void Reset()
    {
        foreach (var s in Systems.ToArray())
        {
            try
            {
                s.Shutdown();
            }
            catch (Exception e)
            {
                Log.Error(e, "shutdown of " + s.GetType().Name);
            }
        }

        Systems.Clear();
        _running = [];
        ByType.Clear();
        World.Reset();
        Routines.Reset();
        DelayedCalls.Reset();
        SceneManager.Reset();
        Time.Reset();
        Log.Reset();
        Prefs.Reset();
        AllocationProfile.Reset();
        _fixedAccumulator = 0;
        _fixedClock = 0;
        InFrame = false;
        QuitRequested = false;
        InBackground = false;
        Action[] hooks;
        lock (ResetHooks)
        {
            hooks = ResetHooks.ToArray();
        }

        foreach (var h in hooks)
        {
            h();
        }

        SceneManager.SceneActivated += static scene =>
        {
            var systems = _running;
            for (int i = 0; i < systems.Length; i++)
            {
                try
                {
                    systems[i].SceneActivated(scene);
                }
                catch (Exception e)
                {
                    Log.Error(e, "scene activation in " + systems[i].GetType().Name);
                }
            }
        };
    }

    /// <summary>The world's instance of a subsystem, made on first use.</summary>
    public static T System<T>()
        where T : EngineSystem, new()
    {
        if (ByType.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }

        var made = new T();
        Add(made);
        return made;
    }

    public static T? TryGetSystem<T>()
        where T : EngineSystem => ByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Installs a system instance (a backend, or a system that needs constructor arguments).</summary>
    public static void Add(EngineSystem system)
    {
        var type = system.GetType();
        if (ByType.TryGetValue(type, out var old))
        {
            Systems.Remove(old);
        }

        ByType[type] = system;
        int i = 0;
        while (i < Systems.Count && Systems[i].Order <= system.Order)
        {
            i++;
        }

        Systems.Insert(i, system);
        _running = Systems.ToArray();
    }

    /// <summary>Registers a system under a base type it serves (for example an audio backend).</summary>
    public static void Add<TService>(TService system)
        where TService : EngineSystem
    {
        Add((EngineSystem)system);
        ByType[typeof(TService)] = system;
    }

    /// <summary>One frame, in the documented order.</summary>
    public static void Step(float unscaledDelta)
    {
        Time.BeginFrame(unscaledDelta);
        InFrame = true;

        // 1. input and other polling.
        var systems = _running;
        for (int i = 0; i < systems.Length; i++)
        {
            Guard(systems[i], static s => s.BeginFrame());
        }

        SceneManager.Advance();
        World.RunPendingStarts();

        // 2. fixed steps of scaled time.
        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-7 && Time.FixedDeltaTime > 0)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            if (steps++ >= MaxFixedStepsPerFrame)
            {
                _fixedAccumulator = 0;
                break;
            }

            Time.EnterFixed(_fixedClock);
            try
            {
                World.RunFixed();
                systems = _running;
                for (int i = 0; i < systems.Length; i++)
                {
                    Guard(systems[i], static s => s.FixedStep());
                }
            }
            finally
            {
                Time.LeaveFixed();
            }

            _fixedClock += Time.FixedDeltaTime;
            World.RunPendingStarts();
        }

        // 3. per-frame calls.
        World.RunFrame();

        // 4. routines and delayed calls.
        Routines.ResumeAll();
        DelayedCalls.RunDue();
        World.RunPendingStarts();

        // 5. sequencer, animation, IK.
        systems = _running;
        for (int i = 0; i < systems.Length; i++)
        {
            Guard(systems[i], static s => s.Evaluate());
        }

        // 6. end of frame.
        World.RunLate();
        systems = _running;
        for (int i = 0; i < systems.Length; i++)
        {
            Guard(systems[i], static s => s.LateFrame());
        }

        Prefs.Tick();
        if (AllocationProfile.Enabled)
        {
            AllocationProfile.CountFrame();
        }

        Time.EndFrame();
        InFrame = false;
    }

    /// <summary>Runs frames of a fixed length (tests and headless hosts).</summary>
    public static void Run(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(delta);
        }
    }

    /// <summary>Runs fixed frames until a condition holds or a frame limit passes; returns whether it held.</summary>
    public static bool RunUntil(Func<bool> condition, int maxFrames, float delta = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(delta);
        }

        return condition();
    }

    public static IReadOnlyList<EngineSystem> AllSystems => Systems;

    private static void Guard(EngineSystem s, Action<EngineSystem> phase)
    {
        bool profiled = AllocationProfile.Enabled;
        long mark = profiled ? AllocationProfile.Begin() : 0;
        try
        {
            phase(s);
        }
        catch (Exception e)
        {
            Log.Error(e, s.GetType().Name);
        }

        if (profiled)
        {
            AllocationProfile.End(s.GetType(), mark);
        }
    }
}
