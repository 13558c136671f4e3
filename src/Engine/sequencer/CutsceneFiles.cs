using System.Reflection;
using Brackwater.Engine.Content;

namespace Brackwater.Engine.Sequencer;

/// <summary>
/// The cutscenes of the content folder: every cutscenes/NAME.cutscene.yaml becomes the asset
/// "cutscene/NAME" that a director's Asset field names. Files are read when first asked for,
/// so assets they name (clips, sprites) may be registered after this. The validator lists a
/// folder's cutscene problems with those of its scenes and prefabs.
/// </summary>
public static class CutsceneFiles
{
    public const string Kind = "cutscene";

    public const string Folder = ContentPaths.CutscenesFolder;

    public const string Suffix = ContentPaths.CutsceneSuffix;

    /// <summary>
    /// Registers every cutscene file of <paramref name="contentDir"/>, whose tracks may be of
    /// the types in <paramref name="assemblies"/> besides the engine's; returns how many. A file
    /// that turns out broken when loaded is logged unless <paramref name="logProblems"/> is off
    /// (validation lists every problem itself, so it would be said twice).
    /// </summary>
    public static int Register(string contentDir, IEnumerable<Assembly> assemblies, bool logProblems = true)
    {
        var lib = new Lazy<ContentLibrary>(() => new ContentLibrary(contentDir, new ComponentTypes(ContentSceneSource.WithEngine(assemblies))));
        return Register(contentDir, lib, logProblems);
    }

    internal static int Register(ContentLibrary lib, bool logProblems) => Register(lib.ContentDir, new Lazy<ContentLibrary>(lib), logProblems);

    /// <summary>A cutscene read from text with the engine's track types and the given ones; null and the problems when it is broken.</summary>
    internal static Cutscene? Read(string name, string text, string file, IEnumerable<Assembly> assemblies, List<string> problems)
    {
        var report = new BuildReport(collect: true);
        var cutscene = new CutsceneParser(new ComponentTypes(ContentSceneSource.WithEngine(assemblies)), report).Parse(text, file, name);
        problems.AddRange(report.Errors);
        return report.Errors.Count == 0 ? cutscene : null;
    }

    private static int Register(string contentDir, Lazy<ContentLibrary> lib, bool logProblems)
    {
        var names = ContentSceneSource.NamesIn(contentDir, Folder, Suffix);
        foreach (var name in names)
        {
            Assets.Register(Kind, name, () => Load(lib.Value, name, logProblems));
        }

        return names.Count;
    }

    private static Cutscene Load(ContentLibrary lib, string name, bool logProblems)
    {
        var report = new BuildReport(collect: true);
        var cutscene = lib.LoadCutscene(name, report);
        if (cutscene is not null)
        {
            return cutscene;
        }

        // A broken cutscene plays as an empty one rather than taking the level down.
        if (logProblems)
        {
            foreach (var problem in report.Errors)
            {
                Log.Error(problem);
            }
        }

        return new Cutscene(name);
    }
}
