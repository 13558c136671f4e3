using BenchmarkDotNet.Running;

namespace Brackwater.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // `crowd N FRAMES`: the crowd frame in a plain loop, for a sampling profiler to watch.
        if (args.Length == 3 && args[0] == "crowd")
        {
            var crowd = new CrowdBenchmarks { Walkers = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) };
            crowd.Setup();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int frames = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
            for (int i = 0; i < frames; i++)
            {
                crowd.CrowdFrame();
            }

            Console.WriteLine($"crowd: walkers={crowd.Walkers} frames={frames} frame_us={clock.Elapsed.TotalMicroseconds / frames:0.0}");
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
