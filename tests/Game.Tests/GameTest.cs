using Brackwater.Engine.Events;
using Tarn;

namespace Brackwater.Game.Tests;

/// <summary>A fresh world per test, a captured log, a seeded random source and helpers to build level scenes by code.</summary>
public abstract class GameTest : IDisposable
{
    public const float Frame = 1f / 60f;

    protected GameTest()
    {
        Runtime.Reset();
        Lines = Log.Capture();
        GameRandom.Seed(1234);
    }

    protected List<string> Lines { get; }

    protected IEnumerable<string> Errors => Lines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal));

    protected IEnumerable<string> AnalyticsLines => Lines.Where(l => l.StartsWith("analytics: ", StringComparison.Ordinal));

    protected static void Frames(int n) => Runtime.Run(n, Frame);

    /// <summary>Runs frames until about <paramref name="seconds"/> of unscaled time have passed.</summary>
    protected static void Seconds(float seconds) => Runtime.Run((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>Registers a scene built by code, loads it and runs the frame that activates it.</summary>
    protected static Scene LoadScene(string name, Action<SceneBuilder> build)
    {
        SceneManager.AddSource(new CodeSceneSource().Add(name, build));
        return Load(name);
    }

    /// <summary>Loads an already registered scene and runs the frame that activates it.</summary>
    protected static Scene Load(string name)
    {
        var op = SceneManager.LoadScene(name);
        Runtime.Step(Frame);
        Assert.True(op.IsDone, op.Error);
        Assert.Null(op.Error);
        return op.Scene;
    }

    /// <summary>A scene object built in <paramref name="b"/> with one component, returned for wiring.</summary>
    protected static T Make<T>(SceneBuilder b, string name)
        where T : Component, new() => b.CreateObject(name).AddComponent<T>();

    protected static SceneEvent CallOf(object target, string operation) => new SceneEvent().AddCall(target, operation);

    public void Dispose()
    {
        Log.RestoreConsole();
        Time.TimeScale = 1f;
        GC.SuppressFinalize(this);
    }
}

/// <summary>Remembers the order in which probes were called.</summary>
public sealed class CallLog
{
    public List<string> Calls { get; } = new();

    public void Add(string call) => Calls.Add(call);

    public int CountOf(string call) => Calls.Count(c => c == call);

    public void Clear() => Calls.Clear();
}

/// <summary>A target for scene event lists: counts the calls of its public operation.</summary>
public sealed class EventProbe : Component
{
    [RuntimeOnly]
    public int Hits;

    [RuntimeOnly]
    public float LastAt = -1f;

    public void Hit()
    {
        Hits++;
        LastAt = Time.Now;
    }
}
