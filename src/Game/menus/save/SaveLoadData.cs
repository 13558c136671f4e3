using Brackwater.Engine.IO;
using Brackwater.Game.Save;

/// <summary>
/// Reads and writes the save file. Writes go through a temp file that is flushed, read back
/// and checked before it replaces the old file (kept as a backup), so a crash never leaves a
/// torn file. An unreadable file is kept aside with a warning, never deleted, the backup is
/// tried before giving up, and a record recovered from the backup is written back at once.
/// The game writes in the background (<see cref="WritesInBackground"/>), so a purchase never
/// holds a frame up for the disk; <see cref="Flush"/> at quit waits for the last write.
/// </summary>
public static class SaveLoadData
{
    public const string FileName = "Brackwater.Data";

    // Told once per run, per save path; a clean write makes the next trouble news again.
    private static readonly TroubleOnce Trouble = new();

    // The worker of the save file now in use; replaced when the data folder changes.
    private static BackgroundFileWriter? _background;

    public static string FilePath => AppPaths.PersistentData + "/" + FileName;

    /// <summary>
    /// Whether <see cref="SaveData"/> hands the record to a worker thread instead of writing it
    /// before it returns: one write at a time, the newest record winning. Reads meanwhile see
    /// the newest record handed in, so nothing reads progress older than it saved.
    /// </summary>
    public static bool WritesInBackground { get; set; }

    /// <summary>Whether a background write is under way or waiting.</summary>
    public static bool IsWriting => _background?.IsWriting ?? false;

    public static bool FileCheck() => File.Exists(FilePath);

    /// <summary>True when anything sits at the save file's name or its backup's: there may be progress to recover.</summary>
    public static bool AnythingToLoad() =>
        PendingFor(FilePath) is not null
        || FileProbe.KindOf(FilePath) != FileKind.Missing || FileProbe.KindOf(SafeFile.BackupPath(FilePath)) != FileKind.Missing;

    /// <summary>
    /// Writes the record (or hands it to the background writer); a failure is logged and
    /// leaves the previous file in place. A background write that fails is told at the next
    /// save, load or flush, and its record is kept for the reads and the flush at quit.
    /// </summary>
    public static bool SaveData(GameData data)
    {
        using var measured = AllocationProfile.Measure(typeof(SaveLoadData));
        var path = FilePath;
        TakeBackgroundOutcome();
        try
        {
            var bytes = GameDataCodec.Encode(data);
            if (WritesInBackground)
            {
                WriterFor(path).Submit(bytes);
                return true;
            }

            Report(path, WriteFile(path, bytes));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TellUnwritable(path, e);
            return false;
        }
    }

    /// <summary>
    /// Waits for the background writer (at quit); when its last write failed, tries that record
    /// once more here.
    /// </summary>
    public static void Flush()
    {
        var writer = _background;
        if (writer is null)
        {
            return;
        }

        writer.WaitForWrites();
        TakeBackgroundOutcome();
        _background = null;
        if (writer.Unwritten is { } bytes)
        {
            try
            {
                Report(writer.FilePath, WriteFile(writer.FilePath, bytes));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TellUnwritable(writer.FilePath, e);
            }
        }
    }

    private static BackgroundFileWriter WriterFor(string path)
    {
        if (_background is { } current && string.Equals(current.FilePath, path, StringComparison.Ordinal))
        {
            return current;
        }

        // The data folder changed: what is owed to the old one is finished there first.
        Flush();
        _background = new BackgroundFileWriter(path, bytes => WriteFile(path, bytes));
        return _background;
    }

    // The newest record handed to the background writer of this path and not yet on disk.
    private static byte[]? PendingFor(string path) =>
        _background is { } writer && string.Equals(writer.FilePath, path, StringComparison.Ordinal) ? writer.Unwritten : null;

    private static WriteResult WriteFile(string path, byte[] bytes) =>
        SafeFile.Write(path, bytes, static back => TryDecode(back, out _, out _), GameDataCodec.MaxFileBytes);

    private static void TakeBackgroundOutcome()
    {
        var writer = _background;
        if (writer is null || !writer.TakeOutcome(out var result, out var error))
        {
            return;
        }

        if (result is { } r)
        {
            Report(writer.FilePath, r);
        }
        else if (error is not null)
        {
            TellUnwritable(writer.FilePath, error);
        }
    }

    private static void Report(string path, WriteResult result)
    {
        if (result.Clean)
        {
            Trouble.Clear(path);
        }
        else if (result.KeptUnderBackupName)
        {
            Tell(path, $"the save file is kept in '{Path.GetFileName(SafeFile.BackupPath(path))}': {result.Problem}");
        }
        else if (result.BackupSkipped)
        {
            Tell(path, $"the save file was written without a backup: {result.Problem}");
        }
    }

    private static void TellUnwritable(string path, Exception e) =>
        Tell(path, $"the save file cannot be written; progress is kept until the game ends: {e.Message}");

    /// <summary>The record in the save file (or its backup when the file is unreadable); null when there is none.</summary>
    public static GameData? LoadData()
    {
        var path = FilePath;
        TakeBackgroundOutcome();
        if (PendingFor(path) is { } pending && TryDecode(pending, out var newest, out _))
        {
            return newest;
        }

        if (TryLoad(path, out var data, out var problem))
        {
            return data;
        }

        bool missing = problem is null;
        var kind = FileProbe.KindOf(path);
        string? keptAs = kind == FileKind.Regular ? KeepAside(path) : null;
        if (TryLoad(SafeFile.BackupPath(path), out var backup, out var backupProblem))
        {
            string what = missing ? "the save file was missing" : $"the save file could not be read ({problem})" + (keptAs is null ? string.Empty : $"; kept it as '{keptAs}'");
            Tell(path, what + " and loaded the backup");

            // Back under its own name at once, so the next start is clean; a folder on the name
            // cannot be replaced (the backup already holds the record), and a damaged file that
            // could not be copied aside is kept.
            if (kind != FileKind.Directory && (kind != FileKind.Regular || keptAs is not null))
            {
                SaveData(backup!);
            }

            return backup;
        }

        if (missing && backupProblem is null)
        {
            Log.Error("No File Found");
            return null;
        }

        if (missing)
        {
            Tell(path, $"the save file was missing and its backup could not be read ({backupProblem})");
            return null;
        }

        string backupToo = backupProblem is null ? string.Empty : $"; its backup could not be read either ({backupProblem})";
        Tell(path, $"the save file could not be read ({problem})" + (keptAs is null ? string.Empty : $"; kept it as '{keptAs}'") + backupToo);
        return null;
    }

    private static void Tell(string path, string message) => Trouble.Tell(path, message);

    private static bool TryLoad(string path, out GameData? data, out string? problem)
    {
        data = null;
        if (!SafeFile.TryRead(path, GameDataCodec.MaxFileBytes, out var bytes, out problem))
        {
            return false;
        }

        return TryDecode(bytes, out data, out problem);
    }

    private static bool TryDecode(byte[] bytes, out GameData? data, out string? problem)
    {
        try
        {
            data = GameDataCodec.Decode(bytes);
            problem = null;
            return true;
        }
        catch (SaveFileException e)
        {
            data = null;
            problem = e.Message;
            return false;
        }
    }

    private static string? KeepAside(string path)
    {
        try
        {
            return Path.GetFileName(SafeFile.KeepAside(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"the unreadable save file could not be copied aside: {e.Message}");
            return null;
        }
    }
}
