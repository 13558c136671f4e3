using Brackwater.Engine.Content;

namespace Brackwater.Engine.Sequencer;

/// <summary>
/// The cutscenes of the content folder: every cutscenes/NAME.cutscene.yaml becomes the asset
/// "cutscene/NAME" that a director's Asset field names. Files are read when first asked for,
/// so assets they name (clips, sprites) may be registered after this.
/// </summary>
public static class CutsceneFiles
{
    public const string Kind = "cutscene";

    public const string Folder = "cutscenes";

    public const string Suffix = ".cutscene.yaml";

    /// <summary>
    /// Registers every cutscene file of <paramref name="contentDir"/>; returns how many. A file
    /// that turns out broken when loaded is logged unless <paramref name="logProblems"/> is off
    /// (a check that lists every problem through <see cref="Check"/> would say it twice).
    /// </summary>
    public static int Register(string contentDir, bool logProblems = true)
    {
        var files = Find(contentDir);
        foreach (var path in files)
        {
            string name = NameOf(path);
            string display = Display(contentDir, path);
            Assets.Register(Kind, name, () => Load(name, path, display, logProblems));
        }

        return files.Count;
    }

    /// <summary>Reads every cutscene file now and returns one line per problem ("file:line: problem").</summary>
    public static List<string> Check(string contentDir)
    {
        var problems = new List<string>();
        foreach (var path in Find(contentDir))
        {
            string display = Display(contentDir, path);
            string? problem = Problem(NameOf(path), path, display, out _);
            if (problem is not null)
            {
                problems.Add(problem);
            }
        }

        return problems;
    }

    private static Cutscene Load(string name, string path, string display, bool logProblems)
    {
        string? problem = Problem(name, path, display, out var cutscene);
        if (problem is null)
        {
            return cutscene!;
        }

        // A broken cutscene plays as an empty one rather than taking the level down.
        if (logProblems)
        {
            Log.Error(problem);
        }

        return new Cutscene(name);
    }

    private static string? Problem(string name, string path, string display, out Cutscene? cutscene)
    {
        cutscene = null;
        try
        {
            cutscene = CutsceneReader.Read(name, ContentYaml.ReadFile(path), display);
            return null;
        }
        catch (CutsceneFileException e)
        {
            return e.Message;
        }
        catch (ContentSyntaxException e)
        {
            return display + ":" + e.Line + ": " + e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return display + ": not readable: " + e.Message;
        }
    }

    private static List<string> Find(string contentDir)
    {
        var dir = Path.Combine(contentDir, Folder);
        var list = new List<string>();
        if (Directory.Exists(dir))
        {
            list.AddRange(Directory.GetFiles(dir, "*" + Suffix));
            list.Sort(StringComparer.Ordinal);
        }

        return list;
    }

    private static string NameOf(string path)
    {
        string file = Path.GetFileName(path);
        return file[..^Suffix.Length];
    }

    private static string Display(string contentDir, string path) => Path.GetRelativePath(contentDir, path).Replace('\\', '/');
}
