using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Brackwater.Engine.IO;

/// <summary>
/// Crash-safe file replacement: write a temp file in the same folder, flush it to disk, read it
/// back and check it, move a flushed copy of the previous file over the backup, then rename the
/// temp file into place. Every file that takes a name does so by rename, so whatever moment a
/// crash hits, the file and its backup are each a complete old or new version, never empty.
/// Reads open only regular files and stop at a size limit, so a pipe, a device or a huge file in
/// the data folder costs one warning instead of a hang or all the memory.
/// </summary>
public static class SafeFile
{
    /// <summary>How many copies of unreadable files are kept aside per file; older ones go.</summary>
    public const int KeptAsideLimit = 3;

    private const string AsideMarker = ".corrupt-";
    private const string StampFormat = "yyyyMMdd-HHmmss";

    /// <summary>The largest file read back when nothing smaller is asked for.</summary>
    public const int DefaultMaxBytes = 1024 * 1024;

    /// <summary>Test hook: called with a step name before each step; throwing stops the write there.</summary>
    internal static Action<string>? StepHook;

    // What the hook threw: a stop at a step is a simulated crash, never a blocked name to work round.
    private static Exception? _stopAtStep;

    public static string BackupPath(string path) => path + ".bak";

    public static string TempPath(string path) => path + ".tmp";

    private static string BackupTempPath(string path) => path + ".bak.tmp";

