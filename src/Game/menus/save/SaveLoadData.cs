using Brackwater.Engine.IO;
using Brackwater.Game.Save;

/// <summary>
/// Reads and writes the save file. Writes go through a temp file that is flushed, read back
/// and checked before it replaces the old file (kept as a backup), so a crash never leaves a
/// torn file. An unreadable file is kept aside with a warning, never deleted, the backup is
/// tried before giving up, and a record recovered from the backup is written back at once.
/// </summary>
public static class SaveLoadData
{
    public const string FileName = "Brackwater.Data";

    // Trouble that repeats at every write or read-back (a folder squatting on a name) is told
    // once per file and run, not once per coin.
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    public static string FilePath => AppPaths.PersistentData + "/" + FileName;

    public static bool FileCheck() => File.Exists(FilePath);

    /// <summary>True when anything sits at the save file's name or its backup's: there may be progress to recover.</summary>
    public static bool AnythingToLoad() =>
        FileProbe.KindOf(FilePath) != FileKind.Missing || FileProbe.KindOf(SafeFile.BackupPath(FilePath)) != FileKind.Missing;

    /// <summary>Writes the record; a failure is logged and leaves the previous file in place.</summary>
    public static bool SaveData(GameData data)
    {
        var path = FilePath;
        try
        {
            var bytes = GameDataCodec.Encode(data);
            var result = SafeFile.Write(path, bytes, static back => TryDecode(back, out _, out _), GameDataCodec.MaxFileBytes);
            Warned.Remove(path + "|write");
            if (result.KeptUnderBackupName)
            {
                WarnOnce(path, "blocked", $"the save file is kept in '{Path.GetFileName(SafeFile.BackupPath(path))}': {result.Problem}");
            }
            else if (result.BackupSkipped)
            {
                WarnOnce(path, "backup", $"the save file was written without a backup: {result.Problem}");
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce(path, "write", $"the save file could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>The record in the save file (or its backup when the file is unreadable); null when there is none.</summary>
    public static GameData? LoadData()
    {
        var path = FilePath;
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
            Warn(path, kind, what + " and loaded the backup");

            // Back under its own name at once, so the next start is clean; a folder on the name
            // cannot be replaced, and the backup already holds the record.
            if (kind != FileKind.Directory)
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
            Log.Warning($"the save file was missing and its backup could not be read ({backupProblem})");

            // That names the backup's trouble; saves that must skip the backup need not repeat it.
            Warned.Add(path + "|backup");
            return null;
        }

        Warn(path, kind, $"the save file could not be read ({problem})" + (keptAs is null ? string.Empty : $"; kept it as '{keptAs}'"));
        return null;
    }

    /// <summary>A folder on the name comes back at every read; anything else was mended by the write-back, so a repeat is news.</summary>
    private static void Warn(string path, FileKind kind, string message)
    {
        if (kind == FileKind.Directory)
        {
            WarnOnce(path, "blocked", message);
        }
        else
        {
            Log.Warning(message);
        }
    }

    private static void WarnOnce(string path, string what, string message)
    {
        if (Warned.Add(path + "|" + what))
        {
            Log.Warning(message);
        }
    }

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
