using System.Collections;
using Brackwater.Engine.Tween;
using Brackwater.Engine.UI;

/// <summary>The loading routines of the menu screens.</summary>
public static class MenuLoading
{
    /// <summary>
    /// Shows the overlay, loads the scene replacing everything and waits for it, with the build's
    /// progress on the overlay's card. A scene that cannot be loaded hides the overlay again so
    /// the screen stays usable, and is handed to <paramref name="failed"/> for the screen to tell the player.
    /// </summary>
    public static IEnumerator Simple(string scene, SceneObject? overlay, Action<SceneLoad>? keep = null, Action<SceneLoad>? failed = null)
    {
        overlay?.SetActive(true);
        var op = SceneManager.LoadSceneAsync(scene);
        keep?.Invoke(op);
        return Follow(op, overlay, failed);
    }

    /// <summary>
    /// Keeps the overlay's card on a running load until it is done (a held-back load waits for
    /// whoever lets it in); hides the overlay when the load fails and hands the load to
    /// <paramref name="failed"/>.
    /// </summary>
    public static IEnumerator Follow(SceneLoad op, SceneObject? overlay, Action<SceneLoad>? failed = null)
    {
        var card = overlay.IsAlive() ? overlay!.GetComponent<LoadingCard>() : null;
        while (!op.IsDone)
        {
            card?.Follow(op);
            yield return null;
        }

        if (op.Error is null)
        {
            yield break;
        }

        if (overlay.IsAlive())
        {
            overlay!.SetActive(false);
        }

        failed?.Invoke(op);
    }

    /// <summary>Tells the log a screen could not be loaded; the screen stays usable behind it.</summary>
    public static void ReportFailure(SceneLoad op)
    {
        ArgumentNullException.ThrowIfNull(op);
        Log.Error("'" + op.SceneName + "' could not be loaded: " + op.Error);
    }

    /// <summary>
    /// The carousels' loading: panel, a delay, a load held back at 0.9 while the bar shows
    /// full and the fade plays backwards, then 0.75 s later the new scene is let in.
    /// </summary>
    public static IEnumerator Carousel(string scene, CarouselLoadingLook look)
    {
        look.Loading_Panel?.SetActive(true);
        yield return new WaitSeconds(look.Delay);
        var op = SceneManager.LoadSceneAsync(scene);
        op.AllowActivation = false;
        while (!op.IsDone)
        {
            if (op.Error is not null)
            {
                break;
            }

            if (op.Progress >= 0.9f)
            {
                if (look.UseFade && look.Fadeimg.IsAlive() && look.Fadeimg!.GetComponent<PanelAnimation>() is { } fade)
                {
                    fade.Delay = 0f;
                    fade.PlayBackwards();
                }

                if (look.UseText && look.loading_text is not null)
                {
                    look.loading_text.Text = "100%";
                }

                if (look.UseSlider && look.Loading_Slider is not null)
                {
                    look.Loading_Slider.Value = look.Loading_Slider.MaxValue;
                }

                yield return new WaitSeconds(0.75f);
                op.AllowActivation = true;
                yield return null;
                continue;
            }

            float p = MenuMath.LoadFraction(op.Progress);
            if (look.UseSlider && look.Loading_Slider is not null)
            {
                look.Loading_Slider.Value = p;
            }

            if (look.UseText && look.loading_text is not null)
            {
                look.loading_text.Text = MenuMath.PercentText(p);
            }

            yield return null;
        }

        if (op.Error is not null)
        {
            look.Loading_Panel?.SetActive(false);
        }
    }
}

/// <summary>What a carousel's loading routine shows; the carousel components hand their own fields in.</summary>
public readonly struct CarouselLoadingLook
{
    public bool UseFade { get; init; }

    public bool UseSlider { get; init; }

    public bool UseText { get; init; }

    public float Delay { get; init; }

    public SceneObject? Loading_Panel { get; init; }

    public Slider? Loading_Slider { get; init; }

    public Label? loading_text { get; init; }

    public SceneObject? Fadeimg { get; init; }
}
