using System.Diagnostics;

/// <summary>
/// Opens web addresses in the desktop's browser. Only absolute http and https addresses pass;
/// anything else (script or file addresses, relative or malformed text) is logged and ignored.
/// The address reaches the opener program as one argument, never through a command shell.
/// </summary>
public static class LinkOpener
{
    private static readonly WorldLocal<Action<string>> LocalLauncher = new();

    /// <summary>Replaces the real launch (tests, headless runs) in the current world; given the checked address.</summary>
    public static Action<string>? Launcher
    {
        get => LocalLauncher.Value;
        set => LocalLauncher.Value = value;
    }

    /// <summary>Whether <paramref name="address"/> is an absolute http or https address with a host and no hidden characters.</summary>
    public static bool IsSafe(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || address.Length > 2048)
        {
            return false;
        }

        foreach (char c in address)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                return false;
            }
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            return false;
        }

        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host)
            && string.IsNullOrEmpty(uri.UserInfo);
    }

    /// <summary>Opens the address when it is safe; returns whether it was handed to the browser.</summary>
    public static bool Open(string? address)
    {
        if (!IsSafe(address))
        {
            Log.Warning("not opening the link '" + address + "': only http and https addresses are opened");
            return false;
        }

        if (Launcher is { } launch)
        {
            launch(address!);
            return true;
        }

        if (Runtime.IsHeadless)
        {
            Log.Info("link " + address + " (not opened: no window)");
            return true;
        }

        try
        {
            using var process = Process.Start(StartInfo(address!));
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning("the browser could not be started for " + address + ": " + e.Message);
            return false;
        }
    }

    private static ProcessStartInfo StartInfo(string address)
    {
        if (OperatingSystem.IsWindows())
        {
            // The system's own handler for web addresses; a checked address cannot carry a second command.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }

        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }
}
