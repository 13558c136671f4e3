using Brackwater.Engine.UI;

/// <summary>
/// The main menu's look and its buttons, wired to the <see cref="MainMenu"/> on the same
/// object: play, characters, settings, quit, the volume slider, the three web links and the
/// cash pill; in a development run also the two carousel level views.
/// </summary>
public sealed class MainMenuView : Component
{
    private SceneObject? _welcome;

    protected override void OnCreated()
    {
        var menu = GetComponent<MainMenu>() ?? Object.AddComponent<MainMenu>();
        var canvas = MenuUi.Screen(Transform, "Menu Canvas");
        var root = canvas.Transform;

        // Deep ink reads on the pale house fronts and the dusk sky alike.
        MenuUi.Title(root, "Brackwater", new Vector2(-470, 360), 150f).Color = UiTheme.PanelDark;
        UiBuilder.CreatePanel("Tagline Band", root, new Vector2(560, 76), new Vector2(-470, 250), UiTheme.PanelDark * new Color(1f, 1f, 1f, 0.8f)).RaycastTarget = false;
        UiBuilder.CreateLabel("Tagline", root, "a harbour-town story", UiTheme.BodySize, UiTheme.Accent, new Vector2(900, 70), new Vector2(-470, 250), bold: true).DropShadow = true;

        var play = UiBuilder.CreateButton("Play", root, "Play", new Vector2(-470, 100), MenuUi.Play, new Vector2(520, 140));
        On(play, menu, () => menu.SceneLoad("LevelSelection"));

        var characters = UiBuilder.CreateButton("Characters", root, "Characters", new Vector2(-470, -60), UiTheme.Secondary, new Vector2(520, 120));
        SceneObject? chooser = null;
        On(characters, menu, () => chooser?.SetActive(true));

        // The carousels are development screens: a player reaches the levels through Play alone.
        float lastRow = -205;
        if (DevelopmentMode.Enabled)
        {
            var snap = UiBuilder.CreateButton("Carousel", root, "Carousel", new Vector2(-605, lastRow), UiTheme.Primary, new Vector2(250, 110));
            On(snap, menu, () => menu.SceneLoad("SnapLevels"));
            var pages = UiBuilder.CreateButton("Pages", root, "Pages", new Vector2(-335, lastRow), UiTheme.Primary, new Vector2(250, 110));
            On(pages, menu, () => menu.SceneLoad("PageLevels"));
            lastRow = -360;
        }

        var settings = UiBuilder.CreateIconButton("Settings", root, UiIcon.Gear, new Vector2(-605, lastRow));
        On(settings, menu, menu.OpenGraphicsSettings);
        var quit = UiBuilder.CreateButton("Quit", root, "Quit", new Vector2(-390, lastRow), UiTheme.Danger, new Vector2(300, 110));
        On(quit, menu, menu.Quit);

        var rate = UiBuilder.CreateButton("Rate Us", root, "Rate us", default, UiTheme.PanelDark, new Vector2(230, 80));
        MenuUi.Pin(rate, new Vector2(1, 0), new Vector2(-690, 70));
        On(rate, menu, menu.RateUsWithLink);
        var more = UiBuilder.CreateButton("More Games", root, "More games", default, UiTheme.PanelDark, new Vector2(230, 80));
        MenuUi.Pin(more, new Vector2(1, 0), new Vector2(-440, 70));
        On(more, menu, menu.MoreGamesWithLink);
        var privacy = UiBuilder.CreateButton("Privacy", root, "Privacy", default, UiTheme.PanelDark, new Vector2(230, 80));
        MenuUi.Pin(privacy, new Vector2(1, 0), new Vector2(-190, 70));
        On(privacy, menu, menu.PrivacyPolicyWithLink);

        var soundCard = UiBuilder.CreatePanel("Sound", root, new Vector2(520, 100), default, UiTheme.PanelDark);
        MenuUi.Pin(soundCard, new Vector2(1, 1), new Vector2(-290, -70));
        var speaker = UiBuilder.CreateImage("Speaker", soundCard.Transform, SpriteFactory.Standard(UiIcon.Speaker), Color.White, new Vector2(60, 60), new Vector2(-200, 0));
        speaker.PreserveAspect = true;
        var slider = UiBuilder.CreateSlider("Volume", soundCard.Transform, new Vector2(340, 30), new Vector2(40, 0));
        slider.ValueChanged += menu.Sound;
        menu.SoundSlider = slider;

        var cash = MenuUi.CashPill(root, default);
        MenuUi.Pin(cash.Transform.Parent!.Object.GetComponent<Image>()!, new Vector2(1, 1), new Vector2(-720, -70));
        if (SaveManager.Instance is { } wallet)
        {
            wallet.Cashtxt = [cash];
            wallet.UpdateCashText();
        }

        // The cards come after every button, so that an open card dims all of them alike.
        chooser = CharacterChooser(root, menu);
        _welcome = Welcome(root);
        menu.Loading ??= MenuUi.LoadingOverlay(root);
        menu.preloader ??= MenuUi.PreloaderOverlay(root, "Brackwater");
    }

