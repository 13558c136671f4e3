namespace Brackwater.Engine;

/// <summary>
/// The API's door to the current <see cref="EngineWorld"/> and its frame. A host calls
/// <see cref="Step"/> once per frame with the real frame time; tests call it with a fixed 1/60 s.
/// </summary>
public static class Runtime
{
    /// <summary>At most this many physics steps per frame; the rest of a long stall is dropped.</summary>
    public const int MaxFixedStepsPerFrame = EngineWorld.MaxFixedStepsPerFrame;

    public static EngineWorld Current => EngineWorld.Current;

    public static bool IsHeadless
    {
        get => EngineWorld.Current.IsHeadless;
        set => EngineWorld.Current.IsHeadless = value;
    }

    /// <summary>True while <see cref="Step"/> runs a frame (false between frames, where tests and hosts act).</summary>
    public static bool InFrame => EngineWorld.Current.InFrame;

    /// <summary>Set when the game asked to quit.</summary>
    public static bool QuitRequested => EngineWorld.Current.QuitRequested;

    public static void RequestQuit() => EngineWorld.Current.RequestQuit();

    /// <summary>
    /// True while the application is sent to the background (a minimised window); the host
    /// keeps it current before each frame so screens that must react to it can poll it.
    /// </summary>
    public static bool InBackground
    {
        get => EngineWorld.Current.InBackground;
        set => EngineWorld.Current.InBackground = value;
    }

    /// <summary>Throws the world away and builds a new one, with no devices (headless runs and tests).</summary>
    public static void Reset() => Reset(EngineDevices.None);

    /// <summary>Throws the world away (scenes, objects, time, routines, systems, preferences in memory) and builds a new one.</summary>
    public static void Reset(EngineDevices devices)
    {
        EngineWorld.ShutDownCurrent();

        // The log and the allocation tally stay process-wide: a line written or a byte allocated
        // while no world is current (boot, content loading, a world's shutdown) still needs a
        // home, so they are emptied here rather than owned by a world.
        Log.Reset();
        AllocationProfile.Reset();
        EngineWorld.Build(devices);
    }

    /// <summary>The current world's system of a type (every engine system exists from the world's start).</summary>
    public static T System<T>()
        where T : EngineSystem => EngineWorld.Current.System<T>();

    public static T? TryGetSystem<T>()
        where T : EngineSystem => EngineWorld.Current.TryGetSystem<T>();

    /// <summary>Adds a system from outside the engine to the current world, once; later calls return the same one.</summary>
    public static T AddOnce<T>()
        where T : EngineSystem, new() => EngineWorld.Current.AddOnce<T>();

    /// <summary>Installs a system instance (one from outside the engine, or a stand-in for an engine system).</summary>
    public static void Add(EngineSystem system) => EngineWorld.Current.Add(system);

    /// <summary>One frame, in the documented order.</summary>
    public static void Step(float unscaledDelta) => EngineWorld.Current.Step(unscaledDelta);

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

    public static IReadOnlyList<EngineSystem> AllSystems => EngineWorld.Current.Systems;
}
