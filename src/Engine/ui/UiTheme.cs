/*
 * Gives UI code one set of colours and sizes to draw from, so a change here reaches every user of
 * the value. The class holds no mutable state and has no call order to keep. Colours are built
 * when the type initialises, while the numeric sizes are constants, which the compiler copies into
 * calling assemblies, so those need rebuilding after an edit.
 */
namespace Brackwater.Engine.UI;

/// <summary>
/// The look every screen shares: a warm palette, corner radii, spacing and type sizes in canvas
/// units of the 1920×1080 reference canvas.
/// </summary>
public static class UiTheme
{
    public static readonly Color Primary = Color.FromHex("#FF8A3D");
    public static readonly Color PrimaryDark = Color.FromHex("#D9621C");
    public static readonly Color Secondary = Color.FromHex("#35B4C8");
    public static readonly Color SecondaryDark = Color.FromHex("#1F8797");
    public static readonly Color Accent = Color.FromHex("#FFD23F");
    public static readonly Color Success = Color.FromHex("#5CC46B");
    public static readonly Color Danger = Color.FromHex("#F0555A");
    public static readonly Color Panel = Color.FromHex("#FFF7EA");
    public static readonly Color PanelEdge = Color.FromHex("#F1DFC4");
    public static readonly Color PanelDark = Color.FromHex("#2E3552");
    public static readonly Color Text = Color.FromHex("#3B2F3A");
    public static readonly Color TextMuted = Color.FromHex("#8A7C84");
    public static readonly Color TextLight = Color.White;
    public static readonly Color Locked = Color.FromHex("#B9B2AC");
    /// <summary>
    /// The fourth component is alpha: 0.35 leaves what lies beneath mostly visible, while Dim below
    /// covers more than half of it.
    /// </summary>
    public static readonly Color Shadow = new(0.08f, 0.05f, 0.12f, 0.35f);
    public static readonly Color Dim = new(0.07f, 0.08f, 0.16f, 0.55f);

    /// <summary>
    /// On a 120-high button two such corners take 64 units and leave 56 of straight side.
    /// </summary>
    public const int CornerRadius = 32;
    public const int SmallCornerRadius = 18;
    public const int ShadowBlur = 24;
    public static readonly Vector2 ShadowOffset = new(0, -10);

    public const float Spacing = 24;
    public const float Padding = 40;
    public const float ButtonHeight = 120;
    public const float ButtonWidth = 380;
    /// <summary>
    /// A 72-unit icon centred in this square keeps 28 units free on each side.
    /// </summary>
    public const float IconButtonSize = 128;
    public const float IconSize = 72;

    public const float TitleSize = 76;
    public const float HeadingSize = 56;
    public const float BodySize = 40;
    public const float SmallSize = 30;
}
