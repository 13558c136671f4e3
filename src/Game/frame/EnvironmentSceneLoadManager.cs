using System.Collections;
using Brackwater.Engine.UI;

namespace Tarn;

/// <summary>
/// Adds the level's scenery scene when the level starts, with a progress bar on the loading
/// panel, and then starts the level's activity: the activity must not begin before its
/// surroundings exist.
/// </summary>
public sealed class EnvironmentSceneLoadManager : FrameworkManager<EnvironmentSceneLoadManager>
{
    /// <summary>Engine progress at which a load counts as complete on the bar.</summary>
    public const float CompleteProgress = 0.9f;

    /// <summary>The scenery scenes this level can load; the stored environment index picks one.</summary>
    public string[] sceneName = [];

    [RuntimeOnly]
    public SceneLoad? operation;

    public SceneObject? Loading;

    public Slider? LoadingSlider;

    public Label? LoadingText;

    // "0%" … "100%", made once: the label changes every frame of a load.
    private static readonly string[] Percentages = BuildPercentages();

    public static EnvironmentSceneLoadManager? Instance => ManagerSearch.Find<EnvironmentSceneLoadManager>();

    /// <summary>The bar's value for an engine progress: the building part 0…0.9 stretched to 0…1.</summary>
    public static float DisplayProgress(float loadProgress) => Math.Clamp(loadProgress / CompleteProgress, 0f, 1f);

    /// <summary>The label for a bar value: whole percent as fixed-point "f0" formats it (halves to even), and "%".</summary>
    public static string PercentText(float progress)
    {
        float percent = Math.Clamp(progress, 0f, 1f) * 100f;
        int whole = (int)Math.Round(percent, MidpointRounding.ToEven);
        return Percentages[Math.Clamp(whole, 0, 100)];
    }

    protected override void OnStart() => Init();

    /// <summary>Loads the environment scene the stored index names.</summary>
    public void Init()
    {
        int index = Prefs.GetInt(PrefKeys.EnironmentIndex);
        var names = sceneName;
        if (names is null || index < 0 || index >= names.Length || string.IsNullOrEmpty(names[index]))
        {
            // Without scenery the level is still playable: start its activity anyway.
            Log.Error("EnvironmentSceneLoadManager on '" + Object.Path + "' has no environment scene at index " + index);
            InitActivtityManager();
            return;
        }

        StartRoutine(LoadingScene(names[index]));
    }

    public void LoadScene(string str) => StartRoutine(LoadingScene(str));

    public IEnumerator LoadingScene(string scene)
    {
        Time.TimeScale = 1f;
        Loading?.SetActive(true);
        operation = SceneManager.LoadSceneAsync(scene, SceneLoadMode.Additive);
        while (!operation.IsDone)
        {
            ShowProgress(DisplayProgress(operation.Progress));
            yield return null;
        }

        Loading?.SetActive(false);
        InitActivtityManager();
        var hud = UIManager.Instance;
        if (hud is not null)
        {
            hud.TimelineCanvas = InstanceManager.Instance?.TimelineCanvas;
        }
    }

    public void InitActivtityManager() => ActivityManager.Instance?.NextActivity();

    private void ShowProgress(float progress)
    {
        if (LoadingSlider is not null)
        {
            LoadingSlider.Value = progress;
        }

        if (LoadingText is not null)
        {
            LoadingText.Text = PercentText(progress);
        }
    }

    private static string[] BuildPercentages()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++)
        {
            texts[i] = ((float)i).ToString("f0", System.Globalization.CultureInfo.InvariantCulture) + "%";
        }

        return texts;
    }
}
