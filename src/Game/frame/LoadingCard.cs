using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// The bar and percentage of a loading panel. The routine that runs a load hands it the load
/// every frame, so the bar shows how far the new scene is built: it opens at 0 % and moves
/// as the engine builds, reaching 100 % when the scene is ready to come in.
/// </summary>
public sealed class LoadingCard : Component
{
    public Slider? Bar;

    public Label? Percent;

    /// <summary>The progress shown now, 0…1.</summary>
    [RuntimeOnly]
    public float Shown;

    protected override void OnEnabled() => Show(0f);

    /// <summary>Shows the progress of <paramref name="load"/> (a load held back at the end of its build shows full).</summary>
    public void Follow(SceneLoad load) => Show(load.IsDone ? 1f : EnvironmentSceneLoadManager.DisplayProgress(load.Progress));

    public void Show(float progress)
    {
        Shown = Math.Clamp(progress, 0f, 1f);
        if (Bar is not null)
        {
            Bar.Value = Bar.MinValue + ((Bar.MaxValue - Bar.MinValue) * Shown);
        }

        if (Percent is not null)
        {
            Percent.Text = EnvironmentSceneLoadManager.PercentText(Shown);
        }
    }
}
