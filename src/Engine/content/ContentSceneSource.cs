using System.Reflection;

namespace Brackwater.Engine.Content;

/// <summary>
/// Scenes from content files: scenes/NAME.scene.yaml, with prefabs from prefabs/NAME.prefab.yaml
/// and shared materials from materials.yaml. Component types are looked up in the given
/// assemblies (the engine's and the game's).
/// </summary>
public sealed class ContentSceneSource : ISceneSource
{
    private readonly ContentLibrary _lib;

    public ContentSceneSource(string contentDir, IEnumerable<Assembly> assemblies)
    {
        _lib = new ContentLibrary(contentDir, new ComponentTypes(WithEngine(assemblies)));
    }

    public ContentSceneSource(string contentDir, params Assembly[] assemblies)
        : this(contentDir, (IEnumerable<Assembly>)assemblies)
    {
    }

    public string ContentDir => _lib.ContentDir;

    public bool Has(string sceneName) => ContentLibrary.IsSafeName(sceneName) && File.Exists(ContentPaths.ScenePath(_lib.ContentDir, sceneName));

    public bool HasPrefab(string prefabName) => _lib.PrefabExists(prefabName);

    public IEnumerable<float> Build(string sceneName, SceneBuilder builder) =>
        BuildInto(_lib, sceneName, builder.Scene, new BuildReport(collect: false));

    internal static IEnumerable<float> BuildInto(ContentLibrary lib, string sceneName, Scene scene, BuildReport report)
    {
        lib.EnsureSharedMaterials(report);
        var path = ContentPaths.ScenePath(lib.ContentDir, sceneName);
        var text = lib.ReadText(path, report);
        if (text is null)
        {
            yield break;
        }

        var doc = new ContentParser(lib.Types, report).ParseScene(text, lib.Display(path), sceneName);
        if (doc is null)
        {
            yield break;
        }

        var builder = new ContentBuilder(lib, report, scene, scene, new Dictionary<string, SceneObject>(StringComparer.Ordinal));
        builder.AddRoots(doc.Objects, new ContentBuilder.Scope(null, doc.File, 0, builder.MakeMaterials(doc.Materials)));
        foreach (var p in builder.CreatePhase())
        {
            yield return p;
        }

        foreach (var p in builder.AssignPhase())
        {
            yield return p;
        }
    }

    /// <summary>
    /// Builds a prefab on its own as a template in no loaded scene: nothing in it wakes or runs,
    /// and code can read what the prefab's components are set to. A prefab that is missing or
    /// does not build throws a <see cref="SceneBuildException"/> naming the problem.
    /// </summary>
    public SceneObject BuildTemplate(string prefabName)
    {
        if (!_lib.PrefabExists(prefabName))
        {
            throw new SceneBuildException($"prefab '{prefabName}' does not exist (no {ContentPaths.PrefabsFolder}/{prefabName}{ContentPaths.PrefabSuffix})");
        }

        var report = new BuildReport(collect: false);
        _lib.EnsureSharedMaterials(report);
        var scene = new Scene("template " + prefabName, 0);
        BuildPrefabAlone(_lib, prefabName, scene, report);
        return scene.Roots.Count > 0 ? scene.Roots[0] : throw new SceneBuildException($"prefab '{prefabName}' could not be built");
    }

    /// <summary>Builds one prefab on its own into a scene that is never loaded (validation).</summary>
    internal static void BuildPrefabAlone(ContentLibrary lib, string prefabName, Scene scene, BuildReport report)
    {
        var path = ContentPaths.PrefabPath(lib.ContentDir, prefabName);
        var desc = new ObjectSpec { File = lib.Display(path), Line = 1, Prefab = prefabName };
        var builder = new ContentBuilder(lib, report, scene, scene, new Dictionary<string, SceneObject>(StringComparer.Ordinal));
        builder.AddRoots([desc], new ContentBuilder.Scope(null, desc.File, 0, new Dictionary<string, Rendering.Material>()));
        foreach (var _ in builder.CreatePhase())
        {
        }

        foreach (var _ in builder.AssignPhase())
        {
        }
    }

    internal static List<string> NamesIn(string contentDir, string folder, string suffix)
    {
        var names = new List<string>();
        var dir = Path.Combine(contentDir, folder);
        if (!Directory.Exists(dir))
        {
            return names;
        }

        foreach (var f in Directory.GetFiles(dir, "*" + suffix))
        {
            var file = Path.GetFileName(f);
            names.Add(file[..^suffix.Length]);
        }

        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Engine components (renderers and the like) are always available to content.</summary>
    internal static IEnumerable<Assembly> WithEngine(IEnumerable<Assembly> assemblies)
    {
        yield return typeof(Component).Assembly;
        foreach (var a in assemblies)
        {
            yield return a;
        }
    }
}
