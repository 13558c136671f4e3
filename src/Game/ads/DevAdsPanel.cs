using Brackwater.Engine.UI;

/// <summary>
/// The development overlays' common part: a column of buttons at fixed places of a 1920 × 1080
/// screen that call the ads layer directly. Built only in a development run.
/// </summary>
public static class DevAdsPanel
{
    public const string NativeAdScene = "NativeAdScene";

    public static readonly Vector2 ButtonSize = new(500, 70);

    /// <summary>The column's left edge: at the right of the screen, over the scenery rather than the menu's own buttons and cards.</summary>
    public const float ButtonX = 1380f;

    /// <summary>Builds the buttons on a canvas of their own under <paramref name="owner"/>, or returns false outside a development run.</summary>
    public static bool Build(Component owner, (string Caption, float Y, Action Press)[] buttons)
    {
        if (!DevelopmentMode.Enabled)
        {
            owner.Enabled = false;
            return false;
        }

        var canvas = UiBuilder.CreateCanvas(owner.Object.Name + " Buttons", 1050);
        canvas.Object.Transform.SetParent(owner.Transform, false);
        foreach (var (caption, y, press) in buttons)
        {
            // Placed from the top-left corner; the slot carries the button and its shadow together.
            var slot = UiBuilder.CreateRect(caption + " Slot", canvas.Transform, ButtonSize);
            slot.AnchorMin = slot.AnchorMax = new Vector2(0, 1);
            slot.AnchoredPosition = new Vector2(ButtonX + (ButtonSize.X / 2), -y - (ButtonSize.Y / 2));
            var button = UiBuilder.CreateButton(caption, slot.Transform, caption, default, UiTheme.PanelDark, ButtonSize);
            button.OnClick.AddListener(press);
        }

        return true;
    }

    /// <summary>Loads the native-advertisement test scene when the build has one.</summary>
    public static void LoadNativeAdScene()
    {
        AnalyticsCalls.ScreenView(NativeAdScene);
        if (!SceneManager.Exists(NativeAdScene))
        {
            Log.Warning("there is no scene named '" + NativeAdScene + "' in this build");
            return;
        }

        SceneManager.LoadScene(NativeAdScene);
    }
}
