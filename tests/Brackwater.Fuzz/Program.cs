/*
 * Reads the command line as option and value pairs, makes a run directory named after the process
 * id, then hands control either to the kill probe or to the chosen fuzz targets, one after another
 * with the same case count, seed and context. The exit code is 2 for bad arguments or an unknown
 * target, 1 when a summary counted crashes or hangs, and 0 otherwise. The run directory is deleted
 * in the finally block, so nothing in it outlives a normal exit.
 */
using System.Globalization;
using Brackwater.Engine;
using Brackwater.Engine.Content;

namespace Brackwater.Fuzz;

/// <summary>
/// The long fuzz run: --target NAME|all --cases N --seed S [--work DIR], one summary line per
/// target; --kill-probe N kills a writer N times during writes and sums up what survived.
/// </summary>
internal static class Program
{
    private const string Usage = "usage: Brackwater.Fuzz [--target NAME|all] [--cases N] [--seed S] [--work DIR] | --kill-probe N [--seed S] [--work DIR]";

    public static int Main(string[] args)
    {
        // Must be matched before the pair loop, which has no such option and would answer with the
        // usage text. This mode works in the directory it is given and makes no run directory.
        if (args is ["--write-loop", var loopDir])
        {
            return KillProbe.WriteLoop(loopDir);
        }

        string target = "all";
        int cases = 10_000;
        int seed = 1;
        int kills = 0;
        string work = Path.GetTempPath();
        for (int i = 0; i < args.Length; i += 2)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            // A trailing option without a value gives null and fails here. NumberStyles.None
            // refuses signs and spaces, so "-5" cases is an error, while a seed may be negative.
            bool ok = value is not null && args[i] switch
            {
                "--target" => Take(value, out target),
                "--cases" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out cases) && cases > 0,
                "--seed" => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed),
                "--kill-probe" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out kills) && kills > 0,
                "--work" => Take(value, out work),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"error: bad argument '{args[i]}'");
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }

        var runDir = Path.Combine(Path.GetFullPath(work), "brackwater-fuzz-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(runDir);
        try
        {
            if (kills > 0)
            {
                Console.WriteLine(KillProbe.Run(kills, seed, runDir));
                return 0;
            }

            var chosen = FuzzTargets.All.Where(t => target == "all" || t.Name == target).ToList();
            if (chosen.Count == 0)
            {
                Console.Error.WriteLine($"error: no target '{target}'; there are: {string.Join(", ", FuzzTargets.All.Select(t => t.Name))}, all");
                return 2;
            }

            var context = new FuzzContext(runDir, Path.Combine(AppContext.BaseDirectory, "seeds"), ContentPaths.Locate());
            int faults = 0;
            foreach (var t in chosen)
            {
                var summary = t.Run(cases, seed, context);
                Log.RestoreConsole();
                Console.WriteLine(summary.Line());
                faults += summary.Crashes + summary.Hangs;
            }

            return faults == 0 ? 0 : 1;
        }
        finally
        {
            Log.RestoreConsole();
            if (Directory.Exists(runDir))
            {
                Directory.Delete(runDir, recursive: true);
            }
        }
    }

    /// <summary>
    /// Refuses an empty value, so an empty --work or --target ends in the usage error just as a bad
    /// number does.
    /// </summary>
    private static bool Take(string value, out string into)
    {
        into = value;
        return value.Length > 0;
    }
}
