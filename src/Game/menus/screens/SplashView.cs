using Brackwater.Engine.UI;

/// <summary>Fills the splash screen's bar over the time the splash shows.</summary>
public sealed class SplashView : Component
{
    [Required]
    public Image? Fill;

    private float _shown;

    protected override void OnFrame()
    {
        if (Fill is null)
        {
            return;
        }

        _shown += Time.DeltaTime;
        Fill.FillAmount = MathX.Clamp01(_shown / Splash.ShowSeconds);
    }
}
