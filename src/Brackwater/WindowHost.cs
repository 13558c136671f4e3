using Brackwater.Autoplay;
using Brackwater.Engine;
using Brackwater.Engine.Raylib;
using Brackwater.Engine.Raylib.UI;

namespace Brackwater;

/// <summary>Runs the game in a desktop window through the Raylib backend.</summary>
internal static class WindowHost
{
    /// <summary>Runs until the window closes, the frame limit or the game quits; <paramref name="afterFrame"/> runs after each engine step.</summary>
    public static int Run(HostOptions options, Action? afterFrame = null)
    {
        var hostOptions = new RaylibHostOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            ScreenshotEvery = options.ScreenshotEvery,
            ScreenshotFolder = options.ScreenshotFolder,

            // A screenshot run steps a fixed frame so the pictures are the same on every machine.
            FixedDelta = options.Screenshot is not null || options.ScreenshotEvery is not null ? 1f / 60f : null,
        };
        // The themes are long to make; a worker makes them while the window opens and the first
        // scenes load, so the menu and the first level start their music without a pause.
        _ = Task.Run(static () =>
        {
            Brackwater.Engine.Audio.AudioSynth.MenuTheme().Prepare();
            Brackwater.Engine.Audio.AudioSynth.LevelTheme().Prepare();
        });
        try
        {
            using var host = new RaylibHost(hostOptions);
            host.Open();
            host.Renderer.DrawSkinnedAsBaked = options.SkinOnCpu;
            host.DrawOverlay += UiPainter.Draw;

            // The bot replaces the window's devices as the input provider, so it goes in after the host opened.
            if (options.Restless)
            {
                RestlessBot.Install(options.Seed ?? 1, quitWhenDone: options.Screenshot is null);
            }
            else if (options.Autoplay)
            {
                AutoplayBot.Install(quitWhenDone: options.Screenshot is null);
            }

            // Pointer hits in the first frame after a resize need the new size before the step.
            host.BeforeStep += () =>
            {
                Brackwater.Engine.UI.Canvas.ScreenSize = host.WindowSize;
                Runtime.InBackground = host.IsMinimized;
            };
            var stats = options.Stats ? new FrameStats(options.AllocReport) : null;
            int code = host.Run(dt =>
            {
                stats?.BeforeFrame();
                Runtime.Step(dt);
                stats?.AfterFrame();
                afterFrame?.Invoke();
            });
            stats?.Report();

            UiPainter.Unload();
            return GameBoot.Failure is null ? code : GameBoot.ReportFailure();
        }
        catch (InvalidOperationException e) when (e.Message.StartsWith("could not open a window", StringComparison.Ordinal))
        {
#pragma warning disable RS0030 // a window that cannot open is the executable's closing error, told on standard error with its exit code
            Console.Error.WriteLine("error: " + e.Message + "; run with --headless to play without a window");
#pragma warning restore RS0030
            return 1;
        }
    }
}
