using Brackwater.Engine.UI;

/// <summary>The splash screen's look: the game's name on the night sky and a rounded bar that fills while it shows.</summary>
public sealed class SplashView : Component
{
    private Image? _fill;
    private float _shown;

    protected override void OnCreated()
    {
        var canvas = MenuUi.Screen(Transform, "Splash Canvas");
        MenuUi.Backdrop("Sky", canvas.Transform, MenuUi.Night);
        MenuUi.Title(canvas.Transform, "Brackwater", new Vector2(0, 90), 190f);
        UiBuilder.CreateLabel("Tagline", canvas.Transform, "a harbour-town story", UiTheme.HeadingSize, UiTheme.Accent, new Vector2(1000, 90), new Vector2(0, -50));
        var track = UiBuilder.CreateImage("Bar", canvas.Transform, SpriteFactory.Standard("panel-small"), new Color(1f, 1f, 1f, 0.18f), new Vector2(640, 22), new Vector2(0, -260));
        // The track's own rounded sprite, filled: the fill keeps the track's round ends at any amount.
        _fill = UiBuilder.CreateImage("Fill", track.Transform, track.Sprite, UiTheme.Accent, new Vector2(640, 22));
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
