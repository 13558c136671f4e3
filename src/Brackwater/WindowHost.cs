namespace Brackwater;

/// <summary>Runs the game in a desktop window.</summary>
internal static class WindowHost
{
    public static int Run(HostOptions options)
    {
        _ = options;
        Console.Error.WriteLine("error: this build has no window backend yet; run with --headless");
        return 1;
    }
}
