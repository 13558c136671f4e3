using Brackwater.Engine.UI;

/// <summary>
/// The level grid's look: a heading, a grid that <see cref="LevelSelection"/> fills with one
/// tile per catalogue entry, the back button, the cash pill and the loading overlay.
/// </summary>
public sealed class LevelSelectionView : Component
{
    public int Columns = 5;

    public Vector2 TileSize = new(250, 280);

    public float Gap = 40f;

    protected override void OnCreated()
    {
        var screen = GetComponent<LevelSelection>() ?? Object.AddComponent<LevelSelection>();
        var canvas = MenuUi.Screen(Transform, "Levels Canvas");
        var root = canvas.Transform;
        var sky = MenuUi.Backdrop("Sky", root, Color.FromHex("#2B3C6E"));
        sky.RaycastTarget = false;
        MenuUi.Title(root, "Choose a level", new Vector2(0, 400), 100f);
        var grid = UiBuilder.CreateRect("Grid", root, new Vector2(1700, 700), new Vector2(0, -40));

        var catalogue = SceneDataHandler.Instance;
        int count = catalogue?.scenesData.Length ?? 0;
        screen.ButtonFactory = (level, entry) =>
        {
            int cols = Math.Max(1, Math.Min(Columns, count));
            int row = level / cols;
            int col = level % cols;
            int inRow = Math.Min(cols, count - (row * cols));
            int rows = (count + cols - 1) / cols;
            float x = (col - ((inRow - 1) / 2f)) * (TileSize.X + Gap);

            // The rows sit in the middle of the grid, however many levels there are.
            float y = (((rows - 1) / 2f) - row) * (TileSize.Y + Gap);
            var tile = LevelTile.Create(grid.Transform, level, LevelTile.DisplayName(entry.SceneName), TileSize, new Vector2(x, y));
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
