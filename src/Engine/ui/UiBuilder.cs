/*
 * Assembles widget hierarchies from scene objects and components, with sprites from SpriteFactory
 * and colours and sizes from UiTheme. Everything except the canvas goes through CreateRect,
 * directly or by way of CreateImage and CreateLabel, and the larger widgets then put their
 * behaviour component on the main image's object and hand it the parts it works with. A shadow is
 * a sibling created just before its widget, so it draws underneath, but moving, hiding or
 * destroying the returned widget does not affect it. No state is kept between calls, and callers
 * may adjust the returned component further.
 */
namespace Brackwater.Engine.UI;

/// <summary>
/// Builds standard themed widgets by code: canvas, panel with shadow, label, button with text or
/// icon, slider and scroll view. Screens made this way look alike without repeating the setup.
/// </summary>
public static class UiBuilder
{
    /// <summary>
    /// The object gets no parent, because UiSystem starts its layout only from root canvases.
    /// </summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A bare rect under a parent, anchored at its centre.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// The raycast target setting keeps the component's default, so purely decorative images have
    /// to switch it off themselves.
    /// </summary>
    public static Image CreateImage(string name, Transform parent, Sprite? sprite, Color color, Vector2 size, Vector2 position = default)
    {
        var rt = CreateRect(name, parent, size, position);
        var img = rt.Object.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        // A null sprite fails the pattern just as a borderless one does, so both are drawn Simple.
        img.Type = sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        return img;
    }

    /// <summary>A rounded panel with a soft shadow behind it; children go under the returned panel.</summary>
    public static Image CreatePanel(string name, Transform parent, Vector2 size, Vector2 position = default, Color? color = null)
    {
        // The blur is added twice because the rect grows around its centre: a blur of 10 turns 200
        // x 100 into 220 x 120, 10 more on each side.
        var shadow = CreateImage(name + " Shadow", parent, SpriteFactory.Standard("shadow"), UiTheme.Shadow,
            size + new Vector2(UiTheme.ShadowBlur * 2), position + UiTheme.ShadowOffset);
        // The shadow reaches past the panel, so as a target it would take the pointer outside the
        // visible edge.
        shadow.RaycastTarget = false;
        var panel = CreateImage(name, parent, SpriteFactory.Standard("panel"), color ?? UiTheme.Panel, size, position);
        return panel;
    }

    /// <summary>
    /// Wrapping, best fit and drop shadow keep the component's defaults; callers set them on the
    /// result, as CreateButton does.
    /// </summary>
    public static Label CreateLabel(string name, Transform parent, string text, float fontSize, Color color, Vector2 size, Vector2 position = default, bool bold = false)
    {
        var rt = CreateRect(name, parent, size, position);
        var label = rt.Object.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        return label;
    }

    /// <summary>A rounded, coloured button with a bold white caption.</summary>
    public static Button CreateButton(string name, Transform parent, string text, Vector2 position = default, Color? color = null, Vector2? size = null)
    {
        var sz = size ?? new Vector2(UiTheme.ButtonWidth, UiTheme.ButtonHeight);
        // Same size as the face but 8 units lower, so only a darker strip shows along the bottom.
        // The last factor of 1 keeps the colour's alpha.
        var shadow = CreateImage(name + " Shadow", parent, SpriteFactory.Standard("panel"), (color ?? UiTheme.Primary) * new Color(0.75f, 0.75f, 0.75f, 1f), sz, position + new Vector2(0, -8));
        shadow.RaycastTarget = false;
        var img = CreateImage(name, parent, SpriteFactory.Standard("panel"), color ?? UiTheme.Primary, sz, position);
        var button = img.Object.AddComponent<Button>();
        button.TargetGraphic = img;
        // The inset leaves 12 units at each side and 4 above and below. As a child of the face, a
        // caption that is hit still leads to the button, since UiSystem climbs the parents to find
        // a handler.
        var label = CreateLabel("Text", img.Transform, text, UiTheme.BodySize, UiTheme.TextLight, sz - new Vector2(24, 8), default, bold: true);
        label.BestFit = true;
        label.MaxFontSize = (int)UiTheme.BodySize + 4;
        label.MinFontSize = 16;
        label.Wrap = false;
        label.DropShadow = true;
        return button;
    }

