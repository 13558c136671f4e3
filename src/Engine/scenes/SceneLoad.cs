namespace Brackwater.Engine;

/// <summary>
/// A running asynchronous scene load. Progress runs 0…0.9 while the scene is built and
/// reaches 1 when it is activated; with <see cref="AllowActivation"/> false it stops at 0.9.
/// A routine can wait for it by yielding it.
/// </summary>
public sealed class SceneLoad : RoutineWait
{
    internal readonly IEnumerator<float>? Steps;

    internal SceneLoad(string sceneName, SceneLoadMode mode, Scene scene, IEnumerator<float>? steps)
    {
        SceneName = sceneName;
        Mode = mode;
        Scene = scene;
        Steps = steps;
    }

    public string SceneName { get; }

    public SceneLoadMode Mode { get; }

    public Scene Scene { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Set when the build failed; the scene was discarded.</summary>
    public string? Error { get; internal set; }

    public bool AllowActivation { get; set; } = true;

    internal bool Built { get; set; }

    internal bool Immediate { get; set; }

    public event Action<SceneLoad>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);

    protected internal override bool KeepWaiting() => !IsDone;
}
