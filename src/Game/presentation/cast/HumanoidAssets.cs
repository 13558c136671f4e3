using System.Runtime.CompilerServices;
using Brackwater.Engine.Animation;
using Brackwater.Engine.Characters;
using Brackwater.Engine.Content;

namespace Brackwater.Game.Cast;

/// <summary>
/// Registers the generated clips as "clip/NAME" and the cast's controllers as
/// "controller/NAME" so content files can name them. Only names are registered up front; each
/// clip and controller is made the first time something asks for it. Safe to call again.
/// </summary>
public static class HumanoidAssets
{
    private static bool _registered;

#pragma warning disable CA2255 // Content names the cast's clips and controllers; they must be known whichever host loads the game.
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
        foreach (var name in HumanoidClips.Names)
        {
            string n = name;
            Assets.Register("clip", n, () => HumanoidClips.Get(n));
        }

        foreach (var (name, make) in HumanoidControllers.Catalogue)
        {
            Assets.Register("controller", name, make);
        }
    }

    /// <summary>The registered controller of a name (made once per process).</summary>
    public static AnimatorController Controller(string name)
    {
        Register();
        return Assets.Get<AnimatorController>("controller", name);
    }
}
