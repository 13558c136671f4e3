/*
 * Turns YAML text into the spec classes in one pass from the top down, sending problems to the
 * BuildReport it was given. Scenes and prefabs enter through LoadRoot, which settles syntax and
 * format version first; ParseObject then recurses through children and hands components, overrides
 * and their fields to the smaller parsers. After reporting a bad entry the code drops it or leaves
 * its property null and goes on, so one run can gather several problems. A result that is not null
 * may therefore still have errors, and a caller that needs a faultless one compares the report's
 * error count before and after, as ContentLibrary does.
 */
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Brackwater.Engine.Content;

/// <summary>
/// Reads a scene, prefab or materials file into its parsed shape: checks the keys, the
/// component types and the field names, and reads the placement values. Field values are left
/// as nodes for the build to convert once every object exists.
/// </summary>
internal sealed class ContentParser
{
    /// <summary>
    /// These lists decide which keys pass CheckKeys and are quoted in its message, but reading
    /// happens elsewhere. A key added here without a matching read in the parse method would be
    /// accepted and have no effect.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "prefab", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "overrides"];
    private static readonly string[] ComponentKeys = ["type", "enabled", "fields"];
    private static readonly string[] OverrideKeys = ["path", "component", "active", "fields"];
    private static readonly string[] SceneKeys = [ContentFormat.Key, "scene", "materials", "objects"];
    private static readonly string[] PrefabKeys = [ContentFormat.Key, "prefab", "materials", "root"];
    private static readonly string[] MaterialsFileKeys = [ContentFormat.Key, "materials"];

    private readonly ComponentTypes _types;
    private readonly BuildReport _report;

    public ContentParser(ComponentTypes types, BuildReport report)
    {
        _types = types;
        _report = report;
    }

    /// <summary>
    /// Null only when LoadRoot refuses the file. Every later problem is reported and the document
    /// still comes back, without the entries that could not be parsed.
    /// </summary>
    public SceneDoc? ParseScene(string text, string file, string sceneName)
    {
        var root = LoadRoot(text, file, _report);
        if (root is null)
        {
            return null;
        }

        var doc = new SceneDoc { File = file };
        CheckKeys(root, SceneKeys, file, null);
        // The 'scene' key may be left out. When present it must equal the requested name exactly,
        // case included; a mismatch is reported but does not stop the parse.
        if (Get(root, "scene") is { } nameNode && Scalar(nameNode) != sceneName)
        {
            _report.Fail(file, Line(nameNode), null, null, $"the file says scene '{Scalar(nameNode)}' but is named for scene '{sceneName}'");
        }

        ParseMaterials(Get(root, "materials"), file, doc.Materials);
        if (Get(root, "objects") is { } objects)
        {
            if (objects is YamlSequenceNode seq)
            {
                foreach (var item in seq)
                {
                    var desc = ParseObject(item, file, null);
                    if (desc is not null)
                    {
                        doc.Objects.Add(desc);
                    }
                }
            }
            else if (!IsNull(objects))
            {
                _report.Fail(file, Line(objects), null, null, "'objects' must be a list of objects");
            }
        }

        return doc;
    }

    /// <summary>
    /// Null when the top level is refused, when 'root' is missing or when it is not a mapping,
    /// since a PrefabDoc cannot exist without its root object.
    /// </summary>
    public PrefabDoc? ParsePrefab(string text, string file, string prefabName)
    {
        var root = LoadRoot(text, file, _report);
        if (root is null)
        {
            return null;
        }

        CheckKeys(root, PrefabKeys, file, null);
        if (Get(root, "prefab") is { } nameNode && Scalar(nameNode) != prefabName)
        {
            _report.Fail(file, Line(nameNode), null, null, $"the file says prefab '{Scalar(nameNode)}' but is named for prefab '{prefabName}'");
        }

        // Null here means the key is absent. A 'root:' with nothing after it yields a scalar node
        // instead, which ParseObject rejects as not being a mapping.
        var rootNode = Get(root, "root");
        if (rootNode is null)
        {
            _report.Fail(file, Line(root), null, null, "a prefab needs a 'root' object");
            return null;
        }

        // The prefab's own name stands in when the root states none, so the check for an object
        // with neither name nor prefab cannot fail for a root.
        var desc = ParseObject(rootNode, file, null, defaultName: prefabName);
        if (desc is null)
        {
            return null;
        }

        var doc = new PrefabDoc { Name = prefabName, File = file, Root = desc };
        ParseMaterials(Get(root, "materials"), file, doc.Materials);
        return doc;
    }

