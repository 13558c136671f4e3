using Brackwater.Engine.Sequencer;
using YamlDotNet.RepresentationModel;

namespace Brackwater.Engine.Content;

/// <summary>
/// Reads a cutscene file into a <see cref="Cutscene"/>. Tracks name their kind (activation,
/// animation, transform, camera, markers, or the class name of any other track type, such as
/// a game's own) and fill their fields and their clips' fields by name in any letter case;
/// values read as they do in scenes. Every problem goes to the report with the track, clip and
/// field it is in.
/// <code>
/// format: 1
/// cutscene: Intro
/// switchOffAtEnd: true
/// tracks:
///   - {type: activation, stream: Door, clips: [{start: 1, duration: 2}]}
///   - type: camera
///     stream: Camera
///     clips: [{start: 0, duration: 3, camera: CloseUp, easeIn: 0.5}]
///   - {type: markers, markers: [{time: 1.5, signal: OpenDoor}]}
/// </code>
/// </summary>
internal sealed class CutsceneParser
{
    private static readonly string[] CutsceneKeys = [ContentFormat.Key, "cutscene", "duration", "switchOffAtEnd", "tracks"];

    private static readonly Dictionary<string, Type> BuiltIn = new(StringComparer.OrdinalIgnoreCase)
    {
        ["activation"] = typeof(ActivationTrack),
        ["animation"] = typeof(AnimationTrack),
        ["transform"] = typeof(TransformTrack),
        ["camera"] = typeof(CameraShotTrack),
        ["markers"] = typeof(MarkerTrack),
    };

    private readonly ComponentTypes _types;
    private readonly BuildReport _report;
    private readonly ValueReader _reader = new(new AssetsOnly(), fieldNamesAnyCase: true);

    public CutsceneParser(ComponentTypes types, BuildReport report)
    {
        _types = types;
        _report = report;
    }

    /// <summary>The cutscene as far as it could be read; null when the file is not a readable mapping.</summary>
    public Cutscene? Parse(string text, string file, string name)
    {
        var root = ContentParser.LoadRoot(text, file, _report);
        if (root is null)
        {
            return null;
        }

        ContentParser.CheckKeys(root, CutsceneKeys, file, null, _report);
        if (ContentParser.Get(root, "cutscene") is { } nameNode && ContentParser.Scalar(nameNode) != name)
        {
            _report.Fail(file, ContentParser.Line(nameNode), null, null, $"the file says cutscene '{ContentParser.Scalar(nameNode)}' but is named for cutscene '{name}'");
        }

        var cutscene = new Cutscene(name);
        if (ContentParser.Get(root, "duration") is { } duration && TryRead(duration, typeof(float), null, file, "the cutscene", "duration", out var seconds))
        {
            cutscene.FixedDuration = (float)seconds!;
        }

        if (ContentParser.Get(root, "switchOffAtEnd") is { } off && TryRead(off, typeof(bool), null, file, "the cutscene", "switchOffAtEnd", out var switchOff))
        {
            cutscene.SwitchOffAtEnd = (bool)switchOff!;
        }

        if (ContentParser.Get(root, "tracks") is { } tracks && !ContentParser.IsNull(tracks))
        {
            if (tracks is not YamlSequenceNode list)
            {
                _report.Fail(file, ContentParser.Line(tracks), null, null, "'tracks' must be a list of tracks");
                return cutscene;
            }

            for (int i = 0; i < list.Children.Count; i++)
            {
                if (ReadTrack(list.Children[i], i + 1, file) is { } track)
                {
                    cutscene.Tracks.Add(track);
                }
            }
        }

        return cutscene;
    }

    private CutsceneTrack? ReadTrack(YamlNode node, int number, string file)
    {
        string place = $"track {number}";
        if (node is not YamlMappingNode map)
        {
            _report.FailAt(file, ContentParser.Line(node), place, null, "a track must be a mapping with a 'type'");
            return null;
        }

        // Two tracks may bind one stream (an animation and a move of "Player"), so the number stays.
        if (FindKey(map, "stream") is { } streamNode && ContentParser.Scalar(streamNode) is { Length: > 0 } stream)
        {
            place += $" '{stream}'";
        }

        if (FindKey(map, "type") is not { } typeNode)
        {
            _report.FailAt(file, ContentParser.Line(map), place, null, "a track needs a 'type'");
            return null;
        }

        var type = TrackType(typeNode, file, place);
        if (type is null)
        {
            return null;
        }

        var track = (CutsceneTrack)Activator.CreateInstance(type)!;
        foreach (var (k, v) in map.Children)
        {
            if (Key(k, file, place) is not { } key || Is(key, "type"))
            {
                continue;
            }

            if (Is(key, "clips"))
            {
                ReadClips(track, v, file, place);
            }
            else
            {
                SetField(track, Is(key, "stream") ? nameof(CutsceneTrack.StreamName) : key, k, v, file, place);
            }
        }

        return track;
    }

