using Brackwater.Autoplay;
using Brackwater.Engine;

namespace Brackwater;

/// <summary>Runs the game without a window, one fixed 1/60 s frame after another.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// Without a window nobody can press a key, so a run with no frame limit, no bot and no
    /// scripted input would wait on the splash or a menu for ever. Such a run stops after this
    /// many frames (60 s of game time) without a scene change.
    /// </summary>
    public const int IdleLimitFrames = 60 * 60;

    /// <summary>Runs until the frame limit or until the game quits; returns the process exit code.</summary>
    public static int Run(HostOptions options, Action? beforeFrame = null)
    {
        var stats = options.Stats ? new FrameStats(options.AllocReport) : null;
        if (options.Autoplay)
        {
            AutoplayBot.Install(quitWhenDone: true);
        }

        bool undriven = options.Frames is null && !options.Autoplay && beforeFrame is null;
        int idleFrames = 0;
        Action<Scene> sceneChanged = _ => idleFrames = 0;
        SceneManager.SceneActivated += sceneChanged;
        try
        {
            int limit = options.Frames ?? int.MaxValue;
            for (int frame = 0; frame < limit && !Runtime.QuitRequested; frame++)
            {
                if (undriven && ++idleFrames > IdleLimitFrames)
                {
                    Log.Info($"nothing drives this headless run: stopping at frame {frame}, {IdleLimitFrames / 60} s after the last scene change (give --frames N to run longer)");
                    break;
                }

                beforeFrame?.Invoke();
                stats?.BeforeFrame();
                Runtime.Step(FrameTime);
                stats?.AfterFrame();
            }
        }
        finally
        {
            SceneManager.SceneActivated -= sceneChanged;
        }

        stats?.Report();

        return 0;
    }
}
