using Brackwater.Engine;
using Brackwater.Engine.Audio;
using Brackwater.Engine.Input;
using Brackwater.Engine.UI;

namespace Brackwater;

/// <summary>Sets up a fresh world for the game: data folder, preferences, scene sources, first scene.</summary>
public static class GameBoot
{
    public const string FirstScene = "Splash";

    /// <summary>Builds the world; returns an error text when the options cannot be honoured.</summary>
    public static string? Start(HostOptions options, IEnumerable<ISceneSource> sources)
    {
        Runtime.Reset();
        Runtime.IsHeadless = options.Headless;

        // Input polls first in every frame, then the UI reads the pointer from it.
        Runtime.System<InputSystem>();
        Runtime.System<AudioSystem>();
        UIPointer.UseInputLayer();
        ControlsOverlay.Create();
        string dataDir = DataFolder.Resolve(options.DataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot use the data folder '{dataDir}': {e.Message}";
        }

        AppPaths.PersistentData = dataDir;
        Prefs.Use(new PrefStore(Path.Combine(dataDir, PrefStore.FileName)));
        foreach (var (key, value) in options.Presets)
        {
            Prefs.SetInt(key, value);
        }

        Brackwater.Game.GameSetup.Install(options.Seed);
        foreach (var s in sources)
        {
            SceneManager.AddSource(s);
        }

        string scene = options.Scene ?? FirstScene;
        if (!SceneManager.Exists(scene))
        {
            return $"there is no scene named '{scene}'";
        }

        SceneManager.LoadScene(scene);
        return null;
    }

    /// <summary>Writes what must survive and releases the world.</summary>
    public static void Stop()
    {
        Prefs.Save();
        Runtime.Reset();
    }
}
