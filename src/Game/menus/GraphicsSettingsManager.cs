using Brackwater.Engine.Rendering;
using Brackwater.Engine.Tween;
using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// The graphics quality choice: a row of toggles (index = quality level), stored under
/// "Settings" and applied to the renderer at once and at every start. One manager serves the
/// whole run; later copies remove themselves.
/// </summary>
public sealed class GraphicsSettingsManager : FrameworkManager<GraphicsSettingsManager>
{
    public Button[] SettingsToggle = [];

    public SceneObject? SettingsPanel;

    public SceneObject? Loading;

    /// <summary>Real seconds the overlay stays after a change, while the renderer settles.</summary>
    public float LoadingSeconds = 0.6f;

    public static GraphicsSettingsManager? Instance => ManagerSearch.Find<GraphicsSettingsManager>();

    protected override bool LivesAcrossScenes => true;

    protected override void OnStart() => Init();

    public void Init()
    {
        int chosen = Prefs.GetInt(PrefKeys.Settings);
        for (int i = 0; i < SettingsToggle.Length; i++)
        {
            Mark(SettingsToggle[i], chosen: false);
        }

        if (chosen >= 0 && chosen < SettingsToggle.Length)
        {
            Mark(SettingsToggle[chosen], chosen: true);
        }

        QualitySettings.SetQualityLevel(chosen);
    }

    public void SaveSetting(int index)
    {
        Prefs.SetInt(PrefKeys.Settings, index);
        QualitySettings.SetQualityLevel(index);
        if (Loading is not null)
        {
            Loading.SetActive(true);
            StartRoutine(HideLoadingLater());
        }

        Init();
    }

    public void OpenSettings()
    {
        if (SettingsPanel is null)
        {
            return;
        }

        SettingsPanel.SetActive(true);
        var anims = SettingsPanel.GetComponentsInChildren<PanelAnimation>();
        for (int i = 0; i < anims.Length; i++)
        {
            if (anims[i].Id == "Settings")
            {
                anims[i].Restart();
            }
        }
    }

    /// <summary>Closes the panel (its close button).</summary>
    public void CloseSettings() => SettingsPanel?.SetActive(false);

    private static void Mark(Button? toggle, bool chosen)
    {
        if (toggle is null)
        {
            return;
        }

        toggle.Interactable = !chosen;
        if (toggle.Transform.ChildCount > 1)
        {
            toggle.Transform.GetChild(1).Object.SetActive(chosen);
        }
    }

    private System.Collections.IEnumerator HideLoadingLater()
    {
        yield return new WaitRealSeconds(LoadingSeconds);
        Loading?.SetActive(false);
    }
}
