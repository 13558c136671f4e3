using Brackwater.Engine.Audio;
using Brackwater.Game.Cast;

namespace Brackwater;

/// <summary>
/// Makes the generated animation clips and sound effects on a worker while the world is set up
/// and the first scene's files are read, so the scene's build finds them made instead of making
/// them one by one on the frame's thread. Both caches are locked: a build that asks for one the
/// worker is making waits for that one only, and makes it itself if the worker has not got there.
/// </summary>
internal static class AssetWarmUp
{
    public static Task Start() => Task.Run(static () =>
    {
        foreach (var name in HumanoidClips.Names)
        {
            HumanoidClips.Get(name);
        }

        // The themes come back as clips that make their samples when first played: cheap here.
        foreach (var name in AudioSynth.Names)
        {
            AudioSynth.Get(name);
        }
    });
}
