using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Characters;

/// <summary>
/// The mesh shapes characters are made of, made once per shape and shared by every character
/// (meshes are immutable once built).
/// </summary>
public static class CharacterMeshes
{
    private static readonly Dictionary<string, Mesh> Cache = new(StringComparer.Ordinal);

    /// <summary>A sphere of diameter 1 (scale it into an ellipsoid).</summary>
    public static Mesh Ball => Get("character/ball", static () => Primitives.Sphere("character/ball", 16, 12));

    /// <summary>A finely divided sphere for the head, so hair and face parts meet it along smooth lines.</summary>
    public static Mesh Head => Get("character/head", static () => Primitives.Sphere("character/head", 40, 30));

    /// <summary>A coarse sphere for tiny details (eyes, buttons).</summary>
    public static Mesh Bead => Get("character/bead", static () => Primitives.Sphere("character/bead", 10, 8));

    public static Mesh Cube => Get("character/cube", static () => Primitives.Box("character/cube"));

    /// <summary>A rounded limb segment along y, centred, of the given radius and total length.</summary>
    public static Mesh Limb(float radius, float length)
    {
        string key = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"character/limb {radius:0.###} {length:0.###}");
        return Get(key, () => Primitives.Capsule(key, radius, MathF.Max(length, 2f * radius), 12, 8));
    }

    /// <summary>A truncated cone along y, centred (skirts, sleeves, hats).</summary>
    public static Mesh Flare(float bottomRadius, float topRadius, float height)
    {
        string key = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"character/flare {bottomRadius:0.###} {topRadius:0.###} {height:0.###}");
        return Get(key, () => Primitives.Cone(key, bottomRadius, topRadius, height, 18));
    }

    private static Mesh Get(string key, Func<Mesh> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var mesh))
            {
                mesh = make();
                Cache[key] = mesh;
            }

            return mesh;
        }
    }
}
