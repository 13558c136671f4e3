namespace Brackwater;

/// <summary>
/// A copy of the files in the data folder, taken before a run and put back after it, so a
/// replayed run starts from the same stored progress as the first.
/// </summary>
public sealed class DataSnapshot : IDisposable
{
    private readonly string _copy;
    private readonly bool _existed;

    private DataSnapshot(string copy, bool existed)
    {
        _copy = copy;
        _existed = existed;
    }

    public static DataSnapshot Take(string dataDir)
    {
        string copy = Path.Combine(Path.GetTempPath(), "bw-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        bool existed = Directory.Exists(dataDir);
        if (existed)
        {
            foreach (var file in Directory.EnumerateFiles(dataDir))
            {
                File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
            }
        }

        return new DataSnapshot(copy, existed);
    }

    /// <summary>Makes the data folder hold exactly the files it held when the snapshot was taken.</summary>
    public void Restore(string dataDir)
    {
        if (Directory.Exists(dataDir))
        {
            foreach (var file in Directory.EnumerateFiles(dataDir))
            {
                File.Delete(file);
            }
        }

        if (!_existed)
        {
            return;
        }

        Directory.CreateDirectory(dataDir);
        foreach (var file in Directory.EnumerateFiles(_copy))
        {
            File.Copy(file, Path.Combine(dataDir, Path.GetFileName(file)));
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_copy, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary copy is harmless.
        }
    }
}
