using Brackwater.Engine;
using Brackwater.Engine.Content;
using Brackwater.Engine.Sequencer;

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

    /// <summary>
    /// Boots the shipped content with these command-line arguments on this test's data folder,
    /// as the program boots it, and hands back the parsed options for the host to run.
    /// </summary>
    protected HostOptions Boot(params string[] args) => BootWith(null, args);

    /// <summary>Boots like <see cref="Boot"/>, with the world handed these devices (a window's).</summary>
    protected HostOptions BootWith(EngineDevices? devices, params string[] args)
    {
        var content = ContentPaths.Locate();
        Assert.NotNull(content);
        return BootFrom(content!, devices, args);
    }

    /// <summary>Boots like <see cref="Boot"/>, from another content folder (a copy a test changed).</summary>
    protected HostOptions BootFrom(string contentDir, params string[] args) => BootFrom(contentDir, null, args);

    private HostOptions BootFrom(string contentDir, EngineDevices? devices, string[] args)
    {
        Assert.True(CommandLine.TryParse([.. args, "--data-dir", DataDir], out var options, out var error), error);
        CutsceneFiles.Register(contentDir, Entry.ComponentAssemblies);
        Assert.Null(GameBoot.Start(options, [new ContentSceneSource(contentDir, Entry.ComponentAssemblies)], devices));
        return options;
    }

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
