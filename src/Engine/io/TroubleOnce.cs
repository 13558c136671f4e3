namespace Brackwater.Engine.IO;

/// <summary>
/// Warnings about a file, told once per path: a folder squatting on a name, or a full disk,
/// comes back at every write. <see cref="Clear"/> after a clean write makes the next trouble news again.
/// </summary>
public sealed class TroubleOnce
{
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);

    public void Tell(string path, string message)
    {
        if (_told.Add(path))
        {
            Log.Warning(message);
        }
    }

    public void Clear(string path) => _told.Remove(path);
}
