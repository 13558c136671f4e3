using Brackwater.Engine.Content;
using Brackwater.Game.Town;

namespace Brackwater.Game.Tests.Town;

/// <summary>The repository's content folder with the town's assets registered.</summary>
internal static class TownFixture
{
    public static string ContentDir()
    {
        TownAssets.Register();
        return ContentPaths.Locate() ?? throw new InvalidOperationException("the content folder was not found");
    }

    public static System.Reflection.Assembly[] Assemblies => [typeof(Runtime).Assembly, typeof(GameSetup).Assembly];

    /// <summary>Loads the preview scene, which instances the whole town, and runs its first frame.</summary>
    public static Scene LoadPreview()
    {
        SceneManager.AddSource(new ContentSceneSource(ContentDir(), Assemblies));
        var op = SceneManager.LoadScene("TownPreview");
        Runtime.Step(1f / 60f);
        Assert.True(op.IsDone, op.Error);
        Assert.Null(op.Error);
        return op.Scene;
    }
}