    /// <summary>The shared materials file: a list of materials, or a mapping with a 'materials' list.</summary>
    public List<MaterialSpec> ParseMaterialsFile(string text, string file)
    {
        var list = new List<MaterialSpec>();
        YamlNode? root;
        try
        {
            root = ContentYaml.Load(text);
        }
        catch (ContentSyntaxException e)
        {
            _report.Fail(file, e.Line, null, null, e.Message);
            return list;
        }

        // The bare list form has nowhere to state a format, so it is always the first one.
        if (root is YamlMappingNode map)
        {
            if (!ContentFormat.Check(map, file, _report))
            {
                return list;
            }

            CheckKeys(map, MaterialsFileKeys, file, null);
            // A mapping without 'materials' gives null here, which ParseMaterials takes as an
            // empty list and does not report.
            root = Get(map, "materials");
        }

        ParseMaterials(root, file, list);
        return list;
    }

    /// <summary>The top-level mapping of a file in a format this build reads, or null after reporting why not.</summary>
    internal static YamlMappingNode? LoadRoot(string text, string file, BuildReport report)
    {
        YamlNode? root;
        try
        {
            root = ContentYaml.Load(text);
        }
        catch (ContentSyntaxException e)
        {
            report.Fail(file, e.Line, null, null, e.Message);
            return null;
        }

        if (root is YamlMappingNode map)
        {
            // The version is checked before any key is looked at. A file with 'format: 2' thus
            // gets one message about its version, not a string of unknown keys that a later format
            // may have added.
            return ContentFormat.Check(map, file, report) ? map : null;
        }

        report.Fail(file, root is null ? 1 : Line(root), null, null, "the file must hold a mapping at the top");
        return null;
    }

    /// <summary>
    /// Appends to the given list and checks only that each entry is a mapping with a name. Two
    /// entries of the same name are both added, in file order.
    /// </summary>
    private void ParseMaterials(YamlNode? node, string file, List<MaterialSpec> into)
    {
        if (node is null || IsNull(node))
        {
            return;
        }

        if (node is not YamlSequenceNode seq)
        {
            _report.Fail(file, Line(node), null, null, "'materials' must be a list");
            return;
        }

        foreach (var item in seq)
        {
            if (item is not YamlMappingNode m || Get(m, "name") is not YamlScalarNode { Value: { Length: > 0 } name })
            {
                _report.Fail(file, Line(item), null, null, "a material needs a 'name'");
                continue;
            }

            into.Add(new MaterialSpec { Name = name, File = file, Line = Line(item), Node = m });
        }
    }

    /// <summary>
    /// Returns null only for a node that is not a mapping, and its whole subtree is then lost.
    /// parentPath is null for a top-level object; the path built from it serves messages alone and
    /// is not stored.
    /// </summary>
    private ObjectSpec? ParseObject(YamlNode node, string file, string? parentPath, string? defaultName = null)
    {
        if (node is not YamlMappingNode map)
        {
            _report.Fail(file, Line(node), parentPath, null, "an object must be a mapping (name, components, children, ...)");
            return null;
        }

        var desc = new ObjectSpec { File = file, Line = Line(map) };
        // Read before the object's own path exists, because the path is made from it. A bad name
        // is therefore reported under the parent's path.
        desc.Name = OptionalText(map, "name", file, parentPath) ?? defaultName;
        if (Get(map, "prefab") is { } prefab)
        {
            desc.Prefab = Scalar(prefab);
            desc.PrefabLine = Line(prefab);
            if (string.IsNullOrEmpty(desc.Prefab))
            {
                _report.Fail(file, Line(prefab), parentPath, null, "'prefab' must name a prefab");
                // Cleared so that an empty 'prefab' counts as none in the checks below, where
                // overrides on this object are then reported as well.
                desc.Prefab = null;
            }
        }

        // The name comes first, then the prefab's name, then "?". Under "Hall", an unnamed
        // instance of prefab "torch" is reported as "Hall/torch".
        var path = parentPath is null ? (desc.Name ?? desc.Prefab ?? "?") : parentPath + "/" + (desc.Name ?? desc.Prefab ?? "?");
        if (desc.Name is null && desc.Prefab is null)
        {
            _report.Fail(file, Line(map), path, null, "an object needs a 'name' (or a 'prefab' to instance)");
        }

        CheckKeys(map, ObjectKeys, file, path);
        desc.Tag = OptionalText(map, "tag", file, path);
        desc.Active = ReadPlacement<bool>(map, "active", file, path);
        desc.Position = ReadPlacement<Vector3>(map, "position", file, path);
        desc.Rotation = ReadPlacement<Quaternion>(map, "rotation", file, path);
        desc.Scale = ReadPlacement<Vector3>(map, "scale", file, path);
        if (Get(map, "layer") is { } layer)
        {
            desc.Layer = ReadLayer(layer, file, path);
        }

        foreach (var c in Items(map, "components", file, path))
        {
            var cs = ParseComponent(c, file, path);
            if (cs is not null)
            {
                desc.Components.Add(cs);
            }
        }

        foreach (var c in Items(map, "children", file, path))
        {
            var child = ParseObject(c, file, path);
            if (child is not null)
            {
                desc.Children.Add(child);
            }
        }

        var overrides = Items(map, "overrides", file, path);
        if (overrides.Count > 0 && desc.Prefab is null)
        {
            // One message covers the whole list, and its entries are not parsed. Items returned at
            // least one entry, so the key is sure to exist and the lookup cannot give null.
            _report.Fail(file, Line(Get(map, "overrides")!), path, null, "'overrides' only apply to a prefab instance");
        }
        else
        {
            foreach (var o in overrides)
            {
                var os = ParseOverride(o, file, path);
                if (os is not null)
                {
                    desc.Overrides.Add(os);
                }
            }
        }

        return desc;
    }

