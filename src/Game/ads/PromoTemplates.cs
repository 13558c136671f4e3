using Brackwater.Engine.UI;

/// <summary>
/// The promotional object templates, built by code with the game's own content (its festival,
/// its costumes): "Ban" (child 0 a strip picture along the bottom, child 1 a panel beside it),
/// "Big" (a corner ribbon, three levels deep, shown once the menu is left), "Inhouse_Ads" (a
/// badge on the main menu) and "AdC" (the second store's notice). Each has its own canvas.
/// </summary>
public static class PromoTemplates
{
    public const string Ban = "Ban";
    public const string Big = "Big";
    public const string Inhouse_Ads = "Inhouse_Ads";
    public const string AdC = "AdC";

    /// <summary>The sorting order of a promotional canvas while it is shown normally.</summary>
    public const int ShownOrder = 2;

    public static SceneObject? Build(string name) => name switch
    {
        Ban => BuildBan(),
        Big => BuildBig(),
        Inhouse_Ads => BuildBadge(Inhouse_Ads, "Costumes in the shop", new Vector2(0, 0), new Vector2(24, 24)),
        AdC => BuildBadge(AdC, "Festival on Saturday", new Vector2(1, 0), new Vector2(-24, 24)),
        _ => null,
    };

    private static SceneObject BuildBan()
    {
        var canvas = UiBuilder.CreateCanvas(Ban, ShownOrder);
        var picture = UiBuilder.CreateImage("Picture", canvas.Transform, AdCardArt.Poster, Color.White, new Vector2(320, 120));
        picture.Type = ImageType.Simple;
        // Left of the middle, in the gap between the corner badge and the menu's links.
        Anchor(picture.RectTransform, new Vector2(0.5f, 0), new Vector2(-220, 12));
        picture.RectTransform.Pivot = new Vector2(0.5f, 0);
        // One child for the panel, whose shadow and card sit under it.
        // A slim one along the bottom edge, left of the middle: the banner outlives the menu, and
        // there it stays below the level grid and clear of the menu's links.
        var size = new Vector2(560, 70);
        var panel = UiBuilder.CreateRect("Panel", canvas.Transform, size);
        Anchor(panel, new Vector2(0.5f, 0), new Vector2(-255, 16));
        panel.Pivot = new Vector2(0.5f, 0);
        var card = UiBuilder.CreatePanel("Card", panel.Transform, size, default, AdCardArt.Night);
        var lantern = UiBuilder.CreateImage("Lantern", card.Transform, AdCardArt.LanternGlow, Color.White, new Vector2(42, 56), new Vector2(-240, 0));
        lantern.RaycastTarget = false;
        var text = UiBuilder.CreateLabel("Text", card.Transform, "Harbour Festival · Saturday at the pier", 26f, Color.White, new Vector2(470, 56), new Vector2(24, 0), bold: true);
        text.Wrap = false;
        text.BestFit = true;
        text.MaxFontSize = 26;
        text.MinFontSize = 14;
        canvas.Object.AddComponent<DOYU>();
        IgnoreTouches(canvas.Object);
        return canvas.Object;
    }

    private static SceneObject BuildBig()
    {
        var canvas = UiBuilder.CreateCanvas(Big, ShownOrder);
        var frame = UiBuilder.CreateRect("Frame", canvas.Transform, new Vector2(360, 90));
        Anchor(frame, new Vector2(0.5f, 1), new Vector2(0, -60));
        var holder = UiBuilder.CreateRect("Holder", frame.Transform, new Vector2(360, 90));
        var ribbon = UiBuilder.CreateImage("Ribbon", holder.Transform, SpriteFactory.Standard("panel-small"), UiTheme.Primary, new Vector2(360, 90));
        UiBuilder.CreateLabel("Text", ribbon.Transform, "New costumes!", 30f, Color.White, new Vector2(330, 70), default, bold: true);
        ribbon.Object.SetActive(false);
        IgnoreTouches(canvas.Object);
        return canvas.Object;
    }

    private static SceneObject BuildBadge(string name, string text, Vector2 corner, Vector2 offset)
    {
        var canvas = UiBuilder.CreateCanvas(name, ShownOrder);
        var badge = UiBuilder.CreateImage("Badge", canvas.Transform, SpriteFactory.Standard("panel-small"), AdCardArt.Night * new Color(1, 1, 1, 0.9f), new Vector2(340, 64));
        badge.RaycastTarget = false;
        var rt = badge.RectTransform;
        rt.AnchorMin = rt.AnchorMax = corner;
        rt.Pivot = corner;
        rt.AnchoredPosition = offset;
        UiBuilder.CreateLabel("Text", badge.Transform, text, 26f, Color.White, new Vector2(320, 54), default, bold: true);
        return canvas.Object;
    }

    /// <summary>A promotion only shows; the screen's own buttons under it stay reachable.</summary>
    private static void IgnoreTouches(SceneObject root)
    {
        foreach (var graphic in root.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            graphic.RaycastTarget = false;
        }
    }

    private static void Anchor(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
    }
}
