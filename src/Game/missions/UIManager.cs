namespace Tarn;

/// <summary>
/// The level's HUD: the mission panels, the focus switch that takes control from the player
/// while something else has the screen, and the way out of the level through the catalogue.
/// </summary>
public sealed class UIManager : Component
{
    public bool InitFromGameManager = true;

    /// <summary>Shown when the mission is completed.</summary>
    public SceneObject? MissionCompletePanel;

    /// <summary>Shown when the mission fails.</summary>
    public SceneObject? MissionFailedPanel;

    /// <summary>The context action button; hidden until a zone arms it (ButtonEventsAssign).</summary>
    public Brackwater.Engine.UI.Button? ActionButton;

    [RuntimeOnly]
    public GameManager? gameManager;

    /// <summary>True while something has taken the screen from the player.</summary>
    [RuntimeOnly]
    public bool isFocus;

    [RuntimeOnly]
    public SceneDataHandler? DataHandler;

    public static UIManager? Instance => ManagerSearch.Find<UIManager>();

    protected override void OnCreated()
    {
        Singleton<UIManager>.Claim(this);
        GameManager.RegisterInit(InitFromGameManager, Init);
    }

    protected override void OnStart()
    {
        if (!InitFromGameManager)
        {
            Init();
        }
    }

    public void Init()
    {
        gameManager = GameManager.Instance;
        if (ActionButton.IsAlive())
        {
            ActionButton.Object.SetActive(false);
        }

        DataHandler = SceneDataHandler.Instance;
    }

    /// <summary>Opens the mission-complete panel, unlocks the next level when this was the highest, and takes control. The coins are not used.</summary>
    public void MissionComplete(int Coins)
    {
        MissionCompletePanel?.SetActive(true);
        ActivityManager.Instance?.NexActivityUnlock();
        Focus(true);
    }

    public void MissionFailed()
    {
        MissionFailedPanel?.SetActive(true);
        Focus(true);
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
    }

    /// <summary>Loads the scene of the current level again.</summary>
    public void Restart()
    {
        var catalogue = DataHandler.IsAlive() ? DataHandler : SceneDataHandler.Instance;
        if (catalogue is null)
        {
            Log.Error("Restart: there is no scene catalogue to find the level's scene in");
            return;
        }

        var scene = catalogue.SceneNameOf(Prefs.GetInt(PrefKeys.Activity));
        if (scene is not null)
        {
            LoadLevel(scene);
        }
    }

    private static void LoadLevel(string scene)
    {
        // A paused game must not stay paused in the scene it goes to.
        Time.TimeScale = 1f;
        SceneManager.LoadScene(scene);
    }
}
