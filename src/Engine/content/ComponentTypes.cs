using System.Reflection;
using Brackwater.Engine.Sequencer;

namespace Brackwater.Engine.Content;

/// <summary>
/// The types content may name, found once in the given assemblies: components, and the
/// cutscene track types a cutscene's tracks name. A name matches a full type name first
/// ("Tarn.Activity", or "Activity" for a type in the global namespace), then a short name
/// when exactly one type has it. Each assembly's module initializer has run by the time its
/// types are known, so what it registers by name is there for its content.
/// </summary>
public sealed class ComponentTypes
{
    private readonly ByName _components = new();
    private readonly ByName _tracks = new();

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
                if (t.IsAbstract || t.IsGenericTypeDefinition || t.GetConstructor(Type.EmptyTypes) is null)
                {
                    continue;
                }

                if (typeof(Component).IsAssignableFrom(t) && t != typeof(Transform))
                {
                    _components.Add(t);
                }
                else if (typeof(CutsceneTrack).IsAssignableFrom(t))
                {
                    _tracks.Add(t);
                }
            }
        }
    }

    /// <summary>The type of a name, or null with the reason (unknown or ambiguous).</summary>
    public Type? Resolve(string name, out string? problem)
    {
        var t = _components.Find(name, "component", out problem);
        if (t is null && problem is null)
        {
            problem = name == "Transform"
                ? "the Transform is part of every object; set position, rotation and scale on the object"
                : $"unknown component type '{name}'";
        }

        return t;
    }

    /// <summary>The cutscene track type of a class name; null with the reason when ambiguous, without one when unknown.</summary>
    public Type? ResolveTrack(string name, out string? problem) => _tracks.Find(name, "track", out problem);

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

    private sealed class ByName
    {
        private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
        private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);

        public void Add(Type t)
        {
            _byFullName[FullName(t)] = t;
            if (!_byShortName.TryGetValue(t.Name, out var list))
            {
                _byShortName[t.Name] = list = new List<Type>(1);
            }

            list.Add(t);
        }

        /// <summary>The type, or null: with a problem when the name is ambiguous, without one when unknown.</summary>
        public Type? Find(string name, string what, out string? problem)
        {
            problem = null;
            if (_byFullName.TryGetValue(name, out var exact))
            {
                return exact;
            }

            if (!_byShortName.TryGetValue(name, out var list))
            {
                return null;
            }

            if (list.Count == 1)
            {
                return list[0];
            }

            var names = new List<string>(list.Count);
            foreach (var t in list)
            {
                names.Add(FullName(t));
            }

            names.Sort(StringComparer.Ordinal);
            problem = $"{what} type '{name}' is ambiguous ({string.Join(", ", names)}); write the full name";
            return null;
        }

        private static string FullName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');
    }
}
