using Brackwater.Engine.IO;
using Brackwater.Game.Save;

/// <summary>
/// Reads and writes the save file. Writes go through a temp file that is flushed, read back
/// and checked before it replaces the old file (kept as a backup), so a crash never leaves a
/// torn file. An unreadable file is kept aside with a warning, never deleted, and the backup
/// is tried before giving up.
/// </summary>
public static class SaveLoadData
{
    public const string FileName = "Brackwater.Data";

    public static string FilePath => AppPaths.PersistentData + "/" + FileName;

    public static bool FileCheck() => File.Exists(FilePath);

    /// <summary>Writes the record; a failure is logged and leaves the previous file in place.</summary>
    public static bool SaveData(GameData data)
    {
        bool profiled = AllocationProfile.Enabled;
        long mark = profiled ? AllocationProfile.Begin() : 0;
        try
        {
            var bytes = GameDataCodec.Encode(data);
            SafeFile.Write(FilePath, bytes, static back => TryDecode(back, out _, out _));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the save file could not be written: {e.Message}");
            return false;
        }
        finally
        {
            if (profiled)
            {
                AllocationProfile.End(typeof(SaveLoadData), mark);
            }
        }
    }

    /// <summary>The record in the save file (or its backup when the file is unreadable); null when there is none.</summary>
    public static GameData? LoadData()
    {
        var path = FilePath;
        if (!File.Exists(path))
        {
            if (TryLoad(SafeFile.BackupPath(path), out var fromBackup, out _))
            {
                Log.Warning("the save file was missing; loaded its backup");
                return fromBackup;
            }

            Log.Error("No File Found");
            return null;
        }

        if (TryLoad(path, out var data, out var problem))
        {
            return data;
        }

        string keptAs = KeepAside(path);
        if (TryLoad(SafeFile.BackupPath(path), out var backup, out _))
        {
            Log.Warning($"the save file could not be read ({problem}); kept it as '{keptAs}' and loaded the backup");
            return backup;
        }

        Log.Warning($"the save file could not be read ({problem}); kept it as '{keptAs}'");
        return null;
    }

    private static bool TryLoad(string path, out GameData? data, out string? problem)
    {
        data = null;
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                problem = "no file";
                return false;
            }

            var info = new FileInfo(path);
            if (info.Length > GameDataCodec.MaxFileBytes)
            {
                problem = $"it is {info.Length} bytes, more than the {GameDataCodec.MaxFileBytes} allowed";
                return false;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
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

    private static string KeepAside(string path)
    {
        try
        {
            return Path.GetFileName(SafeFile.KeepAside(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileName + " (could not copy: " + e.Message + ")";
        }
    }
}
