/*
 * Runs one of several rendering jobs, chosen by the first argument, and returns the process exit
 * code. The measuring modes share a pattern: one uncapped window stays open throughout, the scene
 * is loaded afresh for each variant, a short run warms it up, and a second run of the same host is
 * timed. Each figure keeps its minimum over the rounds, since other work on the machine can only
 * add time. Variants take turns within a round, so a slow spell does not fall on one of them
 * alone. Results go to the console, and the skin and cast modes can finish with a screenshot.
 */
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
///   skin [--frames N] [--rounds N] [--screenshot FILE]      frame time with 1, 10 and 30 bending figures: rigid, GPU-skinned, CPU-baked
///   cast [--frames N] [--rounds N] [--count N] [--screenshot FILE]
///                                                           frame time with 1, 10 and 30 (or N) walking characters: skinned against rigid pieces
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // No arguments at all means the demo.
        string mode = args.Length > 0 ? args[0] : "demo";
        int quality = IntArg(args, "--quality", 2);
        // Zero stands for "not given" in the modes that do not measure: Demo then passes no frame
        // limit and Ui falls back to 30.
        int frames = IntArg(args, "--frames", mode is "bench" or "skin" or "cast" ? 600 : 0);
        string? shot = StringArg(args, "--screenshot");
        // The ui mode exists to save a picture, so without --screenshot it fails its guard and
        // ends in the usage text with exit code 2, like an unknown mode.
        return mode switch
        {
            "demo" => Demo(quality, frames, shot),
            "bench" => Bench(frames, IntArg(args, "--columns", 20), IntArg(args, "--rows", 15)),
            "ui" when shot is not null => Ui(frames > 0 ? frames : 30, shot),
            "skin" => SkinBench(frames, IntArg(args, "--rounds", 2), shot),
            "cast" => CastBench(frames, IntArg(args, "--rounds", 2), shot, IntArg(args, "--count", 0)),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Brackwater.RenderBench demo [--quality N] [--frames N] [--screenshot FILE] | ui [--frames N] --screenshot FILE | bench [--frames N] [--columns N] [--rows N] | skin [--frames N] [--rounds N] [--screenshot FILE] | cast [--frames N] [--rounds N] [--count N] [--screenshot FILE]");
        return 2;
    }

    private static int Demo(int quality, int frames, string? shot)
    {
        Runtime.Reset();
        QualitySettings.SetQualityLevel(quality);
        RenderDemo.Load();
        // For a screenshot each frame advances the scene by exactly 1/60 s, so what the picture
        // shows does not depend on how fast the machine draws.
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Frames = frames > 0 ? frames : null,
            ScreenshotPath = shot,
            FixedDelta = shot is null ? null : 1f / 60f,
            SavePrefsOnExit = false,
        });
        long allocStart = 0;
        int measuredFrom = 0;
        // Counting starts at frame 60, leaving start-up allocations out. The counter belongs to
        // the current thread, so both handlers have to run on the same one.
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
            // A run that ends by frame 60 has nothing to average and prints no allocation line.
            // One of 600 frames divides by 540.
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
        // Opened by hand because the bare loop is the first to draw, before any host.Run.
        host.Open();
        // Slots 0 to 2 are the quality levels and slot 3 is the bare loop. Starting from MaxValue
        // lets the first round always win the minimum.
        var best = new double[4];
        var submit = new double[4];
        Array.Fill(best, double.MaxValue);
        Array.Fill(submit, double.MaxValue);
        var stats = new string[3];
        for (int round = 0; round < Rounds; round++)
        {
            // The bare loop steps no engine frame of its own, so the scene must be fully loaded
            // and stepped here before its snapshot is taken.
            LoadField(columns, rows);
            best[3] = Math.Min(best[3], BareMeshLoop.Run(frames, out double bareSubmit, Warmup));
            submit[3] = Math.Min(submit[3], bareSubmit);
            for (int level = 0; level < 3; level++)
            {
                LoadField(columns, rows);
                QualitySettings.SetQualityLevel(level);
                // The same host runs twice: first for the warm-up, unmeasured, then for the frames
                // that count.
                host.Options.Frames = Warmup;
                host.Run();
                host.Options.Frames = frames;
                double submitted = 0;
                void Sum(int w, int h) => submitted += host.Renderer.Stats.SubmitMicroseconds;
                // Adds up the submit time of each drawn frame. It is attached after the warm-up
                // and removed before the next level, or later runs would add to this total.
                host.DrawOverlay += Sum;
                var clock = Stopwatch.StartNew();
                host.Run();
                host.DrawOverlay -= Sum;
                // The two minimums are taken separately, so the best submit time and the best
                // frame time may come from different rounds.
                submit[level] = Math.Min(submit[level], submitted / frames);
                best[level] = Math.Min(best[level], clock.Elapsed.TotalMicroseconds / frames);
                var s = host.Renderer.Stats;
                stats[level] = $"drawn {s.MeshesDrawn}, culled {s.MeshesCulled}, shadow casters {s.ShadowCasters}, shadows {s.Shadows}, post {s.PostProcessing}";
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene: {columns * rows} meshes + ground, 1280x720, best of {Rounds} runs of {frames} frames"));
        // A million microseconds make a second, so 500 us per frame prints as 2000 fps.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare raylib loop, same meshes and shader: {best[3]:0} us/frame ({1e6 / best[3]:0.0} fps), issuing draws {submit[3]:0} us"));
        for (int level = 0; level < 3; level++)
        {
            // Ratios are against slot 3: 750 us beside a bare 500 us prints 1.50. The drawing
            // counts come from the last frame of the last round.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"quality {level} \"{QualitySettings.Levels[level].Name}\": {best[level]:0} us/frame ({1e6 / best[level]:0.0} fps), ratio to bare {best[level] / best[3]:0.00}; issuing draws {submit[level]:0} us, ratio {submit[level] / submit[3]:0.00}; {stats[level]}"));
        }

        return 0;
    }

    /// <summary>
    /// For 1, 10 and 30 figures: the same tube drawn rigid, bent on the GPU, and baked on the
    /// CPU every frame, at the default quality; best of two rounds.
    /// </summary>
    private static int SkinBench(int frames, int rounds, string? shot)
    {
        const int Warmup = 60;
        int roundCount = Math.Max(1, rounds);
        int[] counts = [1, 10, 30];
        // The order is the second index of the result tables, and the m > 0 and m == 2 tests below
        // depend on it.
        string[] modes = ["rigid", "GPU-skinned", "CPU-baked"];
        var best = new double[counts.Length, modes.Length];
        var submit = new double[counts.Length, modes.Length];
        for (int c = 0; c < counts.Length; c++)
        {
            for (int m = 0; m < modes.Length; m++)
            {
                best[c, m] = double.MaxValue;
                submit[c, m] = double.MaxValue;
            }
        }

        using var host = new RaylibHost(new RaylibHostOptions { Uncapped = true, SavePrefsOnExit = false });
        host.Open();
        for (int round = 0; round < roundCount; round++)
        {
            for (int c = 0; c < counts.Length; c++)
            {
                for (int m = 0; m < modes.Length; m++)
                {
                    Runtime.Reset();
                    // Locals of this iteration, so the scene-building lambda captures this
                    // variant's own values.
                    int count = counts[c];
                    bool skinned = m > 0;
                    SceneManager.AddSource(new CodeSceneSource().Add("Figures", b => SkinDemo.BuildFigures(b, count, skinned)));
                    SceneManager.LoadScene("Figures");
                    Runtime.Step(1f / 60f);
                    // Set for every variant, since the renderer is shared and would otherwise
                    // carry the baked setting over into the next one.
                    host.Renderer.DrawSkinnedAsBaked = m == 2;
                    host.Options.Frames = Warmup;
                    host.Run();
                    host.Options.Frames = frames;
                    double submitted = 0;
                    void Sum(int w, int h) => submitted += host.Renderer.Stats.SubmitMicroseconds;
                    host.DrawOverlay += Sum;
                    var clock = Stopwatch.StartNew();
                    host.Run();
                    host.DrawOverlay -= Sum;
                    best[c, m] = Math.Min(best[c, m], clock.Elapsed.TotalMicroseconds / frames);
                    submit[c, m] = Math.Min(submit[c, m], submitted / frames);
                }
            }
        }

        // A tube is generated here only to read off its vertex count for the heading.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"figures of {Primitives.SkinnedTube("figure", 4, 1.6f, 0.2f, 125, 40).Vertices.Length} vertices on 4 bones, 1280x720, quality {QualitySettings.Level}, best of {roundCount} runs of {frames} frames"));
        for (int c = 0; c < counts.Length; c++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{counts[c],2} figures: rigid {best[c, 0]:0} us/frame, GPU-skinned {best[c, 1]:0} us/frame ({best[c, 1] / best[c, 0]:0.00}x), CPU-baked {best[c, 2]:0} us/frame ({best[c, 2] / best[c, 0]:0.00}x); issuing the draws {submit[c, 0]:0} / {submit[c, 1]:0} / {submit[c, 2]:0} us"));
        }

        if (shot is not null)
        {
            Runtime.Reset();
            SceneManager.AddSource(new CodeSceneSource().Add("Figures", b => SkinDemo.BuildFigures(b, 30, true)));
            SceneManager.LoadScene("Figures");
            // The last measured variant was the baked one and left this switched on.
            host.Renderer.DrawSkinnedAsBaked = false;
            host.Options.Frames = 90;
            // Set only now, so no measured run pays for saving a picture.
            host.Options.ScreenshotPath = shot;
            host.Run();
        }

        return 0;
    }

    /// <summary>
    /// For 1, 10 and 30 walking characters of the game's cast: rigid pieces against skinned
    /// bodies and clothes, at the default quality; best of two rounds, plus one bake of a
    /// dressed character.
    /// </summary>
    private static int CastBench(int frames, int rounds, string? shot, int onlyCount)
    {
        const int Warmup = 60;
        // A positive --count replaces the usual three sizes with that single one.
        int[] counts = onlyCount > 0 ? [onlyCount] : [1, 10, 30];
        var best = new double[counts.Length, 2];
        var cpu = new double[counts.Length, 2];
        var drawn = new string[counts.Length, 2];
        for (int c = 0; c < counts.Length; c++)
        {
            best[c, 0] = best[c, 1] = double.MaxValue;
            cpu[c, 0] = cpu[c, 1] = double.MaxValue;
        }

        var process = Process.GetCurrentProcess();
        using var host = new RaylibHost(new RaylibHostOptions { Uncapped = true, SavePrefsOnExit = false });
        host.Open();
        for (int round = 0; round < Math.Max(1, rounds); round++)
        {
            for (int c = 0; c < counts.Length; c++)
            {
                for (int m = 0; m < 2; m++)
                {
                    // Column 0 holds the rigid pieces and column 1 the skinned bodies, in all
                    // three tables.
                    LoadCast(counts[c], skinned: m == 1);
                    host.Options.Frames = Warmup;
                    host.Run();
                    host.Options.Frames = frames;
                    // Processor time of every thread (the software GL driver's too): on a busy
                    // machine it moves far less than wall time, which also counts waiting for a core.
                    process.Refresh();
                    var cpuBefore = process.TotalProcessorTime;
                    var clock = Stopwatch.StartNew();
                    host.Run();
                    best[c, m] = Math.Min(best[c, m], clock.Elapsed.TotalMicroseconds / frames);
                    // Process can hold on to values it has already read; refreshing drops them, so
                    // the difference covers the whole run.
                    process.Refresh();
                    // Threads add up here, so this can exceed the wall time: two threads busy for
                    // 1000 us count as 2000.
                    cpu[c, m] = Math.Min(cpu[c, m], (process.TotalProcessorTime - cpuBefore).TotalMicroseconds / frames);
                    var s = host.Renderer.Stats;
                    drawn[c, m] = $"{s.MeshesDrawn} drawn ({s.SkinnedDrawn} skinned), {s.ShadowCasters} shadow casters, {s.BoneUploads} bone uploads";
                }
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"walking cast, 1280x720, quality {QualitySettings.Level}, best of {Math.Max(1, rounds)} runs of {frames} frames"));
        for (int c = 0; c < counts.Length; c++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{counts[c],2} characters: rigid pieces {best[c, 0]:0} us/frame, skinned {best[c, 1]:0} us/frame ({best[c, 1] / best[c, 0]:0.00}x); processor time rigid {cpu[c, 0]:0} us/frame, skinned {cpu[c, 1]:0} us/frame ({cpu[c, 1] / cpu[c, 0]:0.00}x); per frame rigid {drawn[c, 0]}, skinned {drawn[c, 1]}"));
        }

        // A cast of one is the first look in the list, so the same character is baked every time.
        LoadCast(1, skinned: true);
        var skins = Objects.FindAll<SkinnedMeshRenderer>();
        var baked = new Mesh("baked");
        int vertices = 0;
        foreach (var s in skins)
        {
            // Baking each mesh once while counting vertices also warms up the code and the target
            // mesh before the clock starts. Every skin must have a mesh here.
            s.BakeMesh(baked);
            vertices += s.Mesh!.Vertices.Length;
        }

        const int Bakes = 200;
        var bakeClock = Stopwatch.StartNew();
        for (int i = 0; i < Bakes; i++)
        {
            foreach (var s in skins)
            {
                // All skins bake into the same target, each overwriting the last, because only the
                // time matters.
                s.BakeMesh(baked);
            }
        }

        // Divided by the rounds of baking and not by the number of meshes, so the figure is for
        // the whole character.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"one dressed character ({skins.Count} skinned meshes, {vertices} vertices): BakeMesh of all of them {bakeClock.Elapsed.TotalMicroseconds / Bakes:0} us"));
        if (shot is not null)
        {
            // The picture always shows 30 characters, whatever --count says.
            LoadCast(30, skinned: true);
            host.Options.Frames = 90;
            host.Options.ScreenshotPath = shot;
            host.Run();
        }

        return 0;
    }

    private static void LoadCast(int count, bool skinned)
    {
        // The reset comes first, so that the new source and scene start from a cleared runtime.
        // One step then runs before any caller measures or searches the scene.
        Runtime.Reset();
        SceneManager.AddSource(new CodeSceneSource().Add("Cast", b => CastDemo.BuildCast(b, count, skinned)));
        SceneManager.LoadScene("Cast");
        Runtime.Step(1f / 60f);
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
        // A missing or unreadable number quietly becomes the fallback. In "bench --frames --rows
        // 5" the value found for --frames is "--rows", so it stays at 600.
        return s is not null && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    private static string? StringArg(string[] args, string name)
    {
        // Stops one short of the end, so a name in last place has no value and yields null. If a
        // name is repeated, its first use wins.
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
