using Brackwater.Engine.Content;
using Brackwater.Engine.Rendering;

namespace Brackwater.Game.Town;

/// <summary>
/// The town's materials: plaster, roof and accent colours for the house variants, and the
/// plain white one that lets the meshes' own vertex colours show. Made per world, because
/// game code may fade or recolour a material and that must not leak into the next run.
/// </summary>
public static class TownMaterials
{
    /// <summary>Name and colour of each plain lit material; smoothness follows the surface.</summary>
    public static readonly (string Name, string Hex, float Smoothness)[] Plain =
    [
        ("town-painted", "#ffffff", 0.2f),
        ("town-plaster-cream", "#f2e3c6", 0.1f),
        ("town-plaster-peach", "#f3c6a2", 0.1f),
        ("town-plaster-butter", "#f3df9e", 0.1f),
        ("town-plaster-sage", "#cddfc0", 0.1f),
        ("town-plaster-rose", "#efc0bb", 0.1f),
        ("town-plaster-sky", "#c9dfe9", 0.1f),
        ("town-roof-terracotta", "#c8643f", 0.25f),
        ("town-roof-slate", "#5d6878", 0.35f),
        ("town-roof-brick", "#a54a3b", 0.25f),
        ("town-accent-teal", "#2f8f8a", 0.45f),
        ("town-accent-coral", "#e4735f", 0.45f),
        ("town-accent-navy", "#3a5883", 0.45f),
        ("town-accent-mustard", "#d9a63a", 0.45f),
    ];

    public static void Register()
    {
        foreach (var (name, hex, smooth) in Plain)
        {
            var color = Color.FromHex(hex);
            Assets.Register("material", name, () => new Material(name) { Color = color, Smoothness = smooth }, perWorld: true);
        }

        Assets.Register("material", "town-lamp-glow", static () => new Material("town-lamp-glow") { Color = Color.FromHex("#ffe2a0"), Unlit = true }, perWorld: true);
        Assets.Register("material", "town-water", static () => new Material("town-water") { Color = Color.FromHex("#3d8fc0b8"), Transparent = true, Smoothness = 0.9f }, perWorld: true);
        Assets.Register("material", "town-fountain-water", static () => new Material("town-fountain-water") { Color = Color.FromHex("#7cc3dccc"), Transparent = true, Smoothness = 0.9f }, perWorld: true);
        // Paving is tiled per piece of ground so a cobble comes out about the same size everywhere.
        Paving("town-street", "#f0e6d8", 2f, 14f);
        Paving("town-square-paving", "#e8dccb", 13f, 13f);
        Paving("town-promenade", "#e2d8c8", 36f, 3f);
        Paving("town-harbour-street", "#f0e6d8", 2f, 3f);
        Assets.Register("material", "town-grass", static () => new Material("town-grass") { Color = Color.FromHex("#d8ecc0"), Texture = "grass", Tiling = new Vector2(24f, 18f), Smoothness = 0.05f }, perWorld: true);
        Assets.Register("material", "town-crate-wood", static () => new Material("town-crate-wood") { Texture = "wood", Smoothness = 0.15f }, perWorld: true);
    }

    private static void Paving(string name, string hex, float tilesX, float tilesZ)
    {
        var color = Color.FromHex(hex);
        var tiling = new Vector2(tilesX, tilesZ);
        Assets.Register("material", name, () => new Material(name) { Color = color, Texture = "cobble", Tiling = tiling, Smoothness = 0.25f }, perWorld: true);
    }
}
