using Brackwater.Engine.UI;

/// <summary>
/// The snapping carousel's look: a horizontal scroll view whose content carries the
/// <see cref="SnapScrolling"/>, one panel per catalogue entry, a dot per panel, play and back
/// buttons and a loading panel with a bar and a percentage.
/// </summary>
public sealed class SnapLevelsView : Component
{
    public Vector2 PanelSize = new(400, 460);

    protected override void OnCreated()
    {
        var canvas = MenuUi.Screen(Transform, "Carousel Canvas");
        var root = canvas.Transform;
        MenuUi.Backdrop("Sky", root, Color.FromHex("#23506B")).RaycastTarget = false;
        MenuUi.Title(root, "Pick a level", new Vector2(0, 420), 96f);

        var view = UiBuilder.CreateRect("Carousel", root, new Vector2(1920, 640), new Vector2(0, 20));
        var scroll = view.Object.AddComponent<ScrollRect>();
        var hit = view.Object.AddComponent<Image>();
        hit.Sprite = SpriteFactory.Standard("white");
        hit.Color = new Color(1, 1, 1, 0.02f);
        var content = UiBuilder.CreateRect("Content", view.Transform, new Vector2(10, 10));
        scroll.Content = content;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = ScrollMovement.Unrestricted;

        var template = UiBuilder.CreateRect("Panel Template", root, PanelSize);
        template.Object.SetActive(false);

        var entries = SceneDataHandler.Instance?.scenesData ?? [];
        int count = Math.Max(1, entries.Length);
        var panels = new SceneObject[count];
        var dots = new Image[count];
        for (int i = 0; i < count; i++)
        {
            string name = i < entries.Length ? LevelTile.DisplayName(entries[i].SceneName) : "Level " + (i + 1);
            var tile = LevelTile.Create(content.Transform, i, name, PanelSize, Vector2.Zero);
            // Both looks are shown; the lock sits on top until the carousel opens the panel.
            tile.Transform.GetChild(0).Object.SetActive(true);
            var button = tile.Object.AddComponent<Button>();
            button.Interactable = false;
            panels[i] = tile.Object;
            dots[i] = UiBuilder.CreateImage("Dot " + i, root, SpriteFactory.Standard("circle"), Color.White, new Vector2(30, 30), new Vector2((i - ((count - 1) / 2f)) * 56, -330));
        }

        var snap = content.Object.AddComponent<SnapScrolling>();
        snap.panPrefab = template.Object;
        snap.scrollRect = scroll;
        snap.instPans = panels;
        snap.dots = dots;
        snap.dot_imgs = [SpriteFactory.Standard("ring"), SpriteFactory.Standard("circle")];
        snap.dot_Colors = [new Color(1, 1, 1, 0.6f), UiTheme.Accent];
        snap.UseSlider = true;
        snap.UseText = true;
        snap.Delay = 1f;
        scroll.BeginDragged += _ => snap.Scrolling(true);
        scroll.EndDragged += _ => snap.Scrolling(false);
        for (int i = 0; i < count; i++)
        {
            panels[i].GetComponent<Button>()!.OnClick.AddListener(snap.Select);
        }

        var play = UiBuilder.CreateButton("Play", root, "Play", new Vector2(0, -440), MenuUi.Play, new Vector2(420, 120));
        play.OnClick.AddListener(snap.Select);
        var back = UiBuilder.CreateIconButton("Back", root, UiIcon.ArrowLeft);
        MenuUi.Pin(back, new Vector2(0, 1), new Vector2(110, -100));
        back.OnClick.AddListener(snap.Back);

        var (panel, bar, percent) = MenuUi.ProgressOverlay(root);
        snap.Loading_Panel = panel;
        snap.Loading_Slider = bar;
        snap.loading_text = percent;
    }
}
