using Brackwater.Engine.UI;

/// <summary>
/// The development overlays' common part: a column of buttons at fixed places of a 1920 × 1080
/// screen that call the ads layer directly. Built only in a development run; otherwise the
/// object takes itself away at once.
/// </summary>
public static class DevAdsPanel
{
    public const string NativeAdScene = "NativeAdScene";

    public static readonly Vector2 ButtonSize = new(500, 70);

    public const float ButtonX = 700f;

    /// <summary>Builds the buttons on a canvas of their own under <paramref name="owner"/>, or returns false outside a development run.</summary>
    public static bool Build(Component owner, (string Caption, float Y, Action Press)[] buttons)
    {
        if (!DevelopmentMode.Enabled)
        {
            owner.Object.SetActive(false);
            return false;
        }

        var canvas = UiBuilder.CreateCanvas(owner.Object.Name + " Buttons", 1050);
        canvas.Object.Transform.SetParent(owner.Transform, false);
        foreach (var (caption, y, press) in buttons)
        {
            // Placed from the top-left corner, as the overlay's figures are.
            var button = UiBuilder.CreateButton(caption, canvas.Transform, caption, default, UiTheme.PanelDark, ButtonSize);
            var rt = button.GetComponent<RectTransform>()!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            rt.AnchoredPosition = new Vector2(ButtonX, -y);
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
