using Brackwater.Autoplay;
using Brackwater.Engine;

namespace Brackwater;

/// <summary>Runs the game without a window, one fixed 1/60 s frame after another.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Runs until the frame limit or until the game quits; returns the process exit code.</summary>
    public static int Run(HostOptions options, Action? beforeFrame = null)
    {
        var stats = options.Stats ? new FrameStats(options.AllocReport) : null;
        if (options.Autoplay)
        {
            AutoplayBot.Install(quitWhenDone: true);
        }

        int limit = options.Frames ?? int.MaxValue;
        for (int frame = 0; frame < limit && !Runtime.QuitRequested; frame++)
        {
            beforeFrame?.Invoke();
            stats?.BeforeFrame();
            Runtime.Step(FrameTime);
            stats?.AfterFrame();
        }

        stats?.Report();

        return GameBoot.ReportFailure();
    }
}
