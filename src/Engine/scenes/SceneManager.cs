namespace Brackwater.Engine;

/// <summary>
/// Loads scenes by name from the registered sources, single or additive, synchronously at the
/// start of the next frame or asynchronously with progress, and keeps objects across loads.
/// It works on the current world's scenes.
/// </summary>
public static class SceneManager
{
    private static SceneSet Scenes => EngineWorld.Current.Scenes;

    /// <summary>How many build steps an asynchronous load takes per frame (keeps frames smooth and progress visible).</summary>
    public static int StepsPerFrame
    {
        get => Scenes.StepsPerFrame;
        set => Scenes.StepsPerFrame = value;
    }

    /// <summary>Called after a scene has been activated (all its objects created and enabled).</summary>
    public static event Action<Scene>? SceneActivated
    {
        add => Scenes.SceneActivated += value;
        remove => Scenes.SceneActivated -= value;
    }

    /// <summary>Called before a scene's objects are destroyed by a single-mode load.</summary>
    public static event Action<Scene>? SceneUnloading
    {
        add => Scenes.SceneUnloading += value;
        remove => Scenes.SceneUnloading -= value;
    }

    /// <summary>Called when a load ends without a scene (no such scene, or its build failed); its Error says why.</summary>
    public static event Action<SceneLoad>? LoadFailed
    {
        add => Scenes.LoadFailed += value;
        remove => Scenes.LoadFailed -= value;
    }

    public static Scene? ActiveScene => Scenes.ActiveScene;

    public static IReadOnlyList<Scene> LoadedScenes => Scenes.LoadedScenes;

    /// <summary>Loaded scenes in search order: loaded scenes first, then objects kept across loads.</summary>
    internal static IEnumerable<Scene> LoadedScenesInternal => Scenes.LoadedScenesInternal;

    /// <summary>The loaded scene at a place in search order, or null past the last; allocates nothing.</summary>
    internal static Scene? SearchScene(int index) => Scenes.SearchScene(index);

    internal static Scene ActiveSceneForNewObjects => Scenes.ActiveSceneForNewObjects;

    public static bool IsLoading => Scenes.IsLoading;

    public static void AddSource(ISceneSource source) => Scenes.AddSource(source);

    public static bool Exists(string name) => Scenes.Exists(name);

    public static Scene? GetLoaded(string name) => Scenes.GetLoaded(name);

    /// <summary>Marks a root object (or the root above it) to survive scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj) => Scenes.KeepAcrossLoads(obj);

    /// <summary>Queues a load; it completes at the start of the next frame in one go.</summary>
    public static SceneLoad LoadScene(string name, SceneLoadMode mode = SceneLoadMode.Single) => Scenes.LoadScene(name, mode);

    /// <summary>Starts a load that builds over several frames with visible progress.</summary>
    public static SceneLoad LoadSceneAsync(string name, SceneLoadMode mode = SceneLoadMode.Single) => Scenes.LoadSceneAsync(name, mode);

    /// <summary>Removes an additively loaded scene and destroys its objects.</summary>
    public static void UnloadScene(Scene scene) => Scenes.UnloadScene(scene);
}
