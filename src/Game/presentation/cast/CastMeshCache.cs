using Brackwater.Engine.Characters;
using Brackwater.Engine.Rendering;

namespace Brackwater.Game.Cast;

/// <summary>
/// The skins and clothes layers already lofted in this world, by what they are and the body
/// they fit: people of the same look share one body mesh and one mesh per clothes layer, so a
/// crowd costs one build and one upload per kind of person instead of one per person. A
/// shared mesh is never changed after it is built.
/// </summary>
internal static class CastMeshCache
{
    private static readonly WorldLocal<Dictionary<CastMeshKey, Mesh>> Local = new();

    private static Dictionary<CastMeshKey, Mesh> Built => Local.Get(static () => new Dictionary<CastMeshKey, Mesh>(CastMeshKey.Comparer));

    /// <summary>
    /// The mesh of <paramref name="what"/> (a body or one layer of a clothes piece) for a body of
    /// this build whose bones stand at <paramref name="rest"/>, built by <paramref name="build"/>
    /// the first time. What goes into the mesh must follow from these three alone.
    /// </summary>
    public static Mesh GetOrBuild(string what, BodyBuild build, Vector3[] rest, Func<Mesh> make)
    {
        var key = new CastMeshKey(what, build, Rounded(rest));
        if (!Built.TryGetValue(key, out var mesh))
        {
            mesh = make();
            Built[key] = mesh;
        }

        return mesh;
    }

    // Rest positions are read back through each character's own placement in the world, which
    // leaves the last bits of two equal skeletons apart; to a tenth of a millimetre they agree.
    private static Vector3[] Rounded(Vector3[] rest)
    {
        var r = new Vector3[rest.Length];
        for (int i = 0; i < rest.Length; i++)
        {
            r[i] = new Vector3(MathF.Round(rest[i].X * 1e4f), MathF.Round(rest[i].Y * 1e4f), MathF.Round(rest[i].Z * 1e4f));
        }

        return r;
    }

    /// <summary>How many meshes the world has built and keeps for sharing.</summary>
    public static int Count => Built.Count;
}
