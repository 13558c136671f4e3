/*
 * Builds the carousel in OnCreated from the scene catalogue, then leaves running it to
 * SnapScrolling. One loop makes a panel and a dot per index, so the two arrays handed over match
 * position by position. Tile, play and back clicks and the start and end of a drag are all passed
 * to that component.
 */
using Brackwater.Engine.UI;

/// <summary>
/// Wires the snapping carousel: one panel (a copy of <see cref="PanelPrefab"/>) and one dot
/// per catalogue entry, handed to the <see cref="SnapScrolling"/>, its drag events, and the
/// play and back buttons.
/// </summary>
public sealed class SnapLevelsView : Component
{
    public Vector2 PanelSize = new(400, 460);

    /// <summary>The distance between two dots.</summary>
    public float DotSpacing = 56f;

    [Required]
    public SceneObject? PanelPrefab;

    [Required]
    public SceneObject? DotPrefab;

    [Required]
    public SnapScrolling? Snap;

    [Required]
    public RectTransform? Dots;

    [Required]
    public Button? Play;

    [Required]
    public Button? Back;

    protected override void OnCreated()
    {
        // If one of these is missing, nothing is built and the play and back buttons stay unwired
        // too.
        if (Snap is null || Dots is null || PanelPrefab is null || DotPrefab is null)
        {
            return;
        }

        var snap = Snap;
        var entries = SceneDataHandler.Instance?.scenesData ?? [];
        // An absent or empty catalogue still gives one panel, named "Level 1".
        int count = Math.Max(1, entries.Length);
        var panels = new SceneObject[count];
        var dots = new Image[count];
        for (int i = 0; i < count; i++)
        {
            string name = i < entries.Length ? LevelTile.DisplayName(entries[i].SceneName) : "Level " + (i + 1);
            // The tiles share one click handler that is not told which tile was clicked.
            var tile = LevelTile.Place(PanelPrefab, snap.Transform, i, name, PanelSize, Vector2.Zero);
            (tile.GetComponent<Button>() ?? tile.Object.AddComponent<Button>()).OnClick.AddListener(snap.Select);
            panels[i] = tile.Object;
            var dot = Objects.Instantiate(DotPrefab, Dots.Transform);
            dot.Name = "Dot " + i;
            dots[i] = dot.GetComponent<Image>() ?? dot.AddComponent<Image>();
            if (dot.GetComponent<RectTransform>() is { } at)
            {
                // Centres the row around zero: at spacing 56, three dots sit at -56, 0 and 56, two
                // at -28 and 28.
                at.AnchoredPosition = new Vector2((i - ((count - 1) / 2f)) * DotSpacing, 0);
            }
        }

        snap.instPans = panels;
        snap.dots = dots;
        if (snap.scrollRect is { } scroll)
        {
            scroll.BeginDragged += _ => snap.Scrolling(true);
            scroll.EndDragged += _ => snap.Scrolling(false);
        }

        Play?.OnClick.AddListener(snap.Select);
        Back?.OnClick.AddListener(snap.Back);
    }
}
