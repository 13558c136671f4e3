using Brackwater.Engine.UI;

/// <summary>
/// Wires the character screen's buttons to the <see cref="MenuSceneLoader"/> on the same object:
/// back to the main menu, on to the level grid. The wardrobe and shop come later.
/// </summary>
public sealed class CustomizationView : Component
{
    [Required]
    public Button? Back;

    [Required]
    public Button? Play;

    /// <summary>The loading card shown while the next screen builds.</summary>
    [Required]
    public SceneObject? Loading;

    protected override void OnCreated()
    {
        var loader = GetComponent<MenuSceneLoader>() ?? Object.AddComponent<MenuSceneLoader>();
        Back?.OnClick.AddListener(() => loader.LoadScene("MainMenu"));
        Play?.OnClick.AddListener(() => loader.LoadScene("LevelSelection"));
        loader.Loading ??= Loading;
    }
}
