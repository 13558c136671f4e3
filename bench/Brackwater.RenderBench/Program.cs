using System.Diagnostics;
using System.Globalization;
using Brackwater.Engine;
using Brackwater.Engine.Raylib;
using Brackwater.Engine.Rendering;

namespace Brackwater.RenderBench;

/// <summary>
/// Looks at and measures the renderer in a real window:
///   demo [--quality N] [--frames N] [--screenshot FILE]   the demo scene
///   ui [--frames N] --screenshot FILE                       every widget of the UI theme, saved as a picture
///   bench [--frames N] [--columns N] [--rows N]            frame time per quality level vs a bare raylib loop
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "demo";
        int quality = IntArg(args, "--quality", 2);
        int frames = IntArg(args, "--frames", mode == "bench" ? 600 : 0);
        string? shot = StringArg(args, "--screenshot");
        return mode switch
        {
            "demo" => Demo(quality, frames, shot),
            "bench" => Bench(frames, IntArg(args, "--columns", 20), IntArg(args, "--rows", 15)),
            "ui" when shot is not null => Ui(frames > 0 ? frames : 30, shot),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Brackwater.RenderBench demo [--quality N] [--frames N] [--screenshot FILE] | ui [--frames N] --screenshot FILE | bench [--frames N] [--columns N] [--rows N]");
        return 2;
    }

    private static int Demo(int quality, int frames, string? shot)
    {
        Runtime.Reset();
        QualitySettings.SetQualityLevel(quality);
        RenderDemo.Load();
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Frames = frames > 0 ? frames : null,
            ScreenshotPath = shot,
            FixedDelta = shot is null ? null : 1f / 60f,
            SavePrefsOnExit = false,
        });
        long allocStart = 0;
        int measuredFrom = 0;
        host.BeforeStep += () =>
        {
            if (host.FramesRun == 60)
            {
                measuredFrom = host.FramesRun;
                allocStart = GC.GetAllocatedBytesForCurrentThread();
            }
        };
        host.Closing += () =>
        {
            if (measuredFrom > 0 && host.FramesRun > measuredFrom)
            {
                double perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocStart) / (double)(host.FramesRun - measuredFrom);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"alloc: {perFrame:0.0} bytes per frame after warm-up"));
            }

            var s = host.Renderer.Stats;
            Console.WriteLine($"render: drawn {s.MeshesDrawn} culled {s.MeshesCulled} transparent {s.TransparentDrawn} casters {s.ShadowCasters} lines {s.Lines} particles {s.Particles} shadows {s.Shadows} post {s.PostProcessing}");
        };
        return host.Run();
    }

    private static int Ui(int frames, string shot)
    {
        Runtime.Reset();
        UiDemo.RunWindow(shot, frames);
        return 0;
    }

    /// <summary>
    /// Two rounds of: the bare loop, then each quality level, all on the same window and scene.
    /// The best of the two rounds is kept, which takes out most of the noise of a shared machine.
    /// </summary>
    private static int Bench(int frames, int columns, int rows)
    {
        const int Warmup = 60;
        const int Rounds = 2;
        using var host = new RaylibHost(new RaylibHostOptions { Uncapped = true, SavePrefsOnExit = false });
        host.Open();
        var best = new double[4];
        var submit = new double[4];
        Array.Fill(best, double.MaxValue);
        Array.Fill(submit, double.MaxValue);
        var stats = new string[3];
        for (int round = 0; round < Rounds; round++)
        {
            LoadField(columns, rows);
            best[3] = Math.Min(best[3], BareMeshLoop.Run(frames, out double bareSubmit, Warmup));
            submit[3] = Math.Min(submit[3], bareSubmit);
            for (int level = 0; level < 3; level++)
            {
                LoadField(columns, rows);
                QualitySettings.SetQualityLevel(level);
                host.Options.Frames = Warmup;
                host.Run();
                host.Options.Frames = frames;
                double submitted = 0;
                void Sum(int w, int h) => submitted += host.Renderer.Stats.SubmitMicroseconds;
                host.DrawOverlay += Sum;
                var clock = Stopwatch.StartNew();
                host.Run();
                host.DrawOverlay -= Sum;
                submit[level] = Math.Min(submit[level], submitted / frames);
                best[level] = Math.Min(best[level], clock.Elapsed.TotalMicroseconds / frames);
                var s = host.Renderer.Stats;
                stats[level] = $"drawn {s.MeshesDrawn}, culled {s.MeshesCulled}, shadow casters {s.ShadowCasters}, shadows {s.Shadows}, post {s.PostProcessing}";
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene: {columns * rows} meshes + ground, 1280x720, best of {Rounds} runs of {frames} frames"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare raylib loop, same meshes and shader: {best[3]:0} us/frame ({1e6 / best[3]:0.0} fps), issuing draws {submit[3]:0} us"));
        for (int level = 0; level < 3; level++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"quality {level} \"{QualitySettings.Levels[level].Name}\": {best[level]:0} us/frame ({1e6 / best[level]:0.0} fps), ratio to bare {best[level] / best[3]:0.00}; issuing draws {submit[level]:0} us, ratio {submit[level] / submit[3]:0.00}; {stats[level]}"));
        }

        return 0;
    }

    private static void LoadField(int columns, int rows)
    {
        Runtime.Reset();
        SceneManager.AddSource(new CodeSceneSource().Add("Field", b => RenderDemo.BuildField(b, columns, rows)));
        SceneManager.LoadScene("Field");
        Runtime.Step(1f / 60f);
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        var s = StringArg(args, name);
        return s is not null && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    private static string? StringArg(string[] args, string name)
    {
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == name)
            {
                return args[i + 1];
            }
        }

        return null;
    }
}
