/*
 * Ties each generated mesh to the name that content looks it up by, and registers the materials
 * along with them. MeshRecipes is a table of name and factory delegate; Register walks it, hands
 * each pair to Assets under the "mesh" kind, then passes on to TownMaterials for the "material"
 * kind. Names are plain strings shared with content, so renaming one here breaks whatever still
 * asks for the old name.
 */
using Brackwater.Engine.Content;
using Brackwater.Engine.Rendering;

namespace Brackwater.Game.Town;

/// <summary>Registers the town's generated meshes and its materials under the names content uses.</summary>
public static class TownAssets
{
    /// <summary>Every mesh name with the recipe that makes it.</summary>
    public static readonly (string Name, Func<Mesh> Make)[] MeshRecipes =
    [
        ("town-house-body", static () => TownMeshes.HouseBody("town-house-body", TownMeshes.House)),
        ("town-house-roof", static () => TownMeshes.HouseRoof("town-house-roof", TownMeshes.House)),
        ("town-house-trim", static () => TownMeshes.HouseTrim("town-house-trim", TownMeshes.House)),
        ("town-house-accents", static () => TownMeshes.HouseAccents("town-house-accents", TownMeshes.House)),
        ("town-tallhouse-body", static () => TownMeshes.HouseBody("town-tallhouse-body", TownMeshes.TallHouse)),
        ("town-tallhouse-roof", static () => TownMeshes.HouseRoof("town-tallhouse-roof", TownMeshes.TallHouse)),
        ("town-tallhouse-trim", static () => TownMeshes.HouseTrim("town-tallhouse-trim", TownMeshes.TallHouse)),
        ("town-tallhouse-accents", static () => TownMeshes.HouseAccents("town-tallhouse-accents", TownMeshes.TallHouse)),
        ("town-fountain", static () => TownMeshes.FountainBasin("town-fountain")),
        ("town-tree", static () => TownMeshes.Tree("town-tree")),
        ("town-pine", static () => TownMeshes.PineTree("town-pine")),
        ("town-bench", static () => TownMeshes.Bench("town-bench")),
        ("town-lamp", static () => TownMeshes.Lamp("town-lamp")),
        ("town-lamp-glass", static () => TownMeshes.LampGlass("town-lamp-glass")),
        ("town-crate", static () => TownMeshes.Crate("town-crate")),
        ("town-bread-bag", static () => TownMeshes.BreadBag("town-bread-bag")),
        ("town-barrel", static () => TownMeshes.Barrel("town-barrel")),
        ("town-stall", static () => TownMeshes.StallFrame("town-stall")),
        ("town-awning-coral", static () => TownMeshes.StallAwning("town-awning-coral", Color.FromHex("#e4735f"))),
        ("town-awning-teal", static () => TownMeshes.StallAwning("town-awning-teal", Color.FromHex("#2f8f8a"))),
        ("town-pier", static () => TownMeshes.Pier("town-pier")),
        ("town-fence", static () => TownMeshes.Fence("town-fence")),
        ("town-flowerpot", static () => TownMeshes.FlowerPot("town-flowerpot")),
        ("town-quay-wall", static () => TownMeshes.QuayWall("town-quay-wall", 12f)),
        ("town-railing-2", static () => TownMeshes.Railing("town-railing-2", 2f)),
        ("town-railing-4", static () => TownMeshes.Railing("town-railing-4", 4f)),
        ("town-railing-6", static () => TownMeshes.Railing("town-railing-6", 6f)),
        ("town-railing-12", static () => TownMeshes.Railing("town-railing-12", 12f)),
        ("town-railing-16", static () => TownMeshes.Railing("town-railing-16", 16f)),
    ];

    /// <summary>
    /// Needs to run before anything asks Assets for a town mesh or material by name, since the
    /// names are made known here.
    /// </summary>
    public static void Register()
    {
        foreach (var (name, make) in MeshRecipes)
        {
            // The delegate itself is passed, not a finished mesh, so this loop builds no geometry.
            // No perWorld argument is given, unlike the materials, which ask for a fresh copy per
            // world because they may be recoloured.
            Assets.Register("mesh", name, make);
        }

        // House walls, roofs and accents are modelled in white and get their colours from these
        // materials, so the meshes need this second half to look right.
        TownMaterials.Register();
    }
}
