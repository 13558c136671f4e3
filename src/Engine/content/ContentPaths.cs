namespace Brackwater.Engine.Content;

/// <summary>
/// Where the content folder (scenes, prefabs, cutscenes, materials) is and how its files are
/// named. The game's scenes and prefabs live in scenes/ and prefabs/; samples/ holds scenes and
/// prefabs that are not part of the game (test grounds, previews), which load by name all the same.
/// </summary>
public static class ContentPaths
{
    public const string ScenesFolder = "scenes";
    public const string PrefabsFolder = "prefabs";
    public const string SamplesFolder = "samples";
    public const string SceneSuffix = ".scene.yaml";
    public const string PrefabSuffix = ".prefab.yaml";
    public const string CutscenesFolder = "cutscenes";
    public const string CutsceneSuffix = ".cutscene.yaml";
    public const string MaterialsFile = "materials.yaml";

    /// <summary>
    /// The content folder: the one next to the executable (a build copies it there), else the
    /// first content/ holding scenes/ found walking up from the current directory (running from
    /// a source checkout). Null when neither exists.
    /// </summary>
    public static string? Locate() => Locate(AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    public static string? Locate(string? executableDir, string? startDir)
    {
        if (executableDir is not null && IsContentFolder(Path.Combine(executableDir, "content")))
        {
            return Path.GetFullPath(Path.Combine(executableDir, "content"));
        }

        for (var dir = startDir is null ? null : new DirectoryInfo(startDir); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (IsContentFolder(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>The file of a scene: in scenes/, else in samples/; where it would be in scenes/ when neither has it.</summary>
    public static string ScenePath(string contentDir, string sceneName) => Resolve(contentDir, ScenesFolder, sceneName + SceneSuffix);

    /// <summary>The file of a prefab: in prefabs/, else in samples/; where it would be in prefabs/ when neither has it.</summary>
    public static string PrefabPath(string contentDir, string prefabName) => Resolve(contentDir, PrefabsFolder, prefabName + PrefabSuffix);

    private static string Resolve(string contentDir, string folder, string file)
    {
        var path = Path.Combine(contentDir, folder, file);
        if (File.Exists(path))
        {
            return path;
        }

        var sample = Path.Combine(contentDir, SamplesFolder, file);
        return File.Exists(sample) ? sample : path;
    }

    public static string CutscenePath(string contentDir, string cutsceneName) => Path.Combine(contentDir, CutscenesFolder, cutsceneName + CutsceneSuffix);

    private static bool IsContentFolder(string dir) => Directory.Exists(Path.Combine(dir, ScenesFolder));
}
