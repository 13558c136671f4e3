using Brackwater.Engine.Rendering;
using Brackwater.Engine.Sequencer;

namespace Brackwater.Engine.Content;

/// <summary>
/// The files of one content folder as a source needs them: component types, parsed prefabs
/// (read again only when their file changes), cutscenes and the shared materials file.
/// </summary>
internal sealed class ContentLibrary
{
    private readonly Dictionary<string, (DateTime Stamp, PrefabDoc Doc)> _prefabs = new(StringComparer.Ordinal);
    private DateTime _materialsStamp = DateTime.MinValue;
    private readonly List<string> _sharedMaterialNames = new();

    public ContentLibrary(string contentDir, ComponentTypes types)
    {
        ContentDir = Path.GetFullPath(contentDir);
        Types = types;
    }

    public string ContentDir { get; }

    public ComponentTypes Types { get; }

    /// <summary>Scene and prefab names become file names, so they may not climb out of their folder.</summary>
    public static bool IsSafeName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && name != "." && name != ".." && !name.StartsWith('.');

    /// <summary>A content file's path for messages: relative to the content folder, with '/'.</summary>
    public string Display(string fullPath) => Path.GetRelativePath(ContentDir, fullPath).Replace('\\', '/');

    public bool PrefabExists(string name) => IsSafeName(name) && File.Exists(ContentPaths.PrefabPath(ContentDir, name));

    /// <summary>The parsed prefab, or null when it has no file or could not be parsed (the report says why).</summary>
    public PrefabDoc? LoadPrefab(string name, BuildReport report)
    {
        if (!PrefabExists(name))
        {
            return null;
        }

        var path = ContentPaths.PrefabPath(ContentDir, name);
        var stamp = File.GetLastWriteTimeUtc(path);
        if (_prefabs.TryGetValue(name, out var cached) && cached.Stamp == stamp)
        {
            return cached.Doc;
        }

        var text = ReadText(path, report);
        if (text is null)
        {
            return null;
        }

        int before = report.Errors.Count;
        var doc = new ContentParser(Types, report).ParsePrefab(text, Display(path), name);

        // A prefab parsed with errors (validation goes on after them) is not kept, so every
        // build that uses it reports them.
        if (doc is not null && report.Errors.Count == before)
        {
            _prefabs[name] = (stamp, doc);
        }

        return doc;
    }

    public bool CutsceneExists(string name) => IsSafeName(name) && File.Exists(ContentPaths.CutscenePath(ContentDir, name));

    /// <summary>The cutscene, or null when it has no file or any problem (the report says which).</summary>
    public Cutscene? LoadCutscene(string name, BuildReport report)
    {
        if (!CutsceneExists(name))
        {
            return null;
        }

        var path = ContentPaths.CutscenePath(ContentDir, name);
        var text = ReadText(path, report);
        if (text is null)
        {
            return null;
        }

        int before = report.Errors.Count;
        var cutscene = new CutsceneParser(Types, report).Parse(text, Display(path), name);
        return report.Errors.Count == before ? cutscene : null;
    }

    /// <summary>Registers the materials of the shared materials file (again when the file changed).</summary>
    public void EnsureSharedMaterials(BuildReport report)
    {
        var path = Path.Combine(ContentDir, ContentPaths.MaterialsFile);
        if (!File.Exists(path))
        {
            return;
        }

        var stamp = File.GetLastWriteTimeUtc(path);
        if (stamp == _materialsStamp && !report.Collect)
        {
            return;
        }

        var text = ReadText(path, report);
        if (text is null)
        {
            return;
        }

        foreach (var name in _sharedMaterialNames)
        {
            Assets.Unregister("material", name);
        }

        _sharedMaterialNames.Clear();
        int before = report.Errors.Count;
        foreach (var desc in new ContentParser(Types, report).ParseMaterialsFile(text, Display(path)))
        {
            var proto = MakeMaterial(desc, report);
            if (proto is not null)
            {
                Assets.Register("material", desc.Name, () => proto.Clone(proto.Name), perWorld: true);
                _sharedMaterialNames.Add(desc.Name);
            }
        }

        if (report.Errors.Count == before)
        {
            _materialsStamp = stamp;
        }
    }

    private static readonly string[] MaterialKeys = ["name", "color", "texture", "transparent", "unlit", "smoothness", "tiling", "offset", "alpha"];

    /// <summary>A material from its content entry; null after reporting a bad property.</summary>
    public static Material? MakeMaterial(MaterialSpec desc, BuildReport report)
    {
        var m = new Material(desc.Name);
        foreach (var (k, v) in desc.Node.Children)
        {
            var key = ContentParser.Scalar(k);
            try
            {
                switch (key)
                {
                    case "name":
                        break;
                    case "color":
                        m.Color = (Color)ValueReader.ReadConstant(v, typeof(Color))!;
                        break;
                    case "texture":
                        m.Texture = (string?)ValueReader.ReadConstant(v, typeof(string));
                        break;
                    case "transparent":
                        m.Transparent = (bool)ValueReader.ReadConstant(v, typeof(bool))!;
                        break;
                    case "unlit":
                        m.Unlit = (bool)ValueReader.ReadConstant(v, typeof(bool))!;
                        break;
                    case "smoothness":
                        m.Smoothness = (float)ValueReader.ReadConstant(v, typeof(float))!;
                        break;
                    case "tiling":
                        m.Tiling = (Vector2)ValueReader.ReadConstant(v, typeof(Vector2))!;
                        break;
                    case "offset":
                        m.Offset = (Vector2)ValueReader.ReadConstant(v, typeof(Vector2))!;
                        break;
                    case "alpha":
                        m.SetFloat("_Alpha", (float)ValueReader.ReadConstant(v, typeof(float))!);
                        break;
                    default:
                        report.Fail(desc.File, ContentParser.Line(k), null, null, $"material '{desc.Name}': unknown key '{key}' (expected {string.Join(", ", MaterialKeys)})");
                        return null;
                }
            }
            catch (ContentValueException e)
            {
                report.Fail(desc.File, e.Line, null, null, $"material '{desc.Name}', {key}: {e.Message}");
                return null;
            }
        }

        return m;
    }

    public string? ReadText(string path, BuildReport report)
    {
        try
        {
            return ContentYaml.ReadFile(path);
        }
        catch (ContentSyntaxException e)
        {
            report.Fail(Display(path), e.Line, null, null, e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Fail(Display(path), 0, null, null, "cannot be read: " + e.Message);
            return null;
        }
    }
}
