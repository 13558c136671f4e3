/*
 * Holds the town's colours as static data with no methods: single fields for one colour each, and
 * arrays where a part comes in several shades. Each value is built once, when the type is
 * initialised, and shared by all readers from then on.
 */
namespace Brackwater.Game.Town;

/// <summary>The fixed colours baked into the town's meshes (tintable parts stay white).</summary>
internal static class TownPalette
{
    public static readonly Color White = Color.White;
    /// <summary>
    /// Slightly warm off-white (244, 241, 234), so it is not interchangeable with White.
    /// </summary>
    public static readonly Color Paint = Color.FromHex("#f4f1ea");
    public static readonly Color Glass = Color.FromHex("#3e5a6e");
    public static readonly Color GlassLight = Color.FromHex("#5f7f93");
    public static readonly Color Sill = Color.FromHex("#d9d2c4");
    public static readonly Color Plinth = Color.FromHex("#b9b2a6");
    public static readonly Color Step = Color.FromHex("#a7a39c");
    public static readonly Color Chimney = Color.FromHex("#c9b8a3");
    public static readonly Color ChimneyTop = Color.FromHex("#5a4f48");
    public static readonly Color Knob = Color.FromHex("#d8b04a");
    public static readonly Color Iron = Color.FromHex("#2f3b3d");
    public static readonly Color IronLight = Color.FromHex("#465557");
    /// <summary>
    /// Lies between WoodLight and WoodDark on all three channels; red runs 197, 168, 123.
    /// </summary>
    public static readonly Color Wood = Color.FromHex("#a8774b");
    public static readonly Color WoodLight = Color.FromHex("#c59766");
    public static readonly Color WoodDark = Color.FromHex("#7b5533");
    public static readonly Color Bark = Color.FromHex("#7a5a3c");
    public static readonly Color Stone = Color.FromHex("#c9c4b8");
    public static readonly Color StoneLight = Color.FromHex("#dcd7cb");
    public static readonly Color StoneDark = Color.FromHex("#a9a397");
    public static readonly Color Terracotta = Color.FromHex("#c8683f");
    public static readonly Color Soil = Color.FromHex("#5b4030");
    public static readonly Color Hoop = Color.FromHex("#4a4a4e");

    /// <summary>
    /// In this and the arrays below, readonly fixes the reference, not the elements, so a write to
    /// an entry would reach all later readers. Lengths differ: index 3 is valid here but past the
    /// end of Pine, so bound an index by the array's own Length.
    /// </summary>
    public static readonly Color[] Leaves = [Color.FromHex("#5f9e4f"), Color.FromHex("#6fae58"), Color.FromHex("#548f45"), Color.FromHex("#7bb862")];
    public static readonly Color[] Pine = [Color.FromHex("#3f7a4a"), Color.FromHex("#47875a"), Color.FromHex("#376b41")];
    public static readonly Color[] Petals = [Color.FromHex("#ef8fa8"), Color.FromHex("#f5d25b"), Color.FromHex("#f7f2ee"), Color.FromHex("#e9655a")];
    public static readonly Color[] Fruit = [Color.FromHex("#f0a035"), Color.FromHex("#d9483b"), Color.FromHex("#9cc449"), Color.FromHex("#f3d24c")];
    /// <summary>
    /// The first entry equals Stone; the others shift its three channels equally, by -12, +10 and
    /// -21, so brightness varies while the cast stays close.
    /// </summary>
    public static readonly Color[] Slabs = [Color.FromHex("#c9c4b8"), Color.FromHex("#bdb8ac"), Color.FromHex("#d3cec2"), Color.FromHex("#b4afa3")];
}