    private Type? TrackType(YamlNode node, string file, string place)
    {
        string kind = ContentParser.Scalar(node) ?? string.Empty;
        if (BuiltIn.TryGetValue(kind, out var builtIn))
        {
            return builtIn;
        }

        string? problem = null;
        var type = kind.Length == 0 ? null : _types.ResolveTrack(kind, out problem);
        if (type is null)
        {
            _report.FailAt(file, ContentParser.Line(node), place, null, problem ?? $"no track type '{kind}' (built in: {string.Join(", ", BuiltIn.Keys)}; any other by its class name)");
        }

        return type;
    }

    private void ReadClips(CutsceneTrack track, YamlNode node, string file, string place)
    {
        if (ContentParser.IsNull(node))
        {
            return;
        }

        if (node is not YamlSequenceNode clips)
        {
            _report.FailAt(file, ContentParser.Line(node), place, null, "'clips' must be a list of clips");
            return;
        }

        for (int i = 0; i < clips.Children.Count; i++)
        {
            var item = clips.Children[i];
            string clipPlace = $"{place}, clip {i + 1}";
            if (item is not YamlMappingNode map)
            {
                _report.FailAt(file, ContentParser.Line(item), clipPlace, null, "a clip must be a mapping of its fields ({start, duration, ...})");
                continue;
            }

            var clip = track.NewClip();
            bool sound = true;
            foreach (var (k, v) in map.Children)
            {
                sound &= Key(k, file, clipPlace) is { } key && SetField(clip, key, k, v, file, clipPlace);
            }

            if (sound && clip.Duration <= 0f)
            {
                _report.FailAt(file, ContentParser.Line(map), clipPlace, null, "a clip needs a duration above 0");
                sound = false;
            }

            if (sound)
            {
                track.Clips.Add(clip);
            }
        }
    }

    /// <summary>Sets one field of a track or clip; false after reporting why it could not be.</summary>
    private bool SetField(object target, string key, YamlNode keyNode, YamlNode value, string file, string place)
    {
        var type = target.GetType();
        var field = FieldIndex.FindAnyCase(type, key);

        // The clip list has its own key; as a plain field it would take clips of no track's kind.
        if (field is null || field.Name == nameof(CutsceneTrack.Clips))
        {
            _report.FailAt(file, ContentParser.Line(keyNode), place, $"{type.Name}.{key}", $"{type.Name} has no field '{key}'");
            return false;
        }

        if (!TryRead(value, field.FieldType, field.GetValue(target), file, place, $"{type.Name}.{field.Name}", out var read))
        {
            return false;
        }

        field.SetValue(target, read);
        return true;
    }

    private bool TryRead(YamlNode node, Type type, object? existing, string file, string place, string field, out object? value)
    {
        try
        {
            value = _reader.Read(node, type, existing);
            return true;
        }
        catch (ContentValueException e)
        {
            _report.FailAt(file, e.Line, place, field, e.Message);
            value = null;
            return false;
        }
    }

    private string? Key(YamlNode node, string file, string place)
    {
        if (ContentParser.Scalar(node) is { } key)
        {
            return key;
        }

        _report.FailAt(file, ContentParser.Line(node), place, null, "a key must be a single name");
        return null;
    }

    private static YamlNode? FindKey(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
        {
            if (ContentParser.Scalar(k) is { } name && Is(name, key))
            {
                return v;
            }
        }

        return null;
    }

    private static bool Is(string key, string name) => string.Equals(key, name, StringComparison.OrdinalIgnoreCase);

    /// <summary>A cutscene names assets only: its director binds each track's stream to an object of the scene.</summary>
    private sealed class AssetsOnly : IReferenceScope
    {
        private const string NoObjects = "a cutscene cannot point at objects; the director binds each track's stream to one";

        public SceneObject ResolveObject(string path, int line) => throw new ContentValueException(line, NoObjects);

        public Type ResolveComponentType(string name, int line) => throw new ContentValueException(line, NoObjects);

        public IAsset ResolveAsset(string kind, string name, int line) =>
            Assets.TryGet(kind, name, out var asset) ? asset : throw ValueReader.MissingAsset(kind, name, line);

        public SceneObject Template(string prefab, int line) => throw new ContentValueException(line, NoObjects);
    }
}