    /// <summary>A round button showing an icon.</summary>
    public static Button CreateIconButton(string name, Transform parent, UiIcon icon, Vector2 position = default, Color? color = null, float size = UiTheme.IconButtonSize)
    {
        var shadow = CreateImage(name + " Shadow", parent, SpriteFactory.Standard("circle"), (color ?? UiTheme.Secondary) * new Color(0.72f, 0.72f, 0.72f, 1f), new Vector2(size), position + new Vector2(0, -8));
        shadow.RaycastTarget = false;
        var img = CreateImage(name, parent, SpriteFactory.Standard("circle"), color ?? UiTheme.Secondary, new Vector2(size), position);
        var button = img.Object.AddComponent<Button>();
        button.TargetGraphic = img;
        // White leaves the coin its own colours, while the other icons are tinted. The glyph spans
        // 56 units on a button of 100.
        var glyph = CreateImage("Icon", img.Transform, SpriteFactory.Standard(icon), icon == UiIcon.Coin ? Color.White : UiTheme.TextLight, new Vector2(size * 0.56f));
        glyph.RaycastTarget = false;
        glyph.PreserveAspect = true;
        return button;
    }

    /// <summary>A horizontal slider: a rounded track, a fill and a round handle.</summary>
    public static Slider CreateSlider(string name, Transform parent, Vector2 size, Vector2 position = default, Color? fill = null)
    {
        var track = CreateImage(name, parent, SpriteFactory.Standard("panel-small"), UiTheme.PanelEdge, size, position);
        var slider = track.Object.AddComponent<Slider>();
        var area = CreateRect("Fill Area", track.Transform, Vector2.Zero);
        area.Stretch();
        var fillImg = CreateImage("Fill", area.Transform, SpriteFactory.Standard("panel-small"), fill ?? UiTheme.Success, Vector2.Zero);
        fillImg.RaycastTarget = false;
        // CreateRect anchors at the centre, so the anchors are moved to the corners; with no size
        // delta the fill then covers its area exactly.
        fillImg.RectTransform.AnchorMin = Vector2.Zero;
        fillImg.RectTransform.AnchorMax = Vector2.One;
        fillImg.RectTransform.SizeDelta = Vector2.Zero;
        slider.FillRect = fillImg.RectTransform;
        var handleArea = CreateRect("Handle Area", track.Transform, Vector2.Zero);
        handleArea.Stretch();
        var handle = CreateImage("Handle", handleArea.Transform, SpriteFactory.Standard("circle"), Color.White, new Vector2(size.Y * 1.5f, 0));
        // The height is meant as an excess over the anchor span: on a track 40 high, anchors
        // spanning it give 40 + 20 = 60, matching the width of 60 and keeping the circle round.
        handle.RectTransform.SizeDelta = new Vector2(size.Y * 1.5f, size.Y * 0.5f);
        slider.HandleRect = handle.RectTransform;
        slider.Value = 0;
        return slider;
    }

    /// <summary>A clipped vertical scroll view; put items under the returned view's <see cref="ScrollRect.Content"/>.</summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, Vector2 size, Vector2 position, float contentHeight)
    {
        var frame = CreateImage(name, parent, SpriteFactory.Standard("panel"), UiTheme.PanelEdge, size, position);
        var scroll = frame.Object.AddComponent<ScrollRect>();
        var viewport = CreateRect("Viewport", frame.Transform, Vector2.Zero);
        viewport.Stretch(12, 12, 12, 12);
        // Clipping affects only what lies under this object, so the frame around it is drawn
        // whole.
        viewport.Object.AddComponent<ClipRect>();
        var content = CreateRect("Content", viewport.Transform, Vector2.Zero);
        // Anchors along the top edge and a pivot at the top make the content hang down from there.
        // In a frame 400 high the viewport is 376, so content of 900 leaves 524 to scroll.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, contentHeight);
        scroll.Viewport = viewport;
        scroll.Content = content;
        // The content is exactly as wide as the viewport, which leaves nothing to scroll sideways.
        scroll.Horizontal = false;
        return scroll;
    }
}
