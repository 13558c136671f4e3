using System.Runtime.CompilerServices;
using Brackwater.Engine.Navigation;

namespace Brackwater.Game;

/// <summary>
/// The game's layers: what the level, its water, the HUD and the characters stand on, by the
/// number and the name content uses. Naming them is part of the game's boot.
/// </summary>
public static class GameLayers
{
    public const int TransparentFX = 1;
    public const int Ground = 3;
    public const int Water = 4;
    public const int UI = 5;
    public const int Player = 6;
    public const int Enemy = 7;
    public const int Props = 8;
    public const int Hitbox = 9;
    public const int Interactable = 10;

    /// <summary>Every layer the game names, with its name.</summary>
    public static readonly (int Layer, string Name)[] Table =
    [
        (TransparentFX, "TransparentFX"),
        (Ground, "Ground"),
        (Water, "Water"),
        (UI, "UI"),
        (Player, "Player"),
        (Enemy, "Enemy"),
        (Props, "Props"),
        (Hitbox, "Hitbox"),
        (Interactable, "Interactable"),
    ];

    /// <summary>Characters move, and the HUD is no place to stand: neither shapes the walkable map.</summary>
    public const int NotScenery = (1 << UI) | (1 << Layers.IgnoreRaycast) | (1 << Player) | (1 << Enemy);

#pragma warning disable CA2255 // Content names these layers; they must be known whichever host loads the game.
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255

    /// <summary>Names the layers and tells navigation which are no ground. Safe to call again.</summary>
    public static void Register()
    {
        foreach (var (layer, name) in Table)
        {
            Layers.Define(layer, name);
        }

        NavBakeSettings.DefaultWalkableMask = Layers.AllMask & ~(NotScenery | (1 << Water));
        NavBakeSettings.DefaultObstacleMask = Layers.AllMask & ~NotScenery;
    }
}
