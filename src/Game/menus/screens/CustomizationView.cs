using Brackwater.Engine.UI;

/// <summary>
/// The character screen as it stands for now: both playable characters on the stage, the
/// way back to the main menu and on to the level grid. The wardrobe and shop come later.
/// </summary>
public sealed class CustomizationView : Component
{
    protected override void OnCreated()
    {
        var loader = GetComponent<MenuSceneLoader>() ?? Object.AddComponent<MenuSceneLoader>();
        var canvas = MenuUi.Screen(Transform, "Characters Canvas");
        var root = canvas.Transform;
        MenuUi.Title(root, "Characters", new Vector2(0, 420), 110f);
        var note = UiBuilder.CreatePanel("Note", root, new Vector2(760, 90), new Vector2(0, 300), UiTheme.PanelDark);
        UiBuilder.CreateLabel("Text", note.Transform, "Outfits and the shop open soon", UiTheme.SmallSize, Color.White, new Vector2(720, 70), bold: true);
        var back = UiBuilder.CreateIconButton("Back", root, UiIcon.ArrowLeft);
        MenuUi.Pin(back, new Vector2(0, 1), new Vector2(110, -100));
        back.OnClick.AddListener(() => loader.LoadScene("MainMenu"));
        var play = UiBuilder.CreateButton("Play", root, "Play", new Vector2(0, -420), MenuUi.Play, new Vector2(460, 130));
        play.OnClick.AddListener(() => loader.LoadScene("LevelSelection"));
        loader.Loading ??= MenuUi.LoadingOverlay(root);
    }
}
