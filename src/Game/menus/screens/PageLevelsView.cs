using Brackwater.Engine.UI;

/// <summary>
/// Wires the page carousel: one page (a copy of <see cref="PagePrefab"/>) and one mark per
/// catalogue entry, handed to the <see cref="ScrollSnapRect"/>, and the select, back and
/// (in a development run only) unlock-all buttons.
/// </summary>
public sealed class PageLevelsView : Component
{
    public Vector2 PageSize = new(460, 520);

    /// <summary>The distance between two page marks.</summary>
    public float MarkSpacing = 60f;

    [Required]
    public SceneObject? PagePrefab;

    [Required]
    public SceneObject? MarkPrefab;

    [Required]
    public ScrollSnapRect? Snap;

    /// <summary>Where the pages go: the scroll view's content.</summary>
    [Required]
    public RectTransform? Container;

    [Required]
    public RectTransform? Marks;

    [Required]
    public Button? Select;

    [Required]
    public Button? Back;

    [Required]
    public Button? UnlockAll;

    protected override void OnCreated()
    {
        if (Snap is null || Container is null || Marks is null || PagePrefab is null || MarkPrefab is null)
        {
            return;
        }

        var entries = SceneDataHandler.Instance?.scenesData ?? [];
        int count = Math.Max(1, entries.Length);
        var pages = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            string name = i < entries.Length ? LevelTile.DisplayName(entries[i].SceneName) : "Level " + (i + 1);

            // A page is its tile: the carousel spaces pages a view apart, so the tile sits alone in its page.
            pages[i] = LevelTile.Place(PagePrefab, Container.Transform, i, name, PageSize, Vector2.Zero).Object;
            var mark = Objects.Instantiate(MarkPrefab, Marks.Transform);
            mark.Name = "Icon " + i;
            if (mark.GetComponent<RectTransform>() is { } at)
            {
                at.AnchoredPosition = new Vector2((i - ((count - 1) / 2f)) * MarkSpacing, 0);
            }
        }

        Snap.Levels = pages;
        Select?.OnClick.AddListener(Snap.Select_Level);
        Back?.OnClick.AddListener(Snap.Back);
        if (UnlockAll is not null)
        {
            UnlockAll.Object.SetActive(DevelopmentMode.Enabled);
            UnlockAll.OnClick.AddListener(Snap.Unlock_All_Levels);
        }
    }
}
