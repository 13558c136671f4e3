using System.Collections.Concurrent;
using System.Reflection;

namespace Brackwater.Engine.Content;

/// <summary>The designer fields of a type by name, built once per type from <see cref="FieldCopier.DesignerFields"/>.</summary>
internal static class FieldIndex
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> Cache = new();

    public static FieldInfo? Find(Type type, string name) => Of(type).GetValueOrDefault(name);

    /// <summary>The field of that exact name, else the one whose name differs only in letter case.</summary>
    public static FieldInfo? FindAnyCase(Type type, string name) =>
        Find(type, name) ?? (NearMiss(type, name) is { } near ? Find(type, near) : null);

    /// <summary>A field whose name differs only in letter case, for a "did you mean" hint.</summary>
    public static string? NearMiss(Type type, string name)
    {
        foreach (var key in Of(type).Keys)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
            {
                return key;
            }
        }

        return null;
    }

    private static Dictionary<string, FieldInfo> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);

        // Base classes come first, so a field hidden by a derived one resolves to the derived field.
        foreach (var f in FieldCopier.DesignerFields(t))
        {
            map[f.Name] = f;
        }

        return map;
    });
}
