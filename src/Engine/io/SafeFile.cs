namespace Brackwater.Engine.IO;

/// <summary>
/// Crash-safe file replacement: write a temp file in the same folder, flush it to disk,
/// read it back and check it, keep the previous file as a backup, then rename into place.
/// Whatever moment a crash hits, the target is either the old file or the new one.
/// </summary>
public static class SafeFile
{
    /// <summary>Test hook: called with a step name before each step; throwing stops the write there.</summary>
    internal static Action<string>? StepHook;

    public static string BackupPath(string path) => path + ".bak";

    public static string TempPath(string path) => path + ".tmp";

    /// <summary>Writes the bytes; <paramref name="verify"/> checks what was read back. Throws IOException on failure.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Func<byte[], bool>? verify = null)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var tmp = TempPath(path);
        Step("write-temp");
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            Step("flush-temp");
            fs.Flush(flushToDisk: true);
        }

        Step("verify-temp");
        var back = File.ReadAllBytes(tmp);
        if (!back.AsSpan().SequenceEqual(bytes) || (verify is not null && !verify(back)))
        {
            TryDelete(tmp);
            throw new IOException($"the file written to '{tmp}' did not read back correctly");
        }

        // An unreadable file (already kept aside by its reader) must not replace a good backup.
        if (File.Exists(path) && (verify is null || verify(File.ReadAllBytes(path))))
        {
            Step("backup");
            File.Copy(path, BackupPath(path), overwrite: true);
        }

        Step("swap");
        File.Move(tmp, path, overwrite: true);
        Step("done");
    }

    /// <summary>Moves an unreadable file aside (never deletes it) and returns where it went.</summary>
    public static string KeepAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        int n = 1;
        while (File.Exists(aside))
        {
            aside = $"{path}.corrupt-{stamp}-{n++}";
        }

        File.Copy(path, aside);
        return aside;
    }

    private static void Step(string name) => StepHook?.Invoke(name);

    private static void TryDelete(string p)
    {
        try
        {
            File.Delete(p);
        }
        catch (IOException)
        {
        }
    }
}
