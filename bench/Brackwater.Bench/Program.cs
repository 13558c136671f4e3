using BenchmarkDotNet.Running;

namespace Brackwater.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // `crowd N FRAMES [skinned]`: the crowd frame in a plain loop, for a sampling profiler to watch.
        if (args.Length is 3 or 4 && args[0] == "crowd")
        {
            var crowd = new CrowdBenchmarks { Walkers = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), Skinned = args.Length == 4 && args[3] == "skinned" };
            crowd.Setup();
            int frames = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
            for (int i = 0; i < frames / 2; i++)
            {
                crowd.CrowdFrame();
            }

            // Processor time as well as wall time: on a busy machine the first is the steadier figure.
            // The frames also run in ten equal chunks, whose median and fastest wall times shrug off
            // the moments another process held the core.
            var process = System.Diagnostics.Process.GetCurrentProcess();
            var cpu = process.TotalProcessorTime;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var chunks = new double[10];
            int perChunk = Math.Max(1, frames / chunks.Length);
            for (int c = 0; c < chunks.Length; c++)
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int i = 0; i < perChunk; i++)
                {
                    crowd.CrowdFrame();
                }

                chunks[c] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds / perChunk;
            }

            int ran = perChunk * chunks.Length;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            process.Refresh();
            double cpuUs = (process.TotalProcessorTime - cpu).TotalMicroseconds / ran;
            Array.Sort(chunks);
            Console.WriteLine($"crowd: walkers={crowd.Walkers} skinned={crowd.Skinned} frames={ran} frame_us={clock.Elapsed.TotalMicroseconds / ran:0.0} cpu_us={cpuUs:0.0} chunk_median_us={(chunks[4] + chunks[5]) / 2:0.0} chunk_min_us={chunks[0]:0.0} bytes_per_frame={(double)bytes / ran:0.0}");
            return;
        }

        // `animator EVALUATIONS`: the heroine's animator evaluated mid-run in a plain loop.
        if (args.Length == 2 && args[0] == "animator")
        {
            var animator = new AnimatorBenchmarks();
            animator.Setup();
            int evaluations = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < evaluations; i++)
            {
                animator.HeroineEvaluate();
            }

            Console.WriteLine($"animator: evaluations={evaluations} evaluate_ns={clock.Elapsed.TotalNanoseconds / evaluations:0}");
            return;
        }

        // `chase N FRAMES`: the chasing crowd in a plain loop, with its longest stand-still.
        if (args.Length == 3 && args[0] == "chase")
        {
            var chase = new ChaseBenchmarks { Chasers = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) };
            chase.Setup();
            int frames = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                chase.ChaseFrame();
            }

            Console.WriteLine($"chase: chasers={chase.Chasers} frames={frames} frame_us={clock.Elapsed.TotalMicroseconds / frames:0.0} longest_stuck_s={chase.LongestStuck:0.00}");
            return;
        }

        // `brawl N FRAMES`: opponents chasing and striking the heroine, in a plain loop.
        if (args.Length == 3 && args[0] == "brawl")
        {
            var brawl = new BrawlBenchmarks { Opponents = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) };
            brawl.Setup();
            int frames = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                brawl.BrawlFrame();
            }

            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.WriteLine($"brawl: opponents={brawl.Opponents} frames={frames} frame_us={clock.Elapsed.TotalMicroseconds / frames:0.0} bytes_per_frame={(double)bytes / frames:0.0} hits_taken={brawl.HitsTaken}");
            return;
        }

        // `bake BAKES`: every cast member posed mid-walk, its vertex count and the cost of baking it whole.
        if (args.Length == 2 && args[0] == "bake")
        {
            CastBake.Run(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
