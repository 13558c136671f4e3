using System.Runtime.CompilerServices;
using Brackwater.Engine.Content;
using Brackwater.Engine.Rendering;

namespace Tarn;

/// <summary>
/// The ground-test settings and the level look that the player and camera-rig prefabs name
/// ("grounder/Player", "grounder/Npc", "profile/LevelLook").
/// </summary>
public static class PlayerAssets
{
    private static bool _registered;

#pragma warning disable CA2255 // Content names these assets; they must be known whichever host loads the game.
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255

    public static void Register()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;

        // Four probes a hand's width around the feet: the one ahead finds a step or a slope
        // before the capsule reaches it, and one probe over an edge only tips the average.
        Assets.Register("grounder", "Player", static () => new Grounder("Player")
        {
            GroundCheckOffset = [new(0f, 0f, 0.2f), new(0f, 0f, -0.15f), new(-0.15f, 0f, 0f), new(0.15f, 0f, 0f)],
        });
        Assets.Register("grounder", "Npc", static () => new Grounder("Npc")
        {
            GroundCheckOffset = [new(0f, 0f, 0.15f), new(0f, 0f, -0.15f)],
        });
        Assets.Register("profile", "LevelLook", static () => new PostProcessProfile("LevelLook")
        {
            Contrast = 0.08f,
            Saturation = 0.1f,
            VignetteIntensity = 0.28f,
        });
    }
}