    private ComponentSpec? ParseComponent(YamlNode node, string file, string path)
    {
        // A bare type name is a component with every field at its default.
        if (node is YamlScalarNode bare)
        {
            var t = ResolveType(bare, file, path);
            return t is null ? null : new ComponentSpec { Type = t, Line = Line(bare) };
        }

        if (node is not YamlMappingNode map)
        {
            _report.Fail(file, Line(node), path, null, "a component must be a mapping with a 'type'");
            return null;
        }

        CheckKeys(map, ComponentKeys, file, path);
        var typeNode = Get(map, "type");
        if (typeNode is null)
        {
            _report.Fail(file, Line(map), path, null, "a component needs a 'type'");
            return null;
        }

        // The type has to be known before the fields, which are looked up on it. When it does not
        // resolve, the component is dropped and its fields go unchecked.
        var type = ResolveType(typeNode, file, path);
        if (type is null)
        {
            return null;
        }

        var desc = new ComponentSpec { Type = type, Line = Line(map) };
        desc.Enabled = ReadPlacement<bool>(map, "enabled", file, path);
        ParseFields(Get(map, "fields"), type, file, path, desc.Fields);
        return desc;
    }

    private OverrideSpec? ParseOverride(YamlNode node, string file, string path)
    {
        if (node is not YamlMappingNode map)
        {
            _report.Fail(file, Line(node), path, null, "an override must be a mapping (path, component, fields)");
            return null;
        }

        CheckKeys(map, OverrideKeys, file, path);
        var target = Get(map, "path");
        // A missing path, or one that is a list or mapping, becomes "."; a written empty text
        // stays empty.
        var desc = new OverrideSpec { Path = target is null ? "." : Scalar(target) ?? ".", Line = Line(map) };
        // For an instance at "Hall/Torch", path "Flame" is reported as "Hall/Torch/Flame", while
        // "." or an empty path gives "Hall/Torch".
        var where = path + (desc.Path is "." or "" ? string.Empty : "/" + desc.Path);
        desc.Active = ReadPlacement<bool>(map, "active", file, where);
        if (Get(map, "component") is { } typeNode)
        {
            desc.Component = ResolveType(typeNode, file, where);
            if (desc.Component is null)
            {
                // An unresolved component drops the whole override, including an 'active' value
                // already read.
                return null;
            }

            ParseFields(Get(map, "fields"), desc.Component, file, where, desc.Fields);
        }
        else if (Get(map, "fields") is { } fields && !IsNull(fields))
        {
            // Here only the fields are lost: the override is kept, since it can still carry
            // 'active'. A 'fields' key with a null value is accepted without a report.
            _report.Fail(file, Line(fields), where, null, "an override with 'fields' needs the 'component' they belong to");
        }

        return desc;
    }

    /// <summary>
    /// Adds the fields that exist on the type and skips the others one by one, so a misspelt name
    /// does not cost its neighbours.
    /// </summary>
    private void ParseFields(YamlNode? node, Type type, string file, string path, List<FieldSpec> into)
    {
        if (node is null || IsNull(node))
        {
            return;
        }

        if (node is not YamlMappingNode map)
        {
            _report.Fail(file, Line(node), path, null, $"the fields of {type.Name} must be a mapping of field names to values");
            return;
        }

        foreach (var (k, v) in map.Children)
        {
            var name = Scalar(k) ?? string.Empty;
            var field = FieldIndex.Find(type, name);
            if (field is null)
            {
                var hint = FieldIndex.NearMiss(type, name);
                _report.Fail(file, Line(k), path, type.Name + "." + name, $"{type.Name} has no designer field '{name}'" + (hint is null ? string.Empty : $" (did you mean '{hint}'?)"));
                continue;
            }

            // The value goes in unread. A value of the wrong kind is not noticed here, only when
            // the node is converted.
            into.Add(new FieldSpec { Field = field, Value = v });
        }
    }

