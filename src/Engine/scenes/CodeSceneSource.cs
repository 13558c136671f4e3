namespace Brackwater.Engine;

/// <summary>Scenes built by code (tests, generated scenes): a name and a build action.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<SceneBuilder>> _scenes = new();

    public CodeSceneSource Add(string name, Action<SceneBuilder> build)
    {
        _scenes[name] = build;
        return this;
    }

    public bool Has(string sceneName) => _scenes.ContainsKey(sceneName);

    public IEnumerable<float> Build(string sceneName, SceneBuilder builder)
    {
        _scenes[sceneName](builder);
        yield return 1f;
    }
}