    /// <summary>
    /// Reads a regular file of at most <paramref name="maxBytes"/> bytes. False with a null
    /// problem when nothing is there; false with the reason when something is there but cannot
    /// be read (another kind of file, too large, no access).
    /// </summary>
    public static bool TryRead(string path, int maxBytes, [NotNullWhen(true)] out byte[]? bytes, out string? problem)
    {
        bytes = null;
        problem = null;
        var kind = FileProbe.KindOf(path);
        if (kind == FileKind.Missing)
        {
            return false;
        }

        if (kind != FileKind.Regular)
        {
            problem = $"it is {FileProbe.Describe(kind)}, not a regular file";
            return false;
        }

        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            long hint = fs.CanSeek ? fs.Length : 0;
            var buffer = new byte[(int)Math.Clamp(hint + 1, 1, (long)maxBytes + 1)];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes)
                    {
                        problem = $"it is more than the {maxBytes} bytes allowed";
                        return false;
                    }

                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, (long)maxBytes + 1));
                }

                int n = fs.Read(buffer, total, buffer.Length - total);
                if (n == 0)
                {
                    break;
                }

                total += n;
            }

            bytes = total == buffer.Length ? buffer : buffer[..total];
            return true;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Writes the bytes; <paramref name="verify"/> checks what was read back and decides whether
    /// the previous file is good enough to become the backup. Throws IOException when the content
    /// could not be put under any name.
    /// </summary>
    public static WriteResult Write(string path, ReadOnlySpan<byte> bytes, Func<byte[], bool>? verify = null, int maxBytes = DefaultMaxBytes)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var tmp = TempPath(path);
        Step("write-temp");
        WriteFlushed(tmp, bytes, "flush-temp");

        Step("verify-temp");
        if (!TryRead(tmp, bytes.Length, out var back, out _) || !back.AsSpan().SequenceEqual(bytes) || (verify is not null && !verify(back)))
        {
            TryDelete(tmp);
            throw new IOException($"the file written to '{tmp}' did not read back correctly");
        }

        bool backupSkipped = false;
        bool backedUp = false;
        string? problem = null;

        // An unreadable file (already kept aside by its reader) must not replace a good backup.
        if (TryRead(path, maxBytes, out var current, out _) && (verify is null || verify(current)))
        {
            Step("backup");
            var bakTmp = BackupTempPath(path);
            try
            {
                WriteFlushed(bakTmp, current, "flush-backup");
            }
            catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && e != _stopAtStep)
            {
                TryDelete(bakTmp);
                backupSkipped = true;
                problem = $"the backup could not be written: {e.Message}";
            }

            if (!backupSkipped)
            {
                Step("backup-swap");
                try
                {
                    File.Move(bakTmp, BackupPath(path), overwrite: true);
                    backedUp = true;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    TryDelete(bakTmp);
                    backupSkipped = true;
                    problem = $"'{System.IO.Path.GetFileName(BackupPath(path))}' cannot be replaced: {e.Message}";
                }
            }
        }

        Step("swap");
        string? mainError = null;
        if (FileProbe.KindOf(path) != FileKind.Directory && TryMove(tmp, path, out mainError))
        {
            Step("done");
            return new WriteResult(backedUp, backupSkipped, false, problem);
        }

        // The file's own name is taken by something a rename cannot replace: the backup's name
        // still carries the progress, and the readers look there when the file is unreadable.
        mainError ??= $"it is {FileProbe.Describe(FileKind.Directory)}";
        if (TryMove(tmp, BackupPath(path), out var backupError))
        {
            Step("done");
            return new WriteResult(backedUp, backupSkipped, true, $"'{System.IO.Path.GetFileName(path)}' cannot be replaced ({mainError})");
        }

        TryDelete(tmp);
        throw new IOException($"'{System.IO.Path.GetFileName(path)}' cannot be replaced ({mainError}), nor its backup ({backupError})");
    }

    /// <summary>
    /// Copies an unreadable regular file aside (never deletes it) and returns where it went;
    /// keeps only the newest <see cref="KeptAsideLimit"/> such copies of the file.
    /// </summary>
    public static string KeepAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString(StampFormat, CultureInfo.InvariantCulture);

        // Within one second the copies count up, always past the newest, so that the oldest is
        // the one pruned even when an earlier name has been freed.
        int next = -1;
        foreach (var copy in KeptAsideCopies(path))
        {
            if (copy.Stamp == stamp)
            {
                next = Math.Max(next, copy.Counter);
            }
        }

        string aside;
        do
        {
            next++;
            aside = next == 0 ? $"{path}{AsideMarker}{stamp}" : $"{path}{AsideMarker}{stamp}-{next}";
        }
        while (FileProbe.KindOf(aside) != FileKind.Missing);

        File.Copy(path, aside);
        PruneKeptAside(path);
        return aside;
    }

    /// <summary>Removes the oldest kept-aside copies beyond the limit; leaves anything not named by us alone.</summary>
    public static void PruneKeptAside(string path)
    {
        var copies = KeptAsideCopies(path);
        if (copies.Count <= KeptAsideLimit)
        {
            return;
        }

        copies.Sort(static (a, b) =>
        {
            int byStamp = string.CompareOrdinal(a.Stamp, b.Stamp);
            return byStamp != 0 ? byStamp : a.Counter.CompareTo(b.Counter);
        });
        for (int i = 0; i < copies.Count - KeptAsideLimit; i++)
        {
            TryDelete(copies[i].File);
        }
    }

    private static List<(string Stamp, int Counter, string File)> KeptAsideCopies(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        var prefix = System.IO.Path.GetFileName(path) + AsideMarker;
        var copies = new List<(string Stamp, int Counter, string File)>();
        foreach (var file in Directory.EnumerateFiles(dir, prefix + "*"))
        {
            if (TryParseAsideName(System.IO.Path.GetFileName(file).AsSpan(prefix.Length), out var stamp, out int counter)
                && FileProbe.KindOf(file) == FileKind.Regular)
            {
                copies.Add((stamp, counter, file));
            }
        }

        return copies;
    }

    private static bool TryParseAsideName(ReadOnlySpan<char> rest, out string stamp, out int counter)
    {
        stamp = string.Empty;
        counter = 0;
        if (rest.Length < StampFormat.Length
            || !DateTime.TryParseExact(rest[..StampFormat.Length], StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
        {
            return false;
        }

        var tail = rest[StampFormat.Length..];
        if (tail.Length > 0 && (tail[0] != '-' || !int.TryParse(tail[1..], NumberStyles.None, CultureInfo.InvariantCulture, out counter)))
        {
            return false;
        }

        stamp = rest[..StampFormat.Length].ToString();
        return true;
    }

    private static void WriteFlushed(string file, ReadOnlySpan<byte> bytes, string flushStep)
    {
        using var fs = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        Step(flushStep);
        fs.Flush(flushToDisk: true);
    }

    private static bool TryMove(string from, string to, out string? error)
    {
        try
        {
            File.Move(from, to, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    private static void Step(string name)
    {
        try
        {
            StepHook?.Invoke(name);
        }
        catch (Exception e)
        {
            _stopAtStep = e;
            throw;
        }
    }

    private static void TryDelete(string p)
    {
        try
        {
            File.Delete(p);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
