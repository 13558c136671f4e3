using System.Collections;
using Brackwater.Engine.Audio;
using Brackwater.Engine.Input;
using Brackwater.Engine.Tween;
using Brackwater.Engine.UI;

namespace Tarn;

/// <summary>
/// The level's HUD: the touch controls and their fade, the hint, the mission and pause panels,
/// the focus switch that takes control from the player while something else has the screen,
/// and the ways out of the level through the catalogue and the loading panel.
/// </summary>
[OnePerScene]
public sealed class UIManager : TickingManager<UIManager>
{
    public const string HintAnimation = "Open";

    /// <summary>Game seconds the loading panel shows before the next scene starts loading.</summary>
    public const float LoadingDelay = 1.5f;

    /// <summary>The context action button; hidden until a trigger hands it a job.</summary>
    public Button? ActionButton;

    public SceneObject? TouchButton;

    public SceneObject? AttackButton;

    /// <summary>The walk/run toggle.</summary>
    public SceneObject? RunButton;

    /// <summary>The whole touch-control group.</summary>
    public SceneObject? Controls;

    /// <summary>The touch-control rig, switched on and off as a whole.</summary>
    public TouchControlGroup? MainCanvas;

    /// <summary>Fades out and stops taking touches while the HUD is focused.</summary>
    public CanvasGroup? ControlsGroup;

    /// <summary>The navigation indicators; faded with the controls.</summary>
    public CanvasGroup? HUDIndicatorGroup;

    /// <summary>The cutscene overlay, handed over by the environment loader.</summary>
    public SceneObject? TimelineCanvas;

    /// <summary>The hint panel's entrance; restarted for every new hint.</summary>
    public PanelAnimation? HintPanel;

    public Label? HintTxt;

    public SceneObject? MissionCompletePanel;

    public SceneObject? MissionFailedPanel;

    public SceneObject? PausePanel;

    public SceneObject? HintButton;

    /// <summary>Click sound; none when empty.</summary>
    public AudioClip? ButtonSound;

    /// <summary>Jingles heard as the mission-complete and mission-failed panels open; empty for none.</summary>
    public AudioClip? MissionCompleteSound;

    public AudioClip? MissionFailedSound;

    public Button? NextLevelBtn;

    public Button? RandomLevelBtn;

    /// <summary>The loading panel.</summary>
    public SceneObject? Loading;

    /// <summary>The scene load the loading routine is waiting for.</summary>
    [RuntimeOnly]
    public SceneLoad? operation;

    [RuntimeOnly]
    public GameManager? gameManager;

    /// <summary>True while something has taken the screen from the player.</summary>
    [RuntimeOnly]
    public bool isFocus;

    [RuntimeOnly]
    public SceneDataHandler? DataHandler;

    private AudioSource? _audio;

    public static UIManager? Instance => ManagerSearch.Find<UIManager>();

    protected override void OnManagerCreated()
    {
        _audio = GetComponent<AudioSource>();
        if (_audio is null)
        {
            // The click sound needs a source of its own; a scene that forgot it still clicks.
            _audio = Object.AddComponent<AudioSource>();
            _audio.PlayOnAwake = false;
        }
    }

    public override void TickUpdate() => HudFader();

    public override void Init()
    {
        gameManager = GameManager.Instance;
        if (ControlsGroup is not null)
        {
            ControlsGroup.Alpha = 0f;
        }

        if (ActionButton is not null)
        {
            ActionButton.Object.SetActive(false);
        }

        DataHandler = SceneDataHandler.Instance;
    }

    /// <summary>Moves the controls and indicators towards hidden (focused) or shown by one alpha unit per game second.</summary>
    public void HudFader()
    {
        float target = isFocus ? 0f : 1f;
        float step = Time.DeltaTime;
        if (ControlsGroup is not null)
        {
            ControlsGroup.Alpha = MathX.MoveTowards(ControlsGroup.Alpha, target, step);
        }

        if (HUDIndicatorGroup is not null)
        {
            HUDIndicatorGroup.Alpha = MathX.MoveTowards(HUDIndicatorGroup.Alpha, target, step);
        }
    }

    /// <summary>Takes control from the player (true) or gives it back (false); the last call wins.</summary>
    public void Focus(bool focus)
    {
        isFocus = focus;
        var controller = (gameManager.IsAlive() ? gameManager : GameManager.Instance)?.Controller;
        if (controller is not null)
        {
            controller.CanControl = !focus;
        }

        if (ControlsGroup is not null)
        {
            ControlsGroup.BlocksRaycasts = !focus;
        }
    }

