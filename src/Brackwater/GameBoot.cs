using Brackwater.Engine;
using Brackwater.Engine.Audio;
using Brackwater.Engine.Content;
using Brackwater.Engine.Input;
using Brackwater.Engine.UI;
using Brackwater.Game;
using Tarn;

namespace Brackwater;

/// <summary>Sets up a fresh world for the game: data folder, preferences, scene sources, first scene.</summary>
public static class GameBoot
{
    public const string FirstScene = "Splash";

    /// <summary>The prefab holding the level catalogue, the one list of which scene serves which level.</summary>
    public const string CataloguePrefab = "MenuCatalogue";

    /// <summary>
    /// Why the run must end as a failure (its first scene did not load, or the bot met a level
    /// that does not load); null while all is well. The hosts stop and exit non-zero on it.
    /// </summary>
    public static string? Failure { get; private set; }

    /// <summary>Ends the run as a failure; the first reason given is the one reported.</summary>
    public static void Fail(string reason)
    {
        Failure ??= reason;
        Runtime.RequestQuit();
    }

    /// <summary>The exit code of a run that ended: 0, or 1 after printing the failure.</summary>
    public static int ReportFailure()
    {
        if (Failure is null)
        {
            return 0;
        }

#pragma warning disable RS0030 // the run's failure is the executable's closing error, told on standard error with its exit code
        Console.Error.WriteLine("error: " + Failure);
#pragma warning restore RS0030
        return 1;
    }

    /// <summary>Builds the world; returns an error text when the options cannot be honoured.</summary>
    public static string? Start(HostOptions options, IEnumerable<ISceneSource> sources, EngineDevices? devices = null)
    {
        Failure = null;
        _ = AssetWarmUp.Start();
        Runtime.Reset(devices ?? EngineDevices.None);
        Runtime.IsHeadless = options.Headless;
        DevelopmentMode.Enabled = options.Dev;
        Brackwater.Game.Cast.SkinnedBody.Enabled = !options.RigidCast;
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
        AdServices.UseDataFolder(dataDir);
        // The game writes its preferences off the frame; the last write completes at quit.
        Prefs.Use(new PrefStore(Path.Combine(dataDir, PrefStore.FileName)) { WritesInBackground = true });
        SaveLoadData.WritesInBackground = true;
        foreach (var (key, value) in options.Presets)
        {
            Prefs.SetInt(key, value);
        }

        Brackwater.Game.GameSetup.Install(options.Seed);
        var sourceList = sources.ToList();
        foreach (var s in sourceList)
        {
            SceneManager.AddSource(s);
        }

        string scene = options.Scene ?? FirstScene;
        if (!SceneManager.Exists(scene))
        {
            return $"there is no scene named '{scene}'";
        }

        if (options.Scene is not null && !Presets(options, PrefKeys.Activity))
        {
            EnterAsLevel(scene, sourceList);
        }

        // Frames run on nothing after a first scene that did not build: end the run with its error instead.
        SceneManager.LoadScene(scene).Completed += first =>
        {
            if (first.Error is not null)
            {
                Fail($"the first scene '{scene}' did not load: {first.Error}");
            }
        };
        return null;
    }

    /// <summary>
    /// The level number of a scene: its first entry in the level catalogue, or -1 when the
    /// catalogue does not list it (or there is no catalogue to read).
    /// </summary>
    public static int LevelOf(string scene, IEnumerable<ISceneSource> sources) => LevelOf(scene, Catalogue(sources));

    private static int LevelOf(string scene, SceneData[]? entries)
    {
        if (entries is null)
        {
            return -1;
        }

        for (int i = 0; i < entries.Length; i++)
        {
            if (string.Equals(entries[i]?.SceneName, scene, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The entries of the level catalogue, or null (with a warning when it is unreadable).</summary>
    private static SceneData[]? Catalogue(IEnumerable<ISceneSource> sources)
    {
        foreach (var content in sources.OfType<ContentSceneSource>())
        {
            if (!content.HasPrefab(CataloguePrefab))
            {
                continue;
            }

            SceneData[]? entries;
            try
            {
                entries = content.BuildTemplate(CataloguePrefab).GetComponent<SceneDataHandler>()?.scenesData;
            }
            catch (SceneBuildException e)
            {
                Log.Warning("the level catalogue cannot be read: " + e.Message);
                return null;
            }

            if (entries is null)
            {
                Log.Warning($"prefab '{CataloguePrefab}' holds no level catalogue");
            }

            return entries;
        }

        return null;
    }

    /// <summary>
    /// A level started by name is entered the way the level selection enters it: as the current
    /// level, and open. Without this a fresh run would play level 0's mapping in any level scene.
    /// </summary>
    private static void EnterAsLevel(string scene, IReadOnlyList<ISceneSource> sources)
    {
        // The catalogue is built once: it is a whole prefab.
        var entries = Catalogue(sources);
        int level = LevelOf(scene, entries);
        if (level < 0)
        {
            return;
        }

        // The grid also records how many levels exist; the mission panel's Next relies on it.
        int total = entries!.Length;
        int unlock = Math.Max(Prefs.GetInt(PrefKeys.UnlockLevel), level);
        Prefs.SetInt(PrefKeys.Activity, level);
        Prefs.SetInt(PrefKeys.UnlockLevel, unlock);
        Prefs.SetInt(PrefKeys.TotalLevels, total);
        Log.Info($"{scene} is level {level} of the catalogue: entering it with Activity={level}, UnlockLevel={unlock}, TotalLevels={total}");
    }

    private static bool Presets(HostOptions options, string key)
    {
        foreach (var (k, _) in options.Presets)
        {
            if (string.Equals(k, key, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Writes what must survive and releases the world.</summary>
    public static void Stop()
    {
        Prefs.Save();
        SaveLoadData.Flush();
        AnalyticsCalls.Flush();
        Runtime.Reset();
    }
}
