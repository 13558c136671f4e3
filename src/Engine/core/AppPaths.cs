namespace Brackwater.Engine;

/// <summary>Folders the game may write to. The host sets them at start-up.</summary>
public static class AppPaths
{
    private static string? _persistentData;

    /// <summary>
    /// The per-application writable folder that survives restarts (preferences and save file).
    /// Until the host sets it, a folder under the system's temp directory.
    /// </summary>
    public static string PersistentData
    {
        get => _persistentData ??= Path.Combine(Path.GetTempPath(), "brackwater-data");
        set => _persistentData = value;
    }
}