    /// <summary>Opens the mission-complete panel, unlocks the next level when this was the highest, and takes control. The coins are not used.</summary>
    public void MissionComplete(int Coins)
    {
        CloseHint();
        MissionCompletePanel?.SetActive(true);
        PlayOnce(MissionCompleteSound);
        ActivityManager.Instance?.NexActivityUnlock();
        Focus(true);
    }

    public void MissionFailed()
    {
        CloseHint();
        MissionFailedPanel?.SetActive(true);
        PlayOnce(MissionFailedSound);
        Focus(true);
    }

    /// <summary>Shows <paramref name="str"/> on the hint panel and plays its entrance again from the start.</summary>
    public void ChangeHint(string str)
    {
        if (HintTxt is not null)
        {
            HintTxt.Text = str;
        }

        if (HintPanel is not null)
        {
            // A closed panel must come back for the new goal to be read.
            HintPanel.Object.SetActive(true);
            HintPanel.RestartById(HintAnimation);
        }
    }

    public void PressButton() => PlayOnce(ButtonSound);

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is not null && _audio.IsAlive())
        {
            _audio.PlayOneShot(clip);
        }
    }

    /// <summary>Loads the scene of the current level again.</summary>
    public void Restart() => LoadLevel(Prefs.GetInt(PrefKeys.Activity));

    /// <summary>The next level when there is one, otherwise a random one.</summary>
    public void Next()
    {
        if (Prefs.GetInt(PrefKeys.Activity) < Prefs.GetInt(PrefKeys.TotalLevels) - 1)
        {
            var activities = ActivityManager.Instance;
            if (activities is not null)
            {
                activities.Next();
            }
            else
            {
                Prefs.SetInt(PrefKeys.Activity, Prefs.GetInt(PrefKeys.Activity) + 1);
            }

            LoadLevel(Prefs.GetInt(PrefKeys.Activity));
        }
        else
        {
            RandomLevel();
        }
    }

    /// <summary>Makes a uniformly drawn offered level current (level 0 when none are offered) and loads it.</summary>
    public void RandomLevel()
    {
        int total = Prefs.GetInt(PrefKeys.TotalLevels);
        int level = total > 0 ? GameRandom.Range(0, total) : 0;
        Prefs.SetInt(PrefKeys.Activity, level);
        LoadLevel(level);
    }

    /// <summary>Counts the level as completed for unlocking, then moves on as the next-level button does.</summary>
    public void SkipLevel()
    {
        ActivityManager.Instance?.NexActivityUnlock();
        if (Prefs.GetInt(PrefKeys.Activity) < Prefs.GetInt(PrefKeys.TotalLevels) - 1)
        {
            Next();
        }
        else
        {
            RandomLevel();
        }
    }

    /// <summary>Brings the cutscene overlay back after the pause panel hid it.</summary>
    public void Resume() => InstanceManager.Instance?.TimelineCanvas?.SetActive(true);

    public void TimelineCanvasHandle(bool State) => TimelineCanvas?.SetActive(State);

    /// <summary>Shows the loading panel and replaces the level with <paramref name="str"/> after a short wait.</summary>
    public void LoadScene(string str)
    {
        Loading?.SetActive(true);
        StartRoutine(LoadingScene(str));
    }

    /// <summary>
    /// The in-level loader: normal speed, then a single load that builds while the panel's wait
    /// runs and comes in when it is over; the panel's bar follows the build every frame.
    /// </summary>
    public IEnumerator LoadingScene(string scene)
    {
        // A paused game must not stay paused, and the wait below must be able to run out.
        Time.TimeScale = 1f;
        operation = SceneManager.LoadSceneAsync(scene, SceneLoadMode.Single);
        operation.AllowActivation = false;
        var card = Loading.IsAlive() ? Loading!.GetComponent<LoadingCard>() : null;
        for (float waited = 0f; waited < LoadingDelay && !operation.IsDone; waited += Time.DeltaTime)
        {
            card?.Follow(operation);
            yield return null;
        }

        operation.AllowActivation = true;
        while (!operation.IsDone)
        {
            card?.Follow(operation);
            yield return null;
        }

        if (operation.Error is not null)
        {
            // The level stays; without this the player would be stuck behind the panel.
            Loading?.SetActive(false);
        }
    }

    // A hint left open would lie under the mission panel's dimmed backdrop.
    private void CloseHint() => HintPanel?.Object.SetActive(false);

    private void LoadLevel(int level)
    {
        var catalogue = DataHandler.IsAlive() ? DataHandler : SceneDataHandler.Instance;
        if (catalogue is null)
        {
            Log.Error("there is no scene catalogue to find the scene of level " + level + " in");
            return;
        }

        var scene = catalogue.SceneNameOf(level);
        if (scene is not null)
        {
            LoadScene(scene);
        }
    }
}
