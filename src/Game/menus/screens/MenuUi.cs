using Brackwater.Engine.Tween;
using Brackwater.Engine.UI;

/// <summary>The pieces every menu screen is made of, so the screens share one look.</summary>
public static class MenuUi
{
    public static readonly Color Night = Color.FromHex("#1E2440");
    public static readonly Color Play = Color.FromHex("#5CC46B");

    /// <summary>A screen canvas under <paramref name="owner"/>, on the 1920×1080 reference.</summary>
    public static Canvas Screen(Transform owner, string name, int sortingOrder = 0)
    {
        var canvas = UiBuilder.CreateCanvas(name, sortingOrder);
        canvas.Transform.SetParent(owner, false);
        return canvas;
    }

    /// <summary>A full-screen rect under <paramref name="parent"/>.</summary>
    public static RectTransform FullScreen(string name, Transform parent)
    {
        var rt = UiBuilder.CreateRect(name, parent, Vector2.Zero);
        rt.Stretch();
        return rt;
    }

    public static Image Backdrop(string name, Transform parent, Color color)
    {
        var img = FullScreen(name, parent).Object.AddComponent<Image>();
        img.Sprite = SpriteFactory.Standard("white");
        img.Color = color;
        return img;
    }

    public static Label Title(Transform parent, string text, Vector2 position, float size = 150f)
    {
        var label = UiBuilder.CreateLabel("Title", parent, text, size, Color.White, new Vector2(1100, size * 1.3f), position, bold: true);
        label.DropShadow = true;
        label.Wrap = false;
        return label;
    }

    /// <summary>
    /// A dimmed overlay with a "Loading…" card, a bar and a percentage that the loading routine
    /// moves with the build (a <see cref="LoadingCard"/>); hidden until a load shows it.
    /// </summary>
    public static SceneObject LoadingOverlay(Transform canvas)
    {
        var overlay = Backdrop("Loading", canvas, UiTheme.Dim);
        overlay.Color = new Color(0.07f, 0.08f, 0.16f, 0.75f);
        var card = UiBuilder.CreatePanel("Card", overlay.Transform, new Vector2(720, 320));
        var title = UiBuilder.CreateLabel("Text", card.Transform, "Loading…", UiTheme.HeadingSize, UiTheme.Text, new Vector2(640, 100), new Vector2(0, 80), bold: true);

        // A slow breath of the heading shows the card is alive while a ready scene waits to come in.
        var breath = title.Object.AddComponent<PanelAnimation>();
        breath.Id = "Breath";
        breath.Kind = PanelAnimationKind.Scale;
        breath.From = 0.96f;
        breath.To = 1.04f;
        breath.Duration = 0.7f;
        breath.Ease = Ease.InOutSine;
        breath.Loops = -1;
        breath.LoopType = LoopType.Yoyo;
        var bar = UiBuilder.CreateSlider("Bar", card.Transform, new Vector2(600, 36), new Vector2(0, -20), UiTheme.Accent);
        bar.Interactable = false;
        bar.HandleRect?.Transform.Parent?.Object.SetActive(false);
        bar.HandleRect = null;
        var percent = UiBuilder.CreateLabel("Percent", card.Transform, "0%", UiTheme.BodySize, UiTheme.TextMuted, new Vector2(300, 64), new Vector2(0, -100), bold: true);
        var shown = overlay.Object.AddComponent<LoadingCard>();
        shown.Bar = bar;
        shown.Percent = percent;
        overlay.Object.SetActive(false);
        return overlay.Object;
    }

    /// <summary>A cover that hides the screen while it opens and fades away by itself (hidden until the screen shows it).</summary>
    public static SceneObject PreloaderOverlay(Transform canvas, string caption)
    {
        var cover = Backdrop("Preloader", canvas, Night);
        var title = Title(cover.Transform, caption, new Vector2(0, 20), 120f);
        cover.Object.AddComponent<UITransitionEffect>().Content = title.Object.AddComponent<CanvasGroup>();
        cover.Object.AddComponent<Preloader>();
        cover.Object.SetActive(false);
        return cover.Object;
    }

    /// <summary>A coin and a "$" label in a pill; returns the label for the cash manager.</summary>
    public static Label CashPill(Transform parent, Vector2 position)
    {
        var pill = UiBuilder.CreatePanel("Cash", parent, new Vector2(300, 96), position, UiTheme.PanelDark);
        var coin = UiBuilder.CreateImage("Coin", pill.Transform, SpriteFactory.Standard(UiIcon.Coin), Color.White, new Vector2(72, 72), new Vector2(-100, 0));
        coin.PreserveAspect = true;
        var label = UiBuilder.CreateLabel("Amount", pill.Transform, "$0", UiTheme.BodySize, Color.White, new Vector2(190, 80), new Vector2(40, 0), bold: true);
        return label;
    }

    /// <summary>Anchors a rect to a corner or edge of its parent (0…1 on each axis) and places it from there.</summary>
    public static void Pin(Graphic graphic, Vector2 anchor, Vector2 offset)
    {
        var parent = graphic.Transform.Parent;
        if (parent is not null && parent.Find(graphic.Object.Name + " Shadow") is { } shadow && shadow.Object.GetComponent<RectTransform>() is { } srt)
        {
            srt.SetAnchors(anchor, anchor);
            srt.AnchoredPosition = offset + UiTheme.ShadowOffset;
        }

        var rt = graphic.RectTransform;
        rt.SetAnchors(anchor, anchor);
        rt.AnchoredPosition = offset;
    }

    /// <summary>Moves a themed button and the shadow made beside it to an anchor.</summary>
    public static void Pin(Button button, Vector2 anchor, Vector2 offset)
    {
        var rt = button.GetComponent<RectTransform>()!;
        var parent = button.Transform.Parent;
        if (parent is not null && parent.Find(button.Object.Name + " Shadow") is { } shadow && shadow.Object.GetComponent<RectTransform>() is { } srt)
        {
            srt.SetAnchors(anchor, anchor);
            srt.AnchoredPosition = offset + new Vector2(0, -8);
        }

        rt.SetAnchors(anchor, anchor);
        rt.AnchoredPosition = offset;
    }

    /// <summary>A panel animation that scales a panel in when restarted.</summary>
    public static PanelAnimation PopIn(SceneObject panel, string id)
    {
        var anim = panel.AddComponent<PanelAnimation>();
        anim.Id = id;
        anim.Kind = PanelAnimationKind.Scale;
        anim.Duration = 0.3f;
        anim.AutoPlay = false;
        return anim;
    }

    /// <summary>A loading panel with a bar and a percentage, for the carousels.</summary>
    public static (SceneObject Panel, Slider Bar, Label Percent) ProgressOverlay(Transform canvas)
    {
        var overlay = Backdrop("Loading Panel", canvas, new Color(0.07f, 0.08f, 0.16f, 0.85f));
        UiBuilder.CreateLabel("Text", overlay.Transform, "Loading…", UiTheme.HeadingSize, Color.White, new Vector2(600, 90), new Vector2(0, 90), bold: true);
        var bar = UiBuilder.CreateSlider("Bar", overlay.Transform, new Vector2(900, 40), new Vector2(0, -10));
        bar.Interactable = false;
        var percent = UiBuilder.CreateLabel("Percent", overlay.Transform, "0%", UiTheme.BodySize, Color.White, new Vector2(300, 70), new Vector2(0, -90), bold: true);
        overlay.Object.SetActive(false);
        return (overlay.Object, bar, percent);
    }
}
