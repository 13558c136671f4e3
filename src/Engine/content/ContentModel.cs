/*
 * These classes are plain holders that ContentParser fills and that check nothing themselves. A
 * SceneDoc or PrefabDoc owns a tree of ObjectSpec, each with its components, children and
 * overrides, and lines and file names travel along so that later problems can still point into the
 * text. A null in an optional property means the key was absent or its value was reported as
 * unreadable.
 */
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Brackwater.Engine.Content;

// The parsed shape of a content file. Field values stay as YAML nodes until every object of
// the scene exists, because a value may refer to an object written further down.

internal sealed class SceneDoc
{
    public required string File { get; init; }

    public List<ObjectSpec> Objects { get; } = new();

    public List<MaterialSpec> Materials { get; } = new();
}

internal sealed class PrefabDoc
{
    public required string Name { get; init; }

    public required string File { get; init; }

    public required ObjectSpec Root { get; init; }

    public List<MaterialSpec> Materials { get; } = new();
}

internal sealed class ObjectSpec
{
    public required string File { get; init; }

    public int Line { get; init; }

    public string? Name { get; set; }

    public string? Prefab { get; set; }

    public int PrefabLine { get; set; }

    public string? Tag { get; set; }

    public int? Layer { get; set; }

    public bool? Active { get; set; }

    public Vector3? Position { get; set; }

    public Quaternion? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    public List<ComponentSpec> Components { get; } = new();

    public List<ObjectSpec> Children { get; } = new();

    /// <summary>
    /// Filled only when Prefab is set; the parser reports overrides on any other object and leaves
    /// this empty.
    /// </summary>
    public List<OverrideSpec> Overrides { get; } = new();
}

internal sealed class ComponentSpec
{
    public required Type Type { get; init; }

    public int Line { get; init; }

    public bool? Enabled { get; set; }

    public List<FieldSpec> Fields { get; } = new();
}

internal sealed class FieldSpec
{
    public required FieldInfo Field { get; init; }

    public required YamlNode Value { get; init; }
}

internal sealed class OverrideSpec
{
    /// <summary>
    /// The parser puts "." here when the entry has no path, and takes "." and the empty text as the
    /// instance itself in messages.
    /// </summary>
    public required string Path { get; init; }

    public int Line { get; init; }

    public Type? Component { get; set; }

    public bool? Active { get; set; }

    public List<FieldSpec> Fields { get; } = new();
}

internal sealed class MaterialSpec
{
    public required string Name { get; init; }

    public required string File { get; init; }

    public int Line { get; init; }

    /// <summary>
    /// The whole entry, name included. ContentLibrary.MakeMaterial checks its other keys and
    /// converts their values.
    /// </summary>
    public required YamlMappingNode Node { get; init; }
}
