/*
 * Draws the game's own banners on a single canvas that is made on first use and survives scene
 * loads. Showing a banner builds it once and afterwards only switches it on; hiding switches it
 * off and keeps it for the next show. The canvas is shared by the instances of a world, while the
 * top strip and the panels belong to the instance that built them. Each use checks IsAlive first,
 * because a kept reference can outlast its object.
 */
using Brackwater.Engine.UI;

/// <summary>
/// Banners of the game's own: a slim strip at the top of the screen that tells of the harbour
/// festival (across the whole width for style 1, a short one in the middle for style 2) and
/// named panel banners at the middle of the left edge. They only show: every button beneath
/// stays reachable.
/// </summary>
public sealed class LocalBanners : IBannerService
{
    public const int SortingOrder = 900;

    private static readonly WorldLocal<SceneObject> Root = new();

    private static readonly Color Strip = AdCardArt.Night * new Color(1, 1, 1, 0.92f);

    /// <summary>
    /// Hidden panels stay in here under their names. Only Remove drops an entry; ShowPanel
    /// overwrites one whose object is gone.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _panels = new(StringComparer.Ordinal);
    private SceneObject? _top;
    private int _topStyle;

    /// <summary>The top banner, while one is shown.</summary>
    public SceneObject? TopBanner => _top.IsAlive() && _top!.ActiveSelf ? _top : null;

    public bool HasPanel(string name) => _panels.TryGetValue(name, out var panel) && panel.IsAlive() && panel.ActiveSelf;

    public void ShowTop(int style)
    {
        // Another style, such as 0, changes nothing: a strip already on screen stays up.
        if (style is not (1 or 2))
        {
            return;
        }

        // Going from style 1 to 2 destroys the strip and builds another, since the anchors differ;
        // asking for the same style again reuses the hidden one.
        if (!_top.IsAlive() || _topStyle != style)
        {
            if (_top.IsAlive())
            {
                Objects.Destroy(_top);
            }

            _top = BuildTop(style);
            _topStyle = style;
        }

        _top!.SetActive(true);
    }

    public void ShowPanel(string name, Vector2 size)
    {
        // The size counts only when the panel is built. A second call with the same name and
        // another size shows the panel as it was.
        if (!_panels.TryGetValue(name, out var panel) || !panel.IsAlive())
        {
            var canvas = Canvas();
            var image = UiBuilder.CreateImage(name, canvas, SpriteFactory.Standard("panel"), Strip, size);
            var rt = image.RectTransform;
            // Anchor and pivot both sit at the middle of the left edge, so the 24 below is the gap
            // between that edge and the panel's own left side.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
            rt.Pivot = new Vector2(0, 0.5f);
            rt.AnchoredPosition = new Vector2(24, 0);
            var art = UiBuilder.CreateImage("Lanterns", image.Transform, AdCardArt.LanternGlow, Color.White, new Vector2(90, 120), new Vector2(0, 30));
            art.RaycastTarget = false;
            // The text box is smaller than the panel to leave room for the lanterns: a panel of
            // 300 by 400 gets a box of 270 by 250.
            UiBuilder.CreateLabel("Text", image.Transform, "Harbour Festival\nSaturday at the pier", 24f, Color.White, size - new Vector2(30, 150), new Vector2(0, -70), bold: true);
            image.RaycastTarget = false;
            panel = image.Object;
            _panels[name] = panel;
        }

        panel.SetActive(true);
    }

    public void HideAll()
    {
        if (_top.IsAlive())
        {
            _top!.SetActive(false);
        }

        foreach (var panel in _panels.Values)
        {
            if (panel.IsAlive())
            {
                panel.SetActive(false);
            }
        }
    }

    public void Remove(string name)
    {
        if (_panels.Remove(name, out var panel) && panel.IsAlive())
        {
            Objects.Destroy(panel);
        }

        // The default name also stands for the top strip, which is only hidden here, so a later
        // ShowTop of the same style can bring it back.
        if (name == AddsCalling.DefaultBanner && _top.IsAlive())
        {
            _top!.SetActive(false);
        }
    }

    private static Transform Canvas()
    {
        var root = Root.Value;
        if (!root.IsAlive())
        {
            root = UiBuilder.CreateCanvas("Banners", SortingOrder).Object;
            // Without this the canvas would go with its scene and take every banner on it along.
            SceneManager.KeepAcrossLoads(root);
            Root.Value = root;
        }

        return root!.Transform;
    }

    private static SceneObject BuildTop(int style)
    {
        var canvas = Canvas();
        // Style 1 has width 0 because its anchors span the whole screen and the size is added to
        // that span; style 2 has one anchor point and needs its full 700.
        var size = style == 1 ? new Vector2(0, 64) : new Vector2(700, 64);
        var image = UiBuilder.CreateImage("Top Banner", canvas, SpriteFactory.Standard("panel-small"), Strip, size);
        var rt = image.RectTransform;
        if (style == 1)
        {
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
        }
        else
        {
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        }

        // With the pivot on the top edge and a zero offset, the strip hangs flush from the top of
        // the screen.
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = Vector2.Zero;
        var art = UiBuilder.CreateImage("Lantern", image.Transform, AdCardArt.LanternGlow, Color.White, new Vector2(40, 54), new Vector2(-310, 0));
        art.RaycastTarget = false;
        var text = UiBuilder.CreateLabel("Text", image.Transform, "Harbour Festival · Saturday at the pier", 26f, Color.White, new Vector2(600, 54), new Vector2(24, 0), bold: true);
        // The text keeps to one line and may shrink from 26 to 14 to fit its box.
        text.Wrap = false;
        text.BestFit = true;
        text.MaxFontSize = 26;
        text.MinFontSize = 14;
        image.RaycastTarget = false;
        return image.Object;
    }
}
