using Brackwater.Engine.Audio;
using Brackwater.Engine.Rendering;
using Brackwater.Engine.UI;
using Brackwater.Game.Cast;
using Tarn;

namespace Brackwater.Game;

/// <summary>What the game adds to a fresh world before its first scene: its random seed and its generated assets.</summary>
public static class GameSetup
{
    public static void Install(int? seed)
    {
        if (seed is int s)
        {
            GameRandom.Seed(s);
        }

        // The stored choice holds from the first frame, also for a level started by name, where
        // the menu's settings manager never loads.
        QualitySettings.SetQualityLevel(Prefs.GetInt(PrefKeys.Settings));

        // Names content uses (layers, meshes, sprites, sounds, clips, controllers) register here.
        GameLayers.Register();
        ControlBindings.Install();
        HumanoidAssets.Register();
        AudioSynth.RegisterAssets();
        SpriteFactory.RegisterStandardSprites();
        MenuSprites.Register();
        CharacterPortraits.Register();
        Town.TownAssets.Register();
    }
}
