/*
 * Turns the YAML text of a cutscene into a Cutscene, matching keys to public fields by reflection.
 * The public Read loads the node tree and handles the top-level keys, and ReadTrack creates each
 * track and its clips. SetField then finds the field a key names and has the private Read convert
 * the node to that field's type, which recurses through lists and nested mappings. The first
 * problem ends the reading with a CutsceneFileException that carries the file and line, so no
 * half-filled cutscene is returned. Assets are looked up while reading, so those a file names must
 * be registered by then.
 */
using System.Globalization;
using System.Reflection;
using Brackwater.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Brackwater.Engine.Sequencer;

/// <summary>
/// Reads a cutscene written as YAML. Tracks name their kind (activation, animation, transform,
/// camera, markers, or the class name of any other track type, such as a game's own) and fill
/// their fields and their clips' fields by name; assets are written kind/name.
/// <code>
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
public static class CutsceneReader
{
    /// <summary>
    /// Short names for the engine's track types, matched in any case and tried before class names,
    /// so a class with one of these names is not reached through the search.
    /// </summary>
    private static readonly Dictionary<string, Type> BuiltIn = new(StringComparer.OrdinalIgnoreCase)
    {
        ["activation"] = typeof(ActivationTrack),
        ["animation"] = typeof(AnimationTrack),
        ["transform"] = typeof(TransformTrack),
        ["camera"] = typeof(CameraShotTrack),
        ["markers"] = typeof(MarkerTrack),
    };

