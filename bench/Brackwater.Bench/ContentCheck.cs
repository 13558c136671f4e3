using System.Reflection;
using Brackwater.Engine;
using Brackwater.Engine.Content;
using Brackwater.Game;

namespace Brackwater.Bench;

/// <summary>The validate command's check of a content folder, in a fresh headless world.</summary>
internal static class ContentCheck
{
    private static readonly Assembly[] ComponentAssemblies = [typeof(Runtime).Assembly, typeof(GameSetup).Assembly];

    public static void Fresh()
    {
        Runtime.Reset();
        Runtime.IsHeadless = true;
        Log.SetSink(static _ => { });

        // Content names generated meshes and materials, which exist only once the game registered them.
        GameSetup.Install(null);
    }

    /// <summary>How many problems the check finds in the cutscenes, scenes, prefabs and other files.</summary>
    public static int ErrorCount(string folder) => ContentValidator.ValidateAll(folder, ComponentAssemblies).Count;
}