    /// <summary>Shows the greeting card (the first-time check calls it on a new device).</summary>
    public void ShowWelcome() => _welcome?.SetActive(true);

    private static SceneObject Welcome(Transform root)
    {
        var dim = MenuUi.Backdrop("Welcome", root, UiTheme.Dim);
        var card = UiBuilder.CreatePanel("Card", dim.Transform, new Vector2(900, 460));
        UiBuilder.CreateLabel("Heading", card.Transform, "Welcome to Brackwater!", UiTheme.HeadingSize, UiTheme.Text, new Vector2(820, 90), new Vector2(0, 150), bold: true);
        UiBuilder.CreateLabel("Body", card.Transform, "Help Nell through the harbour town, one mission at a time. Finish a level to open the next.",
            UiTheme.BodySize, UiTheme.TextMuted, new Vector2(780, 170), new Vector2(0, 10));
        var ok = UiBuilder.CreateButton("Ok", card.Transform, "Let's go", new Vector2(0, -150), MenuUi.Play, new Vector2(320, 110));
        ok.OnClick.AddListener(() => dim.Object.SetActive(false));
        dim.Object.SetActive(false);
        return dim.Object;
    }

    private static void On(Button button, MainMenu menu, Action action)
    {
        button.OnClick.AddListener(menu.PressButton);
        button.OnClick.AddListener(action);
    }

    private static SceneObject CharacterChooser(Transform root, MainMenu menu)
    {
        var dim = MenuUi.Backdrop("Character Chooser", root, UiTheme.Dim);
        var card = UiBuilder.CreatePanel("Card", dim.Transform, new Vector2(820, 470));
        UiBuilder.CreateLabel("Heading", card.Transform, "Who plays?", UiTheme.HeadingSize, UiTheme.Text, new Vector2(700, 90), new Vector2(0, 160), bold: true);
        string[] names = ["Nell", "Zozav"];
        for (int i = 0; i < names.Length; i++)
        {
            int index = i;
            var pick = UiBuilder.CreateButton("Pick " + names[i], card.Transform, names[i], new Vector2(-190 + (i * 380), 0), i == 0 ? UiTheme.Primary : UiTheme.Secondary, new Vector2(330, 130));
            pick.OnClick.AddListener(menu.PressButton);
            pick.OnClick.AddListener(() =>
            {
                menu.SelectCharacter(index);
                Objects.FindFirst<CharacterPrefCheck>()?.Apply();
                dim.Object.SetActive(false);
            });
        }

        var close = UiBuilder.CreateButton("Close", card.Transform, "Close", new Vector2(0, -160), UiTheme.PanelDark, new Vector2(260, 90));
        close.OnClick.AddListener(() => dim.Object.SetActive(false));
        dim.Object.SetActive(false);
        return dim.Object;
    }
}
