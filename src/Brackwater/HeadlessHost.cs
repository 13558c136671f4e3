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

    /// <summary>
    /// Runs until the frame limit or until the game quits; returns the process exit code.
    /// With stats on and a way to boot again, the run is played a second time in the same
    /// process from the same data folder, so the second pass measures the same work with
    /// the code already compiled and tiered up.
    /// </summary>
    public static int Run(HostOptions options, Action? beforeFrame = null, Func<string?>? reboot = null)
    {
        if (!options.Stats || reboot is null)
        {
            var stats = options.Stats ? new FrameStats(options.AllocReport) : null;
            Play(options, stats, beforeFrame);
            stats?.Report();
            return GameBoot.ReportFailure();
        }

        string dataDir = AppPaths.PersistentData;
        using var before = DataSnapshot.Take(dataDir);
        var cold = new FrameStats(options.AllocReport);
        Play(options, cold, beforeFrame);
        cold.End();
        if (GameBoot.Failure is not null)
        {
            // A run that failed is not replayed: its figures measure the failure, not the game.
            cold.Report();
            return GameBoot.ReportFailure();
        }

        var coldAllocLines = cold.AllocLines();

        GameBoot.Stop();
        before.Restore(dataDir);
        string? problem = reboot();
        if (problem is not null)
        {
            Log.Error("the measured run cannot be replayed: " + problem);
            cold.Report();
            return 1;
        }

        var steady = new FrameStats();
        Play(options, steady, beforeFrame);
        steady.End();
        Log.Raw(cold.Line(steady));
        foreach (var line in coldAllocLines)
        {
            Log.Raw(line);
        }

        return GameBoot.ReportFailure();
    }

    private static void Play(HostOptions options, FrameStats? stats, Action? beforeFrame)
    {
        if (options.Restless)
        {
            RestlessBot.Install(options.Seed ?? 1);
        }
        else if (options.Autoplay)
        {
            AutoplayBot.Install(quitWhenDone: true);
        }

        bool undriven = options.Frames is null && !options.Autoplay && !options.Restless && beforeFrame is null;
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
    }
}
