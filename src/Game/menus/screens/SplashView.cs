using Brackwater.Engine.UI;

/// <summary>The splash screen's look: the game's name on the night sky and a bar that fills while it shows.</summary>
public sealed class SplashView : Component
{
    private Image? _fill;
    private float _shown;

    protected override void OnCreated()
    {
        var canvas = MenuUi.Screen(Transform, "Splash Canvas");
        MenuUi.Backdrop("Sky", canvas.Transform, MenuUi.Night);
        var glow = UiBuilder.CreateImage("Glow", canvas.Transform, SpriteFactory.Standard("shadow"), new Color(1f, 0.55f, 0.25f, 0.4f), new Vector2(2400, 620), new Vector2(0, -560));
        glow.RaycastTarget = false;

        // Stretched whole, the shadow sprite's soft rim becomes a glow fading up into the sky.
        glow.Type = ImageType.Simple;
        MenuUi.Title(canvas.Transform, "Brackwater", new Vector2(0, 90), 190f);
        UiBuilder.CreateLabel("Tagline", canvas.Transform, "a harbour-town story", UiTheme.HeadingSize, UiTheme.Accent, new Vector2(1000, 90), new Vector2(0, -50));
        var track = UiBuilder.CreateImage("Bar", canvas.Transform, SpriteFactory.Standard("panel-small"), new Color(1f, 1f, 1f, 0.18f), new Vector2(640, 22), new Vector2(0, -260));
        _fill = UiBuilder.CreateImage("Fill", track.Transform, SpriteFactory.Standard("white"), UiTheme.Accent, new Vector2(640, 22));
        _fill.Type = ImageType.Filled;
        _fill.FillMethod = FillMethod.Horizontal;
        _fill.FillAmount = 0f;
    }

    protected override void OnFrame()
    {
        if (_fill is null)
        {
            return;
        }

        _shown += Time.DeltaTime;
        _fill.FillAmount = MathX.Clamp01(_shown / Splash.ShowSeconds);
    }
}
