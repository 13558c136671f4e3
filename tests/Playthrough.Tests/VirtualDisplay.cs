using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brackwater.Playthrough.Tests;

/// <summary>
/// A virtual X display of its own for the window tests, with xdotool to press keys on the
/// game's window as a person would. The native environment's DISPLAY points at it while it
/// lives, so the window opens there and never on a developer's desktop.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;
    private readonly string? _previousDisplay;

    public VirtualDisplay()
    {
        if (MissingTools is not null)
        {
            return;
        }

        // -displayfd picks a free display and writes its number once the server takes clients.
        _server = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
        {
            throw new InvalidOperationException("Xvfb did not start a display");
        }

        Name = ":" + number.Result.Trim();
        _previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(Name);
    }

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? MissingTools { get; } = FindMissing();

    /// <summary>The display's name, ":N".</summary>
    public string Name { get; } = string.Empty;

    /// <summary>Focuses the game's window and presses a key on it (down, a fifth of a second, up).</summary>
    public Task PressOnWindow(string title, string key) => RunOnWindow(title, "keydown " + key, "sleep 0.2", "keyup " + key);

    /// <summary>
    /// Focuses the game's window, then runs xdotool commands one after another ("keydown w",
    /// "mousemove_relative 30 0"); "sleep S" waits S seconds between them.
    /// </summary>
    public Task RunOnWindow(string title, params string[] commands) => Task.Run(() =>
    {
        Run("search", "--sync", "--name", title, "windowfocus", "--sync");
        foreach (var command in commands)
        {
            var words = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words[0] == "sleep")
            {
                Thread.Sleep(TimeSpan.FromSeconds(double.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture)));
            }
            else
            {
                Run(words);
            }
        }
    });

    public void Dispose()
    {
        if (_server is null)
        {
            return;
        }

        SetDisplay(_previousDisplay);
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }

        _server.Dispose();
    }

    private void Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = Name;
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20000) || p.ExitCode != 0)
        {
            throw new InvalidOperationException("xdotool " + string.Join(' ', args) + " failed: " + p.StandardError.ReadToEnd());
        }
    }

    private static string? FindMissing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "window tests need Linux with Xvfb and xdotool";
        }

        var missing = new List<string>();
        foreach (var tool in new[] { "Xvfb", "xdotool" })
        {
            if (!OnPath(tool))
            {
                missing.Add(tool);
            }
        }

        return missing.Count == 0 ? null : "window tests skipped: " + string.Join(" and ", missing) + " not found (apt-get install xvfb xdotool)";
    }

    private static bool OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, tool)))
            {
                return true;
            }
        }

        return false;
    }

    // The window library reads the native environment, which the runtime's own copy does not reach.
    private static void SetDisplay(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (display is null)
        {
            _ = unsetenv("DISPLAY");
        }
        else
        {
            _ = setenv("DISPLAY", display, 1);
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);
}
