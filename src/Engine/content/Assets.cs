using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Content;

/// <summary>
/// Shared data (meshes, materials, sprites, sounds, clips, controllers, textures, the renderer's
/// configuration) by kind and name, so content files can name them ("mesh/box"). An asset is either registered ready-made
/// or as a recipe that is made on first use. Recipes registered as per-world remake their asset
/// after a world reset, because the asset is mutable (materials fade, for example) and one
/// world's changes must not leak into the next; generated meshes and sounds stay.
/// </summary>
public static class Assets
{
    private static readonly Dictionary<(string Kind, string Name), Entry> Entries = new();

    static Assets() => RegisterBuiltins();

    /// <summary>The kinds content usually names; any other kind text is allowed too.</summary>
    public static readonly string[] KnownKinds = ["mesh", "material", "sprite", "sound", "clip", "controller", "texture", "renderer"];

    public static void Register(string kind, string name, IAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Entries[Key(kind, name)] = new Entry(null, asset, perWorld: true);
    }

    /// <summary>Registers a recipe; the asset is made the first time someone asks for it.</summary>
    public static void Register(string kind, string name, Func<IAsset> recipe, bool perWorld = false)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        Entries[Key(kind, name)] = new Entry(recipe, null, perWorld);
    }

    public static bool Contains(string kind, string name) => Entries.ContainsKey(Key(kind, name));

    public static bool TryGet(string kind, string name, out IAsset asset)
    {
        if (Entries.TryGetValue(Key(kind, name), out var e))
        {
            asset = e.Get();
            return true;
        }

        asset = null!;
        return false;
    }

    public static bool TryGet<T>(string kind, string name, out T asset)
        where T : class, IAsset
    {
        if (TryGet(kind, name, out var a) && a is T t)
        {
            asset = t;
            return true;
        }

        asset = null!;
        return false;
    }

    /// <summary>The asset, or an exception naming what is missing or of the wrong type.</summary>
    public static T Get<T>(string kind, string name)
        where T : class, IAsset
    {
        if (!TryGet(kind, name, out var a))
        {
            throw new KeyNotFoundException($"no asset '{kind}/{name}' is registered");
        }

        return a as T ?? throw new InvalidCastException($"asset '{kind}/{name}' is a {a.GetType().Name}, not a {typeof(T).Name}");
    }

    /// <summary>Names registered under a kind, sorted (for messages and tools).</summary>
    public static List<string> NamesOf(string kind)
    {
        var list = new List<string>();
        foreach (var k in Entries.Keys)
        {
            if (k.Kind == kind)
            {
                list.Add(k.Name);
            }
        }

        list.Sort(StringComparer.Ordinal);
        return list;
    }

    public static void Unregister(string kind, string name) => Entries.Remove(Key(kind, name));

    private static (string, string) Key(string kind, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentException.ThrowIfNullOrEmpty(name);
        return (kind, name);
    }

    internal static void ForgetWorldInstances()
    {
        foreach (var e in Entries.Values)
        {
            if (e.PerWorld)
            {
                e.Instance = null;
            }
        }
    }

    private static void RegisterBuiltins()
    {
        Register("mesh", "box", static () => Primitives.Box("box"));
        Register("mesh", "sphere", static () => Primitives.Sphere("sphere"));
        Register("mesh", "capsule", static () => Primitives.Capsule("capsule"));
        Register("mesh", "cylinder", static () => Primitives.Cylinder("cylinder"));
        Register("mesh", "plane", static () => Primitives.Plane("plane"));
        Register("mesh", "cone", static () => Primitives.Cone("cone", 0.5f, 0f, 1f));
        Register("mesh", "skinned-tube", static () => Primitives.SkinnedTube("skinned-tube", 3, 1.5f, 0.18f, 30, 24));
        Register("material", "default", static () => new Material("default"), perWorld: true);

        // The renderer's configuration is remade with each world, so content naming it must
        // reach the one the renderer obeys now, not the one of the world before.
        Register("renderer", "Default", static () => QualitySettings.Renderer, perWorld: true);
    }

    private sealed class Entry
    {
        private readonly Func<IAsset>? _recipe;

        public Entry(Func<IAsset>? recipe, IAsset? instance, bool perWorld)
        {
            _recipe = recipe;
            Instance = instance;
            PerWorld = perWorld;
        }

        public IAsset? Instance { get; set; }

        public bool PerWorld { get; }

        public IAsset Get()
        {
            if (Instance is null)
            {
                Instance = _recipe!() ?? throw new InvalidOperationException("an asset recipe returned nothing");
            }

            return Instance;
        }
    }
}
