using Brackwater.Engine.UI;

/// <summary>
/// A level's tile as the level screens show it: child 0 is the open look (number and name),
/// child 1 the locked look (a lock and the word "Locked" over a dimmed tile). Locked until a screen opens it.
/// </summary>
public static class LevelTile
{
    public static Image Create(Transform parent, int level, string name, Vector2 size, Vector2 position)
    {
        var tile = UiBuilder.CreateImage("Level " + (level + 1), parent, SpriteFactory.Standard("panel"), UiTheme.Panel, size, position);
        var open = UiBuilder.CreateRect("Open", tile.Transform, Vector2.Zero);
        open.Stretch();
        var badge = UiBuilder.CreateImage("Badge", open.Transform, SpriteFactory.Standard("circle"), UiTheme.Primary, new Vector2(size.X * 0.5f), new Vector2(0, size.Y * 0.1f));
        badge.RaycastTarget = false;
        var number = UiBuilder.CreateLabel("Number", badge.Transform, (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), size.X * 0.26f, Color.White, new Vector2(size.X * 0.5f), bold: true);
        number.DropShadow = true;
        // Captions grow with the tile, so a big tile's words do not look lost on it.
        float captionSize = MathF.Max(UiTheme.SmallSize, size.Y * 0.1f);
        var caption = UiBuilder.CreateLabel("Name", open.Transform, name, captionSize, UiTheme.Text, new Vector2(size.X - 30, captionSize * 1.5f), new Vector2(0, -size.Y * 0.34f), bold: true);
        caption.BestFit = true;
        caption.MinFontSize = 18;
        caption.MaxFontSize = (int)captionSize;

        var locked = UiBuilder.CreateRect("Lock", tile.Transform, Vector2.Zero);
        locked.Stretch();
        var dim = locked.Object.AddComponent<Image>();
        dim.Sprite = SpriteFactory.Standard("panel");
        dim.Type = ImageType.Sliced;
        dim.Color = UiTheme.Locked;
        dim.RaycastTarget = false;
        var icon = UiBuilder.CreateImage("Icon", locked.Transform, SpriteFactory.Standard(UiIcon.Lock), UiTheme.PanelDark, new Vector2(size.X * 0.36f), new Vector2(0, size.Y * 0.06f));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var lockCaption = UiBuilder.CreateLabel("Locked", locked.Transform, "Locked", captionSize, UiTheme.PanelDark, new Vector2(size.X - 30, captionSize * 1.5f), new Vector2(0, -size.Y * 0.34f), bold: true);
        lockCaption.BestFit = true;
        lockCaption.MinFontSize = 18;
        lockCaption.MaxFontSize = (int)captionSize;

        open.Object.SetActive(false);
        return tile;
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
}
