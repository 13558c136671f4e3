using Brackwater.Engine.UI;

/// <summary>
/// A level's tile as the level screens show it: child 0 is the open look (number and name),
/// child 1 the locked look (a lock and the word "Locked" over a dimmed tile). The prefab places
/// the parts against the tile's edges; what follows the tile's size, the badge, the lock and the
/// type, is sized here, since the screens make their tiles as large as their room allows.
/// </summary>
public sealed class LevelTile : Component
{
    [Required]
    public SceneObject? Open;

    [Required]
    public RectTransform? Badge;

    [Required]
    public Label? Number;

    [Required]
    public Label? Caption;

    [Required]
    public RectTransform? LockIcon;

    [Required]
    public Label? LockCaption;

    /// <summary>The badge's side as a share of the tile's width.</summary>
    public float BadgeShare = 0.5f;

    /// <summary>The number's type size as a share of the tile's width.</summary>
    public float NumberShare = 0.26f;

    /// <summary>The lock's side as a share of the tile's width.</summary>
    public float LockShare = 0.36f;

    /// <summary>The captions' type size as a share of the tile's height, never below <see cref="MinCaptionSize"/>.</summary>
    public float CaptionShare = 0.1f;

    // Captions grow with the tile, so a big tile's words do not look lost on it.
    public float MinCaptionSize = UiTheme.SmallSize;

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>, showing level <paramref name="level"/> (from 0).</summary>
    public static LevelTile Place(SceneObject template, Transform parent, int level, string name, Vector2 size, Vector2 position)
    {
        var copy = Objects.Instantiate(template, parent);
        var tile = copy.GetComponent<LevelTile>() ?? throw new InvalidOperationException("the level tile template '" + template.Name + "' has no LevelTile");
        tile.Show(level, name, size, position);
        return tile;
    }

    public void Show(int level, string name, Vector2 size, Vector2 position)
    {
        Object.Name = "Level " + (level + 1);
        var rect = GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        float badge = size.X * BadgeShare;
        float captionSize = MathF.Max(MinCaptionSize, size.Y * CaptionShare);
        if (Badge is not null)
        {
            Badge.SizeDelta = new Vector2(badge, badge);
        }

        if (Number is not null)
        {
            Number.Text = (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Number.FontSize = size.X * NumberShare;
        }

        if (LockIcon is not null)
        {
            LockIcon.SizeDelta = new Vector2(size.X * LockShare, size.X * LockShare);
        }

        Fit(Caption, name, captionSize);
        Fit(LockCaption, LockCaption?.Text ?? string.Empty, captionSize);
    }

    /// <summary>A readable name for a catalogue entry: "Level2" shows as "Level 2".</summary>
    public static string DisplayName(string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            return "?";
        }

        int digits = sceneName.Length;
        while (digits > 0 && char.IsDigit(sceneName[digits - 1]))
        {
            digits--;
        }

        return digits > 0 && digits < sceneName.Length && sceneName[digits - 1] != ' '
            ? sceneName[..digits] + " " + sceneName[digits..]
            : sceneName;
    }

    private static void Fit(Label? caption, string text, float size)
    {
        if (caption is null)
        {
            return;
        }

        caption.Text = text;
        caption.FontSize = size;
        caption.MaxFontSize = (int)size;
        var rect = caption.GetComponent<RectTransform>();
        if (rect is not null)
        {
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, size * 1.5f);
        }
    }
}
