namespace Brackwater.Engine;

/// <summary>
/// The layers (0…31) objects live on; masks are bit sets of them. The engine gives meaning to
/// two of them: <see cref="Default"/>, where new objects go, and <see cref="IgnoreRaycast"/>,
/// which queries leave out unless asked. Every other name is the game's, given once at boot
/// through <see cref="Define"/>, so content can name layers.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    public const int AllMask = ~0;

    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[IgnoreRaycast] = "Ignore Raycast";
    }

    /// <summary>
    /// Names a layer. Naming it again the same way is harmless; giving a layer a second name,
    /// or a name a second layer, is refused, since content would then mean two things by one word.
    /// </summary>
    public static void Define(int layer, string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        lock (Names)
        {
            if (Names[layer] is { } had && had != name)
            {
                throw new ArgumentException($"layer {layer} is already named '{had}'", nameof(layer));
            }

            int other = FromName(name);
            if (other >= 0 && other != layer)
            {
                throw new ArgumentException($"'{name}' already names layer {other}", nameof(name));
            }

            Names[layer] = name;
        }
    }

    public static string? NameOf(int layer) => layer is >= 0 and < 32 ? Names[layer] : null;

    /// <summary>The layer of a name, or -1 when no layer has it.</summary>
    public static int FromName(string name)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A mask of the named layers; unknown names are an error.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = FromName(n);
            if (l < 0)
            {
                throw new ArgumentException($"unknown layer '{n}'");
            }

            mask |= 1 << l;
        }

        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
