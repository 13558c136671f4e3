using Brackwater.Engine.Animation;
using Brackwater.Engine.Content;

namespace Brackwater.Engine.Characters;

/// <summary>
/// Registers the generated clips as "clip/NAME" and the cast's controllers as
/// "controller/NAME" so content files can name them. Made on first use; safe to call again.
/// </summary>
public static class HumanoidAssets
{
    private static bool _registered;

    public static void Register()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;
        foreach (var name in HumanoidClips.All.Keys)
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
