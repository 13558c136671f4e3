using Brackwater.Engine;

namespace Brackwater.Engine.Tests;

/// <summary>Gives every test a fresh world and a captured log.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Runtime.Reset();
        Lines = Log.Capture();
    }

    protected List<string> Lines { get; }

    protected static void Frames(int n) => Runtime.Run(n);

    /// <summary>Loads a scene built by code and runs the frame that activates it.</summary>
    protected static Scene LoadCodeScene(string name, Action<SceneBuilder> build)
    {
        SceneManager.AddSource(new CodeSceneSource().Add(name, build));
        var op = SceneManager.LoadScene(name);
        Runtime.Step(1f / 60f);
        Assert.True(op.IsDone, op.Error);
        return op.Scene;
    }

    public void Dispose()
    {
        Log.RestoreConsole();
        GC.SuppressFinalize(this);
    }
}