    private Type? ResolveType(YamlNode node, string file, string path)
    {
        var name = Scalar(node);
        if (string.IsNullOrEmpty(name))
        {
            _report.Fail(file, Line(node), path, null, "a component type must be a name");
            return null;
        }

        var t = _types.Resolve(name, out var problem);
        if (t is null)
        {
            // Relies on Resolve giving a problem text whenever it returns null.
            _report.Fail(file, Line(node), path, null, problem!);
        }

        return t;
    }

    /// <summary>
    /// Null stands for both an absent key and an unreadable value, and only the second is reported.
    /// The struct constraint makes T? a Nullable, which keeps a written false or zero apart from
    /// null.
    /// </summary>
    private T? ReadPlacement<T>(YamlMappingNode map, string key, string file, string path)
        where T : struct
    {
        if (Get(map, key) is not { } node)
        {
            return null;
        }

        try
        {
            return (T)ValueReader.ReadConstant(node, typeof(T))!;
        }
        catch (ContentValueException e)
        {
            _report.Fail(file, e.Line, path, key, e.Message);
            return null;
        }
    }

    private int? ReadLayer(YamlNode node, string file, string path)
    {
        var text = Scalar(node);
        // A number is tried before a name, so text that parses as an integer is not looked up as a
        // layer name. "7" gives 7, while "32" and "-1" parse, miss the range and fall through to
        // the message.
        if (text is not null && int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
        {
            if (n is >= 0 and < 32)
            {
                return n;
            }
        }
        else if (text is not null && Layers.FromName(text) is var l && l >= 0)
        {
            // The 'is var' pattern matches any result and only names it; the test is the
            // comparison, which takes a negative index as an unknown name.
            return l;
        }

        _report.Fail(file, Line(node), path, "layer", $"'{text}' is not a layer name or a layer number 0…31");
        return null;
    }

    /// <summary>
    /// An absent key gives null silently, but a key that is present with an empty value, a list or
    /// a mapping is reported. The path may be null because a top-level object's name is read before
    /// it has one.
    /// </summary>
    private string? OptionalText(YamlMappingNode map, string key, string file, string? path)
    {
        if (Get(map, key) is not { } node)
        {
            return null;
        }

        if (node is YamlScalarNode s && !string.IsNullOrEmpty(s.Value))
        {
            return s.Value;
        }

        _report.Fail(file, Line(node), path, key, $"'{key}' must be a text");
        return null;
    }

    /// <summary>
    /// An absent key, a null value and a wrong kind of node all end as an empty list, the last
    /// after a report, so callers can loop without checks of their own.
    /// </summary>
    private List<YamlNode> Items(YamlMappingNode map, string key, string file, string path)
    {
        var list = new List<YamlNode>();
        var node = Get(map, key);
        if (node is null || IsNull(node))
        {
            return list;
        }

        if (node is YamlSequenceNode seq)
        {
            list.AddRange(seq.Children);
        }
        else
        {
            _report.Fail(file, Line(node), path, null, $"'{key}' must be a list");
        }

        return list;
    }

    private void CheckKeys(YamlMappingNode map, string[] allowed, string file, string? path) => CheckKeys(map, allowed, file, path, _report);

    /// <summary>
    /// Only reports; the mapping is left as it is and the caller carries on. The comparison is
    /// exact, so 'Name' is refused where 'name' is allowed, and a key that is itself a list or
    /// mapping is refused too.
    /// </summary>
    internal static void CheckKeys(YamlMappingNode map, string[] allowed, string file, string? path, BuildReport report)
    {
        foreach (var k in map.Children.Keys)
        {
            var name = Scalar(k);
            if (name is null || Array.IndexOf(allowed, name) < 0)
            {
                report.Fail(file, Line(k), path, null, $"unknown key '{name}' (expected {string.Join(", ", allowed)})");
            }
        }
    }

    /// <summary>
    /// Null means only that the key is absent. A key written with nothing after it returns a scalar
    /// node, so callers that accept an explicit null must also ask IsNull.
    /// </summary>
    internal static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
        {
            if (k is YamlScalarNode s && s.Value == key)
            {
                return v;
            }
        }

        return null;
    }

    /// <summary>
    /// Null for a list or mapping. Quoting is lost here, which is why IsNull looks at the node's
    /// style instead of this text alone.
    /// </summary>
    internal static string? Scalar(YamlNode node) => node is YamlScalarNode s ? s.Value : null;

    internal static int Line(YamlNode node) => (int)node.Start.Line;

    /// <summary>An explicit null ("~", "null" or nothing) written without quotes.</summary>
    internal static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any } s && (s.Value is null or "" or "~" or "null" or "Null" or "NULL");
}
