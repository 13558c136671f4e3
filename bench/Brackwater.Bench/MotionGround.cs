using Brackwater.Engine;
using Brackwater.Engine.Content;
using Brackwater.Game;

namespace Brackwater.Bench;

/// <summary>A fresh headless world with the shipped content and the motion test ground loaded.</summary>
internal static class MotionGround
{
    /// <summary>Loads the scene and returns the content source, for benchmarks that build more from it.</summary>
    public static ContentSceneSource Load(float frame)
    {
        Runtime.Reset();
        Runtime.IsHeadless = true;
        GameSetup.Install(1);
        var content = ContentPaths.Locate() ?? throw new InvalidOperationException("the content folder was not found");
        var source = new ContentSceneSource(content, [typeof(Runtime).Assembly, typeof(GameSetup).Assembly]);
        SceneManager.AddSource(source);
        var load = SceneManager.LoadScene("MotionTest");
        Runtime.Step(frame);
        if (load.Error is not null)
        {
            throw new InvalidOperationException(load.Error);
        }

        return source;
    }
}
