namespace Brackwater.Engine;

/// <summary>
/// The engine log. Every line goes to one sink (standard output by default) with a
/// prefix that says what kind of line it is: "log: ", "warning: ", "error: ", "analytics: ".
/// </summary>
public static class Log
{
#pragma warning disable RS0030 // the log is the one writer to standard output
    private static Action<string> _sink = Console.Out.WriteLine;
#pragma warning restore RS0030
    private static List<string>? _captured;

    /// <summary>Number of error lines written since the last reset.</summary>
    public static int ErrorCount { get; private set; }

    public static void Info(string message) => Write("log: ", message);

    public static void Warning(string message) => Write("warning: ", message);

    public static void Error(string message)
    {
        ErrorCount++;
        Write("error: ", message);
    }

    public static void Error(Exception exception, string context)
    {
        ErrorCount++;
        Write("error: ", context + ": " + exception.GetType().Name + ": " + exception.Message + Environment.NewLine + exception.StackTrace);
    }

    public static void Analytics(string text) => Write("analytics: ", text);

    /// <summary>Writes a line that already carries its own prefix (stats and similar host lines).</summary>
    public static void Raw(string line) => Emit(line);

    /// <summary>Routes lines to a new sink; returns the previous one.</summary>
    public static Action<string> SetSink(Action<string> sink)
    {
        var old = _sink;
        _sink = sink;
        return old;
    }

    /// <summary>Starts keeping every line in memory as well (tests read them back).</summary>
    public static List<string> Capture(bool echo = false)
    {
        _captured = new List<string>();
        if (!echo)
        {
            _sink = static _ => { };
        }

        return _captured;
    }

    internal static void Reset()
    {
        ErrorCount = 0;
    }

    public static void RestoreConsole()
    {
        _captured = null;
#pragma warning disable RS0030 // the log is the one writer to standard output
        _sink = Console.Out.WriteLine;
#pragma warning restore RS0030
    }

    private static void Write(string prefix, string message) => Emit(prefix + message);

    private static void Emit(string line)
    {
        _captured?.Add(line);
        _sink(line);
    }
}
