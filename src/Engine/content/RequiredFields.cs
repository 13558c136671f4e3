using System.Reflection;

namespace Brackwater.Engine.Content;

/// <summary>The fields of a component type marked <see cref="RequiredAttribute"/>, looked up once per type.</summary>
internal static class RequiredFields
{
    private static readonly Dictionary<Type, FieldInfo[]> ByType = new();

    public static FieldInfo[] Of(Type type)
    {
        lock (ByType)
        {
            if (!ByType.TryGetValue(type, out var fields))
            {
                var found = new List<FieldInfo>();
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (f.IsDefined(typeof(RequiredAttribute), inherit: true))
                    {
                        found.Add(f);
                    }
                }

                fields = found.ToArray();
                ByType[type] = fields;
            }

            return fields;
        }
    }

    /// <summary>No value, a destroyed object or component, or an empty list.</summary>
    public static bool IsEmpty(object? value) => value switch
    {
        null => true,
        SceneObject o => o.IsDestroyed,
        Component c => c.Object.IsDestroyed,
        Array a => a.Length == 0,
        _ => false,
    };
}
