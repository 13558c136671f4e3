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

    /// <summary>Registers every cutscene file of <paramref name="contentDir"/>; returns how many.</summary>
    public static int Register(string contentDir)
    {
        var files = Find(contentDir);
        foreach (var path in files)
        {
            string name = NameOf(path);
            string display = Display(contentDir, path);
            Assets.Register(Kind, name, () => Load(name, path, display));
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
            try
            {
                CutsceneReader.Read(NameOf(path), File.ReadAllText(path), display);
            }
            catch (CutsceneFileException e)
            {
                problems.Add(e.Message);
            }
            catch (IOException e)
            {
                problems.Add(display + ": not readable: " + e.Message);
            }
        }

        return problems;
    }

    private static Cutscene Load(string name, string path, string display)
    {
        try
        {
            return CutsceneReader.Read(name, File.ReadAllText(path), display);
        }
        catch (Exception e) when (e is CutsceneFileException or IOException)
        {
            // A broken cutscene plays as an empty one rather than taking the level down.
            Log.Error(e.Message);
            return new Cutscene(name);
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
