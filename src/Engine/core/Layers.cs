namespace Brackwater.Engine;

/// <summary>The named layers (0…31) objects live on; masks are bit sets of them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Ground = 3;
    public const int Water = 4;
    public const int UI = 5;
    public const int Player = 6;
    public const int Enemy = 7;

    private static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Ground] = "Ground";
        Names[Water] = "Water";
        Names[UI] = "UI";
        Names[Player] = "Player";
        Names[Enemy] = "Enemy";
        Names[8] = "Props";
        Names[9] = "Hitbox";
        Names[10] = "Interactable";
    }

    public const int AllMask = ~0;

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
