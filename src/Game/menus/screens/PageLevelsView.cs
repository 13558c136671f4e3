using Brackwater.Engine.Tween;
using Brackwater.Engine.UI;

/// <summary>
/// The page carousel's look: full-size level pages in a horizontal scroll view carrying the
/// <see cref="ScrollSnapRect"/>, page icons, arrows, select, back, unlock-all (in a development run only) and a loading
/// panel with a bar and a percentage.
/// </summary>
public sealed class PageLevelsView : Component
{
    public Vector2 ViewSize = new(1200, 620);

    protected override void OnCreated()
    {
        var canvas = MenuUi.Screen(Transform, "Pages Canvas");
        var root = canvas.Transform;
        MenuUi.Backdrop("Sky", root, Color.FromHex("#4A2E5E")).RaycastTarget = false;
        MenuUi.Title(root, "Level pages", new Vector2(0, 430), 96f);

        var frame = UiBuilder.CreatePanel("Frame", root, ViewSize + new Vector2(40, 40), new Vector2(0, 30), new Color(1, 1, 1, 0.1f));
        frame.RaycastTarget = false;
        var view = UiBuilder.CreateRect("Pages", root, ViewSize, new Vector2(0, 30));
        var hit = view.Object.AddComponent<Image>();
        hit.Sprite = SpriteFactory.Standard("white");
        hit.Color = new Color(1, 1, 1, 0.02f);
        view.Object.AddComponent<ClipRect>();
        var scroll = view.Object.AddComponent<ScrollRect>();
        var content = UiBuilder.CreateRect("Container", view.Transform, ViewSize);
        scroll.Content = content;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = ScrollMovement.Unrestricted;
        scroll.Inertia = false;

        var entries = SceneDataHandler.Instance?.scenesData ?? [];
        int count = Math.Max(1, entries.Length);
        var pages = new SceneObject[count];
        var icons = UiBuilder.CreateRect("Page Icons", root, new Vector2(600, 60), new Vector2(0, -320));
        for (int i = 0; i < count; i++)
        {
            string name = i < entries.Length ? LevelTile.DisplayName(entries[i].SceneName) : "Level " + (i + 1);

            // A page is its tile: the carousel spaces pages a view apart, so the tile sits alone in its page.
            var page = LevelTile.Create(content.Transform, i, name, new Vector2(460, 520), Vector2.Zero);
            page.RaycastTarget = false;
            page.Object.AddComponent<CanvasGroup>();
            // Fields are set while the page is off, so nothing plays with the defaults first.
            page.Object.SetActive(false);
            var fade = page.Object.AddComponent<PanelAnimation>();
            fade.Id = "Fade";
            fade.Kind = PanelAnimationKind.Fade;
            fade.From = 0.4f;
            fade.AutoPlay = false;
            var grow = page.Object.AddComponent<PanelAnimation>();
            grow.Id = "Scale";
            grow.From = 0.85f;
            grow.AutoPlay = false;
            page.Object.SetActive(true);
            pages[i] = page.Object;
            UiBuilder.CreateImage("Icon " + i, icons.Transform, SpriteFactory.Standard("circle"), Color.White, new Vector2(28, 28), new Vector2((i - ((count - 1) / 2f)) * 60, 0));
        }

        var prev = UiBuilder.CreateIconButton("Previous", root, UiIcon.ArrowLeft, new Vector2(-720, 30));
        var next = UiBuilder.CreateIconButton("Next", root, UiIcon.ArrowRight, new Vector2(720, 30));
        // The arrows come and go with the page, so they carry no separate shadow that would stay behind.
        DropShadow(prev);
        DropShadow(next);
        var select = UiBuilder.CreateButton("Select", root, "Play", new Vector2(0, -430), MenuUi.Play, new Vector2(420, 120));
        var back = UiBuilder.CreateIconButton("Back", root, UiIcon.ArrowLeft);
        MenuUi.Pin(back, new Vector2(0, 1), new Vector2(110, -100));
        Button? unlockAll = null;
        if (DevelopmentMode.Enabled)
        {
            unlockAll = UiBuilder.CreateButton("Unlock All", root, "Unlock all", default, UiTheme.PanelDark, new Vector2(300, 90));
            MenuUi.Pin(unlockAll, new Vector2(1, 1), new Vector2(-200, -100));
        }

        var snap = view.Object.AddComponent<ScrollSnapRect>();
        snap.Levels = pages;
        snap.prevButton = prev.Object;
        snap.nextButton = next.Object;
        snap.Select_Btn = select.Object;
        snap.pageSelectionIcons = icons.Transform;
        snap.unselectedPage = SpriteFactory.Circle(28, "page-icon");
        snap.selectedPage = SpriteFactory.Circle(44, "page-icon-current");
        snap.UseSlider = true;
        snap.UseText = true;
        snap.Delay = 1f;
        select.OnClick.AddListener(snap.Select_Level);
        back.OnClick.AddListener(snap.Back);
        unlockAll?.OnClick.AddListener(snap.Unlock_All_Levels);
        var (panel, bar, percent) = MenuUi.ProgressOverlay(root);
        snap.Loading_Panel = panel;
        snap.Loading_Slider = bar;
        snap.loading_text = percent;
    }

    private static void DropShadow(Button button)
    {
        if (button.Transform.Parent?.Find(button.Object.Name + " Shadow") is { } shadow)
        {
            Objects.Destroy(shadow.Object);
        }
    }
}
