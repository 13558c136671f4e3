using Brackwater.Engine.UI;

/// <summary>
/// The level grid's look: a heading, a panel that <see cref="LevelSelection"/> fills with one
/// tile per catalogue entry (laid out by <see cref="LevelGridLayout"/>), the back button, the
/// cash pill and the loading overlay.
/// </summary>
public sealed class LevelSelectionView : Component
{
    /// <summary>The panel the tiles are laid out in, on the 1920×1080 reference.</summary>
    public Vector2 GridSize = new(1640, 660);

    /// <summary>A tile's width over its height.</summary>
    public float TileAspect = 0.9f;

    /// <summary>The largest tile: two or three levels get big tiles, not posters.</summary>
    public float MaxTileHeight = 440f;

    /// <summary>The gap between tiles as a share of a tile's height.</summary>
    public float GapShare = 0.14f;

    protected override void OnCreated()
    {
        var screen = GetComponent<LevelSelection>() ?? Object.AddComponent<LevelSelection>();
        var canvas = MenuUi.Screen(Transform, "Levels Canvas");
        var root = canvas.Transform;
        var sky = MenuUi.Backdrop("Sky", root, Color.FromHex("#2B3C6E"));
        sky.RaycastTarget = false;
        MenuUi.Title(root, "Choose a level", new Vector2(0, 400), 100f);
        var panel = UiBuilder.CreateImage("Grid Panel", root, SpriteFactory.Standard("panel"), new Color(1f, 1f, 1f, 0.07f), GridSize + new Vector2(60, 60), new Vector2(0, -50));
        panel.Type = ImageType.Sliced;
        panel.RaycastTarget = false;
        var grid = UiBuilder.CreateRect("Grid", root, GridSize, new Vector2(0, -50));

        var catalogue = SceneDataHandler.Instance;
        int count = catalogue?.scenesData.Length ?? 0;
        var centres = new Vector2[Math.Max(count, 1)];
        var tileSize = LevelGridLayout.Arrange(count, GridSize, TileAspect, GapShare, MaxTileHeight, centres);
        screen.ButtonFactory = (level, entry) =>
        {
            var tile = LevelTile.Create(grid.Transform, level, LevelTile.DisplayName(entry.SceneName), tileSize, level < centres.Length ? centres[level] : Vector2.Zero);
            return tile.Object.AddComponent<Button>();
        };

        var back = UiBuilder.CreateIconButton("Back", root, UiIcon.ArrowLeft);
        MenuUi.Pin(back, new Vector2(0, 1), new Vector2(110, -100));
        back.OnClick.AddListener(screen.PressButton);
        back.OnClick.AddListener(screen.BackButton);

        var cash = MenuUi.CashPill(root, default);
        MenuUi.Pin(cash.Transform.Parent!.Object.GetComponent<Image>()!, new Vector2(1, 1), new Vector2(-190, -100));
        if (SaveManager.Instance is { } wallet)
        {
            wallet.Cashtxt = [cash];
            wallet.UpdateCashText();
        }

        screen.loading ??= MenuUi.LoadingOverlay(root);
        screen.preloader ??= MenuUi.PreloaderOverlay(root, "Levels");
        if (screen.loadFailed is null)
        {
            (screen.loadFailed, screen.loadFailedText) = LoadFailedCard(root, screen);
        }
    }

    private static (SceneObject Card, Label Text) LoadFailedCard(Transform root, LevelSelection screen)
    {
        var dim = MenuUi.Backdrop("Load Failed", root, UiTheme.Dim);
        var card = UiBuilder.CreatePanel("Card", dim.Transform, new Vector2(900, 440));
        UiBuilder.CreateLabel("Heading", card.Transform, "This level did not open", UiTheme.HeadingSize, UiTheme.Text, new Vector2(820, 90), new Vector2(0, 140), bold: true);
        var text = UiBuilder.CreateLabel("Body", card.Transform, string.Empty, UiTheme.BodySize, UiTheme.TextMuted, new Vector2(780, 170), new Vector2(0, 10));
        var ok = UiBuilder.CreateButton("Ok", card.Transform, "Back to the levels", new Vector2(0, -140), MenuUi.Play, new Vector2(420, 110));
        ok.OnClick.AddListener(screen.PressButton);
        ok.OnClick.AddListener(() => dim.Object.SetActive(false));
        dim.Object.SetActive(false);
        return (dim.Object, text);
    }
}
