using Brackwater.Engine.Rendering;
using Brackwater.Engine.UI;

/// <summary>
/// The graphics panel of the <see cref="GraphicsSettingsManager"/> on the same object: one
/// toggle per quality level (child 1 of each is its "chosen" mark), a close button and the
/// short overlay shown after a change. It lives with the manager for the whole run.
/// </summary>
public sealed class GraphicsSettingsView : Component
{
    protected override void OnCreated()
    {
        var manager = GetComponent<GraphicsSettingsManager>();
        if (manager is null || Object.IsDestroyed)
        {
            return;
        }

        var canvas = MenuUi.Screen(Transform, "Settings Canvas", sortingOrder: 50);
        var panel = MenuUi.Backdrop("Settings Panel", canvas.Transform, UiTheme.Dim);
        var card = UiBuilder.CreatePanel("Card", panel.Transform, new Vector2(1180, 560));
        MenuUi.PopIn(card.Object, "Settings");
        UiBuilder.CreateLabel("Heading", card.Transform, "Graphics", UiTheme.HeadingSize, UiTheme.Text, new Vector2(900, 90), new Vector2(0, 190), bold: true);
        UiBuilder.CreateLabel("Hint", card.Transform, "Low: no shadows or screen effects · Medium: screen effects · High: shadows and the full look",
            UiTheme.SmallSize, UiTheme.TextMuted, new Vector2(1040, 90), new Vector2(0, 110));

        var levels = QualitySettings.Levels;
        var toggles = new Button[levels.Count];
        for (int i = 0; i < toggles.Length; i++)
        {
            int index = i;
            var toggle = UiBuilder.CreateButton(levels[i].Name, card.Transform, levels[i].Name, new Vector2((i - ((toggles.Length - 1) / 2f)) * 350, -20), UiTheme.Secondary, new Vector2(310, 130));
            var mark = UiBuilder.CreateImage("Chosen", toggle.Transform, SpriteFactory.Standard(UiIcon.Check), UiTheme.Success, new Vector2(56, 56), new Vector2(130, 55));
            mark.RaycastTarget = false;
            mark.Object.SetActive(false);
            toggle.OnClick.AddListener(() => manager.SaveSetting(index));
            toggles[i] = toggle;
        }

        var close = UiBuilder.CreateButton("Close", card.Transform, "Close", new Vector2(0, -200), UiTheme.PanelDark, new Vector2(280, 100));
        close.OnClick.AddListener(manager.CloseSettings);

        var loading = MenuUi.Backdrop("Applying", canvas.Transform, new Color(0.07f, 0.08f, 0.16f, 0.6f));
        UiBuilder.CreateLabel("Text", loading.Transform, "Applying…", UiTheme.HeadingSize, Color.White, new Vector2(600, 100), bold: true);
        loading.RaycastTarget = false;
        loading.Object.SetActive(false);
        panel.Object.SetActive(false);

        if (manager.SettingsToggle.Length == 0)
        {
            manager.SettingsToggle = toggles;
        }

        manager.SettingsPanel ??= panel.Object;
        manager.Loading ??= loading.Object;
    }
}
