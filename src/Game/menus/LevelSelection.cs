using Brackwater.Engine.Audio;
using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// The level grid on the road into the levels: opens the levels up to "UnlockLevel", stores
/// the chosen one under "Activity" and loads its scene from the catalogue. With no buttons
/// given in the scene, one button per catalogue entry is made from <see cref="ButtonFactory"/>,
/// so the grid always offers exactly the levels that exist.
/// </summary>
public sealed class LevelSelection : Component
{
    public SceneObject? loading;

    public Button[] levels = [];

    [RuntimeOnly]
    public int unlockLevelNum;

    [RuntimeOnly]
    public SceneLoad? asynLoading;

    public AudioClip? ButtonSound;

    public SceneObject? preloader;

    [RuntimeOnly]
    public SceneDataHandler? DataHandler;

    /// <summary>The card that tells the player a scene could not be opened; the grid stays, to choose again.</summary>
    public SceneObject? loadFailed;

    /// <summary>The card's line that names what could not be opened.</summary>
    public Label? loadFailedText;

    /// <summary>Makes the button of one level (index, catalogue entry) when the scene lists none; set by the screen's view.</summary>
    [RuntimeOnly]
    public Func<int, SceneData, Button>? ButtonFactory;

    private AudioSource? _audio;

    protected override void OnStart()
    {
        preloader?.SetActive(true);
        DataHandler = SceneDataHandler.Instance;
        if (levels.Length == 0 && ButtonFactory is not null && DataHandler is not null)
        {
            BuildButtons(DataHandler.scenesData);
        }

        Prefs.SetInt(PrefKeys.TotalLevels, levels.Length);
        unlockLevelNum = Prefs.GetInt(PrefKeys.UnlockLevel);
        Log.Info(unlockLevelNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Log.Info("Unlocked Level : " + unlockLevelNum);
        int open = MenuMath.OpenCount(unlockLevelNum, levels.Length);
        for (int i = 0; i < open; i++)
        {
            Open(levels[i]);
        }

        GoogleAnalytic("Level Selection");
    }

    public void PlayLevel(int levelnumber)
    {
        PressButton();
        Prefs.SetInt(PrefKeys.Activity, levelnumber);
        loading?.SetActive(true);
        BuildAhead(levelnumber);
        CallLater(nameof(LoadScene), 1.5f);
        MenuServices.TryShowAds();
    }

    /// <summary>Loads the scene of the stored level; one already built ahead by the press is let in instead.</summary>
    public void LoadScene()
    {
        var catalogue = Catalogue();
        if (catalogue is null)
        {
            Log.Error("LevelSelection: there is no scene catalogue");
            loading?.SetActive(false);
            return;
        }

        var scene = catalogue.SceneNameOf(Prefs.GetInt(PrefKeys.Activity));
        if (scene is null)
        {
            loading?.SetActive(false);
            return;
        }

        if (asynLoading is { } ahead && ahead.SceneName == scene && (ahead.Error is not null || !ahead.AllowActivation))
        {
            // A failed build has already said so and hidden the card.
            ahead.AllowActivation = true;
            return;
        }

        StartLoading(scene);
    }

    public void BackButton()
    {
        loading?.SetActive(true);
        StartLoading("CharacterCustomization");
    }

    public void PressButton()
    {
        if (ButtonSound is null)
        {
            return;
        }

        _audio ??= GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
        _audio.PlayOneShot(ButtonSound);
    }

    public void GoogleAnalytic(string Msg) => MenuServices.GoogleAnalytic(Msg);

    private SceneDataHandler? Catalogue() => DataHandler.IsAlive() ? DataHandler : SceneDataHandler.Instance;

    /// <summary>
    /// Starts building the chosen level's scene at the press, held back until the screen's wait
    /// is over, so the card's bar shows the build from its first frame instead of standing at 0 %.
    /// </summary>
    private void BuildAhead(int level)
    {
        var entries = Catalogue()?.scenesData;
        if (entries is null || level < 0 || level >= entries.Length || string.IsNullOrEmpty(entries[level]?.SceneName))
        {
            // Left to the load itself, which says what is wrong.
            return;
        }

        Time.TimeScale = 1f;
        var op = SceneManager.LoadSceneAsync(entries[level].SceneName);
        op.AllowActivation = false;
        asynLoading = op;
        StartRoutine(MenuLoading.Follow(op, loading, ShowLoadFailure));
    }

    private void StartLoading(string scene)
    {
        // A paused game must not stay paused in the scene it goes to.
        Time.TimeScale = 1f;
        StartRoutine(MenuLoading.Simple(scene, loading, op => asynLoading = op, ShowLoadFailure));
    }

    private void ShowLoadFailure(SceneLoad load)
    {
        // The log keeps the reason; the player is told what did not open and that the grid still works.
        if (loadFailedText is not null)
        {
            loadFailedText.Text = $"\u201C{LevelTile.DisplayName(load.SceneName)}\u201D could not be opened: its files are damaged.";
        }

        loadFailed?.SetActive(true);
    }

    private void BuildButtons(SceneData[] entries)
    {
        var made = new Button[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var button = ButtonFactory!(i, entries[i] ?? new SceneData());
            button.Interactable = false;
            if (button.Transform.ChildCount > 1)
            {
                button.Transform.GetChild(0).Object.SetActive(false);
                button.Transform.GetChild(1).Object.SetActive(true);
            }

            int level = i;
            button.OnClick.AddListener(() => PlayLevel(level));
            made[i] = button;
        }

        levels = made;
    }

    private static void Open(Button? button)
    {
        if (button is null)
        {
            return;
        }

        button.Interactable = true;
        if (button.Transform.ChildCount > 1)
        {
            button.Transform.GetChild(0).Object.SetActive(true);
            button.Transform.GetChild(1).Object.SetActive(false);
        }
    }
}
