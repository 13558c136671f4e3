using Brackwater.Engine.UI;

/// <summary>
/// Wires the main menu's buttons to the <see cref="MainMenu"/> on the same object: play,
/// characters, settings, quit, the volume slider, the three web links, the cash pill, the
/// character chooser and the greeting card; in a development run also the two carousel level
/// views, which push the last row of buttons down.
/// </summary>
public sealed class MainMenuView : Component
{
    /// <summary>Where the last row of buttons sits while the development row takes its place.</summary>
    public float DevelopmentLastRowY = -360f;

    [Required]
    public Button? Play;

    [Required]
    public Button? Characters;

    [Required]
    public SceneObject? DevelopmentRow;

    [Required]
    public Button? Carousel;

    [Required]
    public Button? Pages;

    [Required]
    public RectTransform? LastRow;

    [Required]
    public Button? Settings;

    [Required]
    public Button? Quit;

    [Required]
    public Button? RateUs;

    [Required]
    public Button? MoreGames;

    [Required]
    public Button? Privacy;

    [Required]
    public Slider? Volume;

    [Required]
    public Label? Cash;

    [Required]
    public SceneObject? Chooser;

    /// <summary>One button per playable character, in the order of the character preference's values.</summary>
    [Required]
    public Button[] Picks = [];

    [Required]
    public Button? ChooserClose;

    [Required]
    public SceneObject? Welcome;

    [Required]
    public Button? WelcomeOk;

    [Required]
    public SceneObject? Loading;

    [Required]
    public SceneObject? Preloader;

    protected override void OnCreated()
    {
        var menu = GetComponent<MainMenu>() ?? Object.AddComponent<MainMenu>();
        On(Play, menu, () => menu.SceneLoad("LevelSelection"));
        On(Characters, menu, () => Chooser?.SetActive(true));
        if (DevelopmentMode.Enabled)
        {
            DevelopmentRow?.SetActive(true);
            if (LastRow is not null)
            {
                LastRow.AnchoredPosition = new Vector2(LastRow.AnchoredPosition.X, DevelopmentLastRowY);
            }

            On(Carousel, menu, () => menu.SceneLoad("SnapLevels"));
            On(Pages, menu, () => menu.SceneLoad("PageLevels"));
        }

        On(Settings, menu, menu.OpenGraphicsSettings);
        On(Quit, menu, menu.Quit);
        On(RateUs, menu, menu.RateUsWithLink);
        On(MoreGames, menu, menu.MoreGamesWithLink);
        // The game's own privacy page first; the address is a button on it.
        On(Privacy, menu, AddsCalling.Open_PrivacyPolicy);
        if (Volume is not null)
        {
            Volume.ValueChanged += menu.Sound;
            menu.SoundSlider = Volume;
        }

        if (Cash is not null && SaveManager.Instance is { } wallet)
        {
            wallet.Cashtxt = [Cash];
            wallet.UpdateCashText();
        }

        for (int i = 0; i < Picks.Length; i++)
        {
            int index = i;
            Picks[i].OnClick.AddListener(menu.PressButton);
            Picks[i].OnClick.AddListener(() =>
            {
                menu.SelectCharacter(index);
                Objects.FindFirst<CharacterPrefCheck>()?.Apply();
                Chooser?.SetActive(false);
            });
        }

        ChooserClose?.OnClick.AddListener(() => Chooser?.SetActive(false));
        WelcomeOk?.OnClick.AddListener(() => Welcome?.SetActive(false));
        menu.Loading ??= Loading;
        menu.preloader ??= Preloader;
    }

    /// <summary>Shows the greeting card (the first-time check calls it on a new device).</summary>
    public void ShowWelcome() => Welcome?.SetActive(true);

    private static void On(Button? button, MainMenu menu, Action action)
    {
        if (button is null)
        {
            return;
        }

        button.OnClick.AddListener(menu.PressButton);
        button.OnClick.AddListener(action);
    }
}