    /// <summary>
    /// Keys whose field has another name. Other keys are taken as field names directly, so
    /// "streamName" works as well as "stream".
    /// </summary>
    private static readonly Dictionary<string, string> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["stream"] = nameof(CutsceneTrack.StreamName),
    };

    /// <summary>
    /// The cutscene takes its name from the argument, not from the text. Top-level keys are matched
    /// with exact case, unlike field names, and may come in any order; a mapping without "tracks"
    /// gives a cutscene with no tracks.
    /// </summary>
    public static Cutscene Read(string name, string text, string file)
    {
        YamlNode? root;
        try
        {
            root = ContentYaml.Load(text);
        }
        catch (ContentSyntaxException e)
        {
            // Syntax errors become the same exception as content errors, so a caller has one type
            // to catch.
            throw new CutsceneFileException(file, e.Line, e.Message);
        }

        if (root is not YamlMappingNode map)
        {
            throw new CutsceneFileException(file, 1, "a cutscene file is a mapping with 'tracks'");
        }

        var cutscene = new Cutscene(name);
        foreach (var (keyNode, value) in map.Children)
        {
            string key = Key(keyNode, file);
            switch (key)
            {
                case "cutscene":
                    string written = Scalar(value, file);
                    // The key is optional and only checked: a file loaded as "Intro" that says
                    // "cutscene: Outro" is rejected.
                    if (written != name)
                    {
                        throw new CutsceneFileException(file, Line(value), "names cutscene '" + written + "' but the file is '" + name + "'");
                    }

                    break;
                case "duration":
                    // Left out or 0, the length is computed from the tracks by Cutscene.Duration.
                    cutscene.FixedDuration = (float)Read(typeof(float), value, file);
                    break;
                case "switchOffAtEnd":
                    cutscene.SwitchOffAtEnd = (bool)Read(typeof(bool), value, file);
                    break;
                case "tracks":
                    if (value is not YamlSequenceNode tracks)
                    {
                        throw new CutsceneFileException(file, Line(value), "'tracks' is a list");
                    }

                    foreach (var t in tracks)
                    {
                        cutscene.Tracks.Add(ReadTrack(t, file));
                    }

                    break;
                default:
                    throw new CutsceneFileException(file, Line(keyNode), "unknown key '" + key + "'");
            }
        }

        return cutscene;
    }

    private static CutsceneTrack ReadTrack(YamlNode node, string file)
    {
        if (node is not YamlMappingNode map)
        {
            throw new CutsceneFileException(file, Line(node), "a track is a mapping with a 'type'");
        }

        // The type is searched for in a pass of its own, because the track must exist before its
        // fields can be set; "type" may therefore stand anywhere in the mapping.
        YamlNode? typeNode = null;
        foreach (var (k, v) in map.Children)
        {
            if (k is YamlScalarNode { Value: "type" })
            {
                typeNode = v;
            }
        }

        if (typeNode is null)
        {
            throw new CutsceneFileException(file, Line(node), "a track needs a 'type'");
        }

        string kind = Scalar(typeNode, file);
        var type = TrackType(kind) ?? throw new CutsceneFileException(file, Line(typeNode), "no track type '" + kind + "'");
        var track = (CutsceneTrack)Activator.CreateInstance(type)!;
        foreach (var (k, v) in map.Children)
        {
            string key = Key(k, file);
            if (key == "type")
            {
                continue;
            }

            // Clips bypass SetField because the list's element type is only the base CutsceneClip.
            // NewClip gives the kind this track holds, so that the fields of a derived clip can be
            // found by name.
            if (key == "clips")
            {
                if (v is not YamlSequenceNode clips)
                {
                    throw new CutsceneFileException(file, Line(v), "'clips' is a list");
                }

                foreach (var c in clips)
                {
                    var clip = track.NewClip();
                    Fill(clip, c, file);
                    // CutsceneClip starts with a duration of 1, so a clip that leaves it out
                    // passes; a written 0 or negative value fails, since WeightAt would give such
                    // a clip no weight at any time.
                    if (clip.Duration <= 0f)
                    {
                        throw new CutsceneFileException(file, Line(c), "a clip needs a duration above 0");
                    }

                    track.Clips.Add(clip);
                }

                continue;
            }

            SetField(track, key, k, v, file);
        }

        return track;
    }

    /// <summary>
    /// Class names must match in exact case, and the first fitting type in assembly order wins.
    /// Returns null when nothing fits, which the caller reports with the line of the type.
    /// </summary>
    private static Type? TrackType(string kind)
    {
        if (BuiltIn.TryGetValue(kind, out var t))
        {
            return t;
        }

        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
            {
                continue;
            }

            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // When some types of an assembly fail to load, the exception still carries the
                // others, with null in the failed places; those are searched so that one missing
                // dependency does not hide a usable track type.
                types = e.Types.Where(x => x is not null).ToArray()!;
            }

            foreach (var candidate in types)
            {
                // Abstract types and types without a public parameterless constructor are passed
                // over, because ReadTrack creates the track with Activator.CreateInstance.
                if (candidate.Name == kind && !candidate.IsAbstract && typeof(CutsceneTrack).IsAssignableFrom(candidate) && candidate.GetConstructor(Type.EmptyTypes) is not null)
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Fields the mapping does not mention keep the values their initializers gave them.
    /// </summary>
    private static void Fill(object target, YamlNode node, string file)
    {
        if (node is not YamlMappingNode map)
        {
            throw new CutsceneFileException(file, Line(node), "expected a mapping of fields for " + target.GetType().Name);
        }

        foreach (var (k, v) in map.Children)
        {
            SetField(target, Key(k, file), k, v, file);
        }
    }

    private static void SetField(object target, string key, YamlNode keyNode, YamlNode value, string file)
    {
        string name = Aliases.TryGetValue(key, out var alias) ? alias : key;
        // Finds inherited fields too, in any case ("easein" reaches EaseIn), but not properties or
        // private fields.
        var field = target.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
        // A readonly field is accepted only if it is a list, whose contents can be replaced
        // although the field cannot be assigned.
        if (field is null || field.IsInitOnly && !IsList(field.FieldType))
        {
            throw new CutsceneFileException(file, Line(keyNode), target.GetType().Name + " has no field '" + key + "'");
        }

        if (field.IsInitOnly)
        {
            var list = (System.Collections.IList)field.GetValue(target)!;
            // The written list replaces the defaults instead of extending them: a list created
            // with one item and written with two ends up with two. The list object itself stays
            // the same.
            list.Clear();
            foreach (var item in (System.Collections.IList)Read(field.FieldType, value, file))
            {
                list.Add(item);
            }

            return;
        }

        field.SetValue(target, Read(field.FieldType, value, file));
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// Converts a node to a boxed value of the given type; a nullable type is read as its
    /// underlying type. Asset types are tested before the general mapping case, so an asset is
    /// written as a reference and not as inline fields.
    /// </summary>
    private static object Read(Type type, YamlNode node, string file)
    {
        var inner = Nullable.GetUnderlyingType(type) ?? type;
        if (IsList(inner))
        {
            if (node is not YamlSequenceNode seq)
            {
                throw new CutsceneFileException(file, Line(node), "expected a list");
            }

            var list = (System.Collections.IList)Activator.CreateInstance(inner)!;
            var element = inner.GetGenericArguments()[0];
            foreach (var item in seq)
            {
                list.Add(Read(element, item, file));
            }

            return list;
        }

        if (inner == typeof(Vector3) || inner == typeof(Vector2) || inner == typeof(Quaternion))
        {
            var n = Numbers(node, file);
            if (inner == typeof(Vector2) && n.Length == 2)
            {
                return new Vector2(n[0], n[1]);
            }

            if (n.Length != 3)
            {
                throw new CutsceneFileException(file, Line(node), "expected [x, y" + (inner == typeof(Vector2) ? "]" : ", z]"));
            }

            var v = new Vector3(n[0], n[1], n[2]);
            // A rotation is written as three angles, not as four quaternion components.
            return inner == typeof(Quaternion) ? MathX.Euler(v) : v;
        }

        if (inner == typeof(Color))
        {
            // A single value is read as hex and needs quotes in the file, because an unquoted #
            // after a space starts a YAML comment. A list has three or four numbers, and alpha is
            // 1 when left out: [1, 0.5, 0] is opaque.
            if (node is YamlScalarNode hex)
            {
                try
                {
                    return Color.FromHex(hex.Value ?? "");
                }
                catch (FormatException)
                {
                    throw new CutsceneFileException(file, Line(node), "not a colour: " + hex.Value);
                }
            }

            var n = Numbers(node, file);
            if (n.Length is < 3 or > 4)
            {
                throw new CutsceneFileException(file, Line(node), "a colour is \"#rrggbb\" or [r, g, b(, a)]");
            }

            return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
        }

        if (typeof(IAsset).IsAssignableFrom(inner))
        {
            string text = Scalar(node, file);
            int slash = text.IndexOf('/');
            // Only the first slash separates kind from name, so "sprite/ui/door" asks for
            // "ui/door" of kind "sprite". A missing slash (-1) or an empty kind (0) stops before
            // the text is cut, and an asset of another type than the field's is refused.
            if (slash <= 0 || !Assets.TryGet(text[..slash], text[(slash + 1)..], out var asset) || !inner.IsInstanceOfType(asset))
            {
                throw new CutsceneFileException(file, Line(node), "no " + inner.Name + " asset '" + text + "'");
            }

            return asset;
        }

        if (node is YamlMappingNode)
        {
            if (inner.IsValueType || inner.IsAbstract || inner.GetConstructor(Type.EmptyTypes) is null)
            {
                throw new CutsceneFileException(file, Line(node), "cannot write a " + inner.Name + " as a mapping");
            }

            // Fill leads back here through SetField, so mappings can nest, also as items of a
            // list.
            var record = Activator.CreateInstance(inner)!;
            Fill(record, node, file);
            return record;
        }

        string s = Scalar(node, file);
        try
        {
            if (inner == typeof(string))
            {
                return s;
            }

            if (inner == typeof(bool))
            {
                // Accepts true and false in any case, but not YAML's yes, no, on or off.
                return bool.Parse(s);
            }

            if (inner == typeof(int))
            {
                // Numbers are parsed with the invariant culture, so that 1.5 means the same
                // whatever the machine's regional settings.
                return int.Parse(s, CultureInfo.InvariantCulture);
            }

            if (inner == typeof(float))
            {
                float f = float.Parse(s, CultureInfo.InvariantCulture);
                // float.Parse accepts "NaN" and "Infinity", which would upset later time and
                // weight arithmetic; the exception thrown here is caught below and reported like
                // any other bad number.
                return float.IsFinite(f) ? f : throw new FormatException();
            }

            if (inner == typeof(double))
            {
                return double.Parse(s, CultureInfo.InvariantCulture);
            }

            if (inner.IsEnum)
            {
                return Enum.Parse(inner, s, ignoreCase: true);
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            // Covers malformed text, integers out of range and, through ArgumentException, unknown
            // enum names.
            throw new CutsceneFileException(file, Line(node), "'" + s + "' is not a " + inner.Name);
        }

        throw new CutsceneFileException(file, Line(node), "fields of type " + inner.Name + " cannot be written in a cutscene file");
    }

    /// <summary>
    /// Each item goes through Read, so it gets the finite check and a bad one is reported at its
    /// own line. The callers check how many there are.
    /// </summary>
    private static float[] Numbers(YamlNode node, string file)
    {
        if (node is not YamlSequenceNode seq)
        {
            throw new CutsceneFileException(file, Line(node), "expected a list of numbers");
        }

        var result = new float[seq.Children.Count];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = (float)Read(typeof(float), seq.Children[i], file);
        }

        return result;
    }

    /// <summary>
    /// A value left empty in the file gives an empty string; a list or mapping is refused.
    /// </summary>
    private static string Scalar(YamlNode node, string file) =>
        node is YamlScalarNode s ? s.Value ?? "" : throw new CutsceneFileException(file, Line(node), "expected a single value");

    private static string Key(YamlNode node, string file) =>
        node is YamlScalarNode s ? s.Value ?? "" : throw new CutsceneFileException(file, Line(node), "a key must be a single name");

    private static int Line(YamlNode node) => (int)node.Start.Line;
}
