using Brackwater.Engine.Input;
using Brackwater.Engine.UI;

namespace Brackwater.Game;

/// <summary>
/// The controls card that its key (F1) shows and hides: every control with its keys, gamepad buttons and
/// on-screen control, above every other canvas. It lives across scene loads.
/// </summary>
public sealed class ControlsOverlay : Component
{
    public const int SortingOrder = 1000;

    private SceneObject? _card;

    /// <summary>Makes the overlay object once for the whole run.</summary>
    public static ControlsOverlay Create()
    {
        var canvas = UiBuilder.CreateCanvas("Controls Overlay", SortingOrder);
        SceneManager.KeepAcrossLoads(canvas.Object);
        return canvas.Object.AddComponent<ControlsOverlay>();
    }

    protected override void OnCreated()
    {
        var lines = ControlBindings.CardLines;
        float lineHeight = 44f;
        var size = new Vector2(1320f, 170f + (lines.Count * lineHeight));
        var dim = UiBuilder.CreateImage("Dim", Transform, SpriteFactory.Standard("panel"), UiTheme.Dim, new Vector2(4000, 4000));
        dim.RaycastTarget = true;
        _card = dim.Object;
        var panel = UiBuilder.CreatePanel("Card", dim.Transform, size);
        UiBuilder.CreateLabel("Title", panel.Transform, "Controls", 54f, UiTheme.Text, new Vector2(size.X - 80, 70), new Vector2(0, (size.Y / 2) - 60), bold: true);
        for (int i = 0; i < lines.Count; i++)
        {
            var label = UiBuilder.CreateLabel("Line " + i, panel.Transform, lines[i], 32f, UiTheme.Text, new Vector2(size.X - 120, lineHeight),
                new Vector2(0, (size.Y / 2) - 130 - (i * lineHeight)));
            label.Alignment = TextAlignment.MiddleLeft;
        }

        UiBuilder.CreateLabel("Hint", panel.Transform, "Press " + ControlBindings.ControlsCard.KeyboardText + " to close", 26f, UiTheme.TextMuted, new Vector2(size.X - 80, 40), new Vector2(0, (-size.Y / 2) + 36));
        _card.SetActive(false);
    }

    protected override void OnFrame()
    {
        bool show = Controls.OverlayVisible;
        if (_card is not null && _card.ActiveSelf != show)
        {
            _card.SetActive(show);
        }
    }
}
