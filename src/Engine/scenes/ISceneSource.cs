namespace Brackwater.Engine;

/// <summary>
/// Knows how to build scenes by name. A build fills a scene with dormant objects step by
/// step (each yield is one step of progress, 0…1); nothing in it lives until the load activates it.
/// A build that fails throws <see cref="SceneBuildException"/> and the scene is thrown away whole.
/// </summary>
public interface ISceneSource
{
    bool Has(string sceneName);

    IEnumerable<float> Build(string sceneName, SceneBuilder builder);
}

/// <summary>A scene could not be built; the message names the file, line, object and field.</summary>
public sealed class SceneBuildException : Exception
{
    public SceneBuildException(string message)
        : base(message)
    {
    }

    public SceneBuildException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
