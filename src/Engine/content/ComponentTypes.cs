using System.Reflection;

namespace Brackwater.Engine.Content;

/// <summary>
/// Component types content may name, found once in the given assemblies. A name matches a
/// full type name first ("Tarn.Activity", or "Activity" for a type in the global namespace),
/// then a short name when exactly one type has it. Each assembly's module initializer has run
/// by the time its types are known, so what it registers by name is there for its content.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        var seen = new HashSet<Assembly>();
        foreach (var asm in assemblies)
        {
            if (!seen.Add(asm))
            {
                continue;
            }

            // An assembly names its assets and layers in its module initializer; content read
            // against it may name them before any of its code has run.
            System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(asm.ManifestModule.ModuleHandle);
            foreach (var t in LoadableTypes(asm))
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition || t == typeof(Transform)
                    || t.GetConstructor(Type.EmptyTypes) is null)
                {
                    continue;
                }

                var full = (t.FullName ?? t.Name).Replace('+', '.');
                _byFullName[full] = t;
                if (!_byShortName.TryGetValue(t.Name, out var list))
                {
                    _byShortName[t.Name] = list = new List<Type>(1);
                }

                list.Add(t);
            }
        }
    }

    /// <summary>The type of a name, or null with the reason (unknown or ambiguous).</summary>
    public Type? Resolve(string name, out string? problem)
    {
        problem = null;
        if (_byFullName.TryGetValue(name, out var exact))
        {
            return exact;
        }

        if (_byShortName.TryGetValue(name, out var list))
        {
            if (list.Count == 1)
            {
                return list[0];
            }

            var names = new List<string>(list.Count);
            foreach (var t in list)
            {
                names.Add((t.FullName ?? t.Name).Replace('+', '.'));
            }

            names.Sort(StringComparer.Ordinal);
            problem = $"component type '{name}' is ambiguous ({string.Join(", ", names)}); write the full name";
            return null;
        }

        problem = name == "Transform"
            ? "the Transform is part of every object; set position, rotation and scale on the object"
            : $"unknown component type '{name}'";
        return null;
    }

    private static Type[] LoadableTypes(Assembly asm)
    {
        try
        {
            return asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            var list = new List<Type>();
            foreach (var t in e.Types)
            {
                if (t is not null)
                {
                    list.Add(t);
                }
            }

            return list.ToArray();
        }
    }
}
