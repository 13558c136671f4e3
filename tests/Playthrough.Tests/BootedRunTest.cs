using Brackwater.Engine;

namespace Brackwater.Playthrough.Tests;

/// <summary>
/// A test that boots the program as it boots for a player: on a data folder of its own, with
/// the log captured. Whatever the test left running is stopped and the folder removed afterwards.
/// </summary>
public abstract class BootedRunTest : IDisposable
{
    protected BootedRunTest(string name)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "bw-" + name + "-" + Guid.NewGuid().ToString("N"));
    }

    /// <summary>The run's data folder; it does not exist until the program makes it.</summary>
    protected string DataDir { get; }

    /// <summary>Every line the run logged, in order.</summary>
    protected List<string> Lines { get; } = Log.Capture();

    public void Dispose()
    {
        GameBoot.Stop();
        Log.RestoreConsole();
        if (Directory.Exists(DataDir))
        {
            Directory.Delete(DataDir, recursive: true);
        }

        GC.SuppressFinalize(this);
    }
}
