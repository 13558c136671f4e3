using System.Reflection;
using Brackwater.Engine.Sequencer;
using YamlDotNet.RepresentationModel;

namespace Brackwater.Engine.Content;

/// <summary>
/// Checks a whole content folder: reads every cutscene, builds every scene and every prefab
/// (the game's and the samples') into a scene that is never loaded, runs no lifecycle, checks
/// the format version of the other files at the top of the folder, and collects every error
/// rather than stopping at the first.
/// </summary>
public static class ContentValidator
{
    /// <summary>Every problem found, one line each naming file, line, object and field; empty when all is well.</summary>
    public static List<string> ValidateAll(string contentDir, IEnumerable<Assembly> assemblies)
    {
        var report = new BuildReport(collect: true);
        if (!Directory.Exists(Path.Combine(contentDir, ContentPaths.ScenesFolder)))
        {
            report.Fail($"no '{ContentPaths.ScenesFolder}' folder in the content folder");
            return report.Errors;
        }

        var lib = new ContentLibrary(contentDir, new ComponentTypes(ContentSceneSource.WithEngine(assemblies)));

        // Directors in the scenes load their cutscenes while they are built; each cutscene's
        // problems are listed once, here, and not logged again by that load.
        CutsceneFiles.Register(lib, logProblems: false);
        foreach (var cutscene in ContentSceneSource.NamesIn(lib.ContentDir, ContentPaths.CutscenesFolder, ContentPaths.CutsceneSuffix))
        {
            Guard(report, lib.Display(ContentPaths.CutscenePath(lib.ContentDir, cutscene)), () => lib.LoadCutscene(cutscene, report));
        }

        foreach (var scene in NamesWithSamples(lib, report, ContentPaths.ScenesFolder, ContentPaths.SceneSuffix, "scene"))
        {
            Guard(report, lib.Display(ContentPaths.ScenePath(lib.ContentDir, scene)), () =>
            {
                foreach (var _ in ContentSceneSource.BuildInto(lib, scene, new Scene(scene, 0), report))
                {
                }
            });
        }

        foreach (var prefab in NamesWithSamples(lib, report, ContentPaths.PrefabsFolder, ContentPaths.PrefabSuffix, "prefab"))
        {
            Guard(report, lib.Display(ContentPaths.PrefabPath(lib.ContentDir, prefab)), () =>
                ContentSceneSource.BuildPrefabAlone(lib, prefab, new Scene(prefab, 0), report));
        }

        CheckOtherFiles(lib, report);
        return report.Errors;
    }

    public static List<string> ValidateAll(string contentDir, params Assembly[] assemblies) =>
        ValidateAll(contentDir, (IEnumerable<Assembly>)assemblies);

    /// <summary>The problems of one scene with the prefabs it instances and the shared materials, as <see cref="ValidateAll"/> finds them.</summary>
    public static List<string> ValidateScene(string contentDir, string sceneName, IEnumerable<Assembly> assemblies)
    {
        var report = new BuildReport(collect: true);
        var lib = new ContentLibrary(contentDir, new ComponentTypes(ContentSceneSource.WithEngine(assemblies)));
        if (!ContentLibrary.IsSafeName(sceneName) || !File.Exists(ContentPaths.ScenePath(lib.ContentDir, sceneName)))
        {
            report.Fail($"there is no scene named '{sceneName}'");
            return report.Errors;
        }

        Guard(report, lib.Display(ContentPaths.ScenePath(lib.ContentDir, sceneName)), () =>
        {
            foreach (var _ in ContentSceneSource.BuildInto(lib, sceneName, new Scene(sceneName, 0), report))
            {
            }
        });
        return report.Errors;
    }

    /// <summary>The problems of one prefab built on its own, with the prefabs it instances.</summary>
    public static List<string> ValidatePrefab(string contentDir, string prefabName, IEnumerable<Assembly> assemblies)
    {
        var report = new BuildReport(collect: true);
        var lib = new ContentLibrary(contentDir, new ComponentTypes(ContentSceneSource.WithEngine(assemblies)));
        if (!lib.PrefabExists(prefabName))
        {
            report.Fail($"there is no prefab named '{prefabName}'");
            return report.Errors;
        }

        Guard(report, lib.Display(ContentPaths.PrefabPath(lib.ContentDir, prefabName)), () =>
            ContentSceneSource.BuildPrefabAlone(lib, prefabName, new Scene(prefabName, 0), report));
        return report.Errors;
    }

    /// <summary>The problems of one cutscene file.</summary>
    public static List<string> ValidateCutscene(string contentDir, string cutsceneName, IEnumerable<Assembly> assemblies)
    {
        var report = new BuildReport(collect: true);
        var lib = new ContentLibrary(contentDir, new ComponentTypes(ContentSceneSource.WithEngine(assemblies)));
        if (!lib.CutsceneExists(cutsceneName))
        {
            report.Fail($"there is no cutscene named '{cutsceneName}'");
            return report.Errors;
        }

        Guard(report, lib.Display(ContentPaths.CutscenePath(lib.ContentDir, cutsceneName)), () => lib.LoadCutscene(cutsceneName, report));
        return report.Errors;
    }

    // The game reads the other files at the top (its settings) itself; what every content file
    // shares, readable YAML and a format this build reads, is checked here. The materials file
    // is read whole, also when no scene uses it; the report says each of its problems once.
    private static void CheckOtherFiles(ContentLibrary lib, BuildReport report)
    {
        lib.EnsureSharedMaterials(report);
        var files = Directory.GetFiles(lib.ContentDir, "*.yaml");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            if (Path.GetFileName(path) == ContentPaths.MaterialsFile || lib.ReadText(path, report) is not { } text)
            {
                continue;
            }

            string file = lib.Display(path);
            try
            {
                if (ContentYaml.Load(text) is YamlMappingNode root)
                {
                    ContentFormat.Check(root, file, report);
                }
            }
            catch (ContentSyntaxException e)
            {
                report.Fail(file, e.Line, null, null, e.Message);
            }
        }
    }

    /// <summary>
    /// The names in a folder, then those in samples/ with the same suffix. A name in both would
    /// load only from the folder, leaving the sample unseen, so it is reported.
    /// </summary>
    private static List<string> NamesWithSamples(ContentLibrary lib, BuildReport report, string folder, string suffix, string kind)
    {
        var names = ContentSceneSource.NamesIn(lib.ContentDir, folder, suffix);
        foreach (var sample in ContentSceneSource.NamesIn(lib.ContentDir, ContentPaths.SamplesFolder, suffix))
        {
            if (names.Contains(sample, StringComparer.Ordinal))
            {
                var path = Path.Combine(lib.ContentDir, ContentPaths.SamplesFolder, sample + suffix);
                report.Fail(lib.Display(path), 0, null, null, $"{kind} '{sample}' is also in {folder}/, which is the one that loads");
                continue;
            }

            names.Add(sample);
        }

        return names;
    }

    // A fault of the builder itself must not hide the errors found so far.
    private static void Guard(BuildReport report, string file, Action build)
    {
        try
        {
            build();
        }
        catch (Exception e)
        {
            report.Fail(file, 0, null, null, $"could not be checked: {e.GetType().Name}: {e.Message}");
        }
    }
}
