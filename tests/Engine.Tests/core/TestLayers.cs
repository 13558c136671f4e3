using System.Runtime.CompilerServices;

namespace Brackwater.Engine.Tests;

/// <summary>Layers the engine's tests put things on, named the way a game names its own at boot.</summary>
public static class TestLayers
{
    public const int Ground = 3;
    public const int Water = 4;
    public const int UI = 5;
    public const int Player = 6;
    public const int Enemy = 7;
    public const int Props = 8;

#pragma warning disable CA2255 // Scenes written by the tests name these layers before any test code runs.
    [ModuleInitializer]
    internal static void Name()
    {
        Layers.Define(Ground, "Ground");
        Layers.Define(Water, "Water");
        Layers.Define(UI, "UI");
        Layers.Define(Player, "Player");
        Layers.Define(Enemy, "Enemy");
        Layers.Define(Props, "Props");
    }
#pragma warning restore CA2255
}
