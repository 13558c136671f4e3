using Brackwater.Engine.UI;

/// <summary>
/// Wires the level grid's screen to the <see cref="LevelSelection"/> on the same object: the
/// tiles it makes, one per catalogue entry, are copies of <see cref="TilePrefab"/> laid out in
/// <see cref="Grid"/> by <see cref="LevelGridLayout"/>; the back button, the cash pill and the
/// cards are the prefab's.
/// </summary>
public sealed class LevelSelectionView : Component
{
    /// <summary>A tile's width over its height.</summary>
    public float TileAspect = 0.9f;

    /// <summary>The largest tile: two or three levels get big tiles, not posters.</summary>
    public float MaxTileHeight = 440f;

    /// <summary>The gap between tiles as a share of a tile's height.</summary>
    public float GapShare = 0.14f;

    [Required]
    public SceneObject? TilePrefab;

    /// <summary>The room the tiles are laid out in.</summary>
    [Required]
    public RectTransform? Grid;

    [Required]
    public Button? Back;

    [Required]
    public Label? Cash;

    [Required]
    public SceneObject? Loading;

    [Required]
    public SceneObject? Preloader;

    [Required]
    public SceneObject? LoadFailed;

    [Required]
    public Label? LoadFailedText;

    [Required]
    public Button? LoadFailedOk;

    /// <summary>The room of the tiles on the 1920×1080 reference.</summary>
    public Vector2 GridSize => Grid?.SizeDelta ?? Vector2.Zero;

    protected override void OnCreated()
    {
        var screen = GetComponent<LevelSelection>() ?? Object.AddComponent<LevelSelection>();
        if (Grid is not null && TilePrefab is not null)
        {
            var grid = Grid.Transform;
            var template = TilePrefab;
            int count = SceneDataHandler.Instance?.scenesData.Length ?? 0;
            var centres = new Vector2[Math.Max(count, 1)];
            var tileSize = LevelGridLayout.Arrange(count, GridSize, TileAspect, GapShare, MaxTileHeight, centres);
            screen.ButtonFactory = (level, entry) =>
            {
                var tile = LevelTile.Place(template, grid, level, LevelTile.DisplayName(entry.SceneName), tileSize, level < centres.Length ? centres[level] : Vector2.Zero);
                return tile.GetComponent<Button>() ?? tile.Object.AddComponent<Button>();
            };
        }

        Back?.OnClick.AddListener(screen.PressButton);
        Back?.OnClick.AddListener(screen.BackButton);
        if (Cash is not null && SaveManager.Instance is { } wallet)
        {
            wallet.Cashtxt = [Cash];
            wallet.UpdateCashText();
        }

        screen.loading ??= Loading;
        screen.preloader ??= Preloader;
        if (screen.loadFailed is null && LoadFailed is not null)
        {
            var card = LoadFailed;
            screen.loadFailed = card;
            screen.loadFailedText = LoadFailedText;
            LoadFailedOk?.OnClick.AddListener(screen.PressButton);
            LoadFailedOk?.OnClick.AddListener(() => card.SetActive(false));
        }
    }
}
