using Tarn;

/// <summary>
/// Scene changes for screens that need nothing more: a button's load with the loading
/// overlay, a fixed scene to go on to at start ("Main_Menu" leads to "MainMenu"), or the
/// scene of the current level from the catalogue ("Gameplay").
/// </summary>
public sealed class MenuSceneLoader : Component
{
    public SceneObject? Loading;

    /// <summary>Loaded as soon as the scene starts, when set.</summary>
    public string LoadOnStart = string.Empty;

    /// <summary>Loads catalogue entry "Activity" as soon as the scene starts.</summary>
    public bool LoadCurrentLevelOnStart;

    protected override void OnStart()
    {
        if (LoadCurrentLevelOnStart)
        {
            LoadCurrentLevel();
        }
        else if (!string.IsNullOrEmpty(LoadOnStart))
        {
            LoadScene(LoadOnStart);
        }
    }

    public void LoadScene(string scene)
    {
        Time.TimeScale = 1f;
        StartRoutine(MenuLoading.Simple(scene, Loading));
    }

    /// <summary>Loads the scene of the stored current level; without a catalogue or an entry it logs and stays.</summary>
    public void LoadCurrentLevel()
    {
        var catalogue = SceneDataHandler.Instance;
        if (catalogue is null)
        {
            Log.Error("there is no scene catalogue to find level " + Prefs.GetInt(PrefKeys.Activity) + " in");
            return;
        }

        var scene = catalogue.SceneNameOf(Prefs.GetInt(PrefKeys.Activity));
        if (scene is not null)
        {
            LoadScene(scene);
        }
    }
}
