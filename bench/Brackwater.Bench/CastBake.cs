using System.Globalization;
using Brackwater.Engine;
using Brackwater.Engine.Rendering;
using Brackwater.Game.Cast;

namespace Brackwater.Bench;

/// <summary>
/// Every look of the cast built with its skinned body and clothes, posed mid-walk, and each
/// baked over and over: how many vertices a character's skin has and what one bake of the
/// whole character costs. A plain loop, so the figures come out in seconds.
/// </summary>
public static class CastBake
{
    public static void Run(int bakes)
    {
        SkinnedBody.Enabled = true;
        foreach (var look in CharacterLooks.Names)
        {
            var person = Place(look, posed: true);
            Runtime.Run(20, 1f / 60f);
            var skins = person.GetComponentsInChildren<SkinnedMeshRenderer>();
            // Each skin bakes into a mesh of its own, as a caller baking every frame would keep it.
            var baked = new Mesh[skins.Length];
            int vertices = 0;
            var each = new System.Text.StringBuilder();
            for (int k = 0; k < skins.Length; k++)
            {
                vertices += skins[k].Mesh?.Vertices.Length ?? 0;
                each.Append(CultureInfo.InvariantCulture, $"{(k > 0 ? "," : "")}{skins[k].Object.Name}:{skins[k].Mesh?.Vertices.Length ?? 0}");
                baked[k] = new Mesh(skins[k].Object.Name + " baked");
                skins[k].BakeMesh(baked[k]);
            }

            var times = new double[5];
            for (int round = 0; round < times.Length; round++)
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int i = 0; i < bakes; i++)
                {
                    for (int k = 0; k < skins.Length; k++)
                    {
                        skins[k].BakeMesh(baked[k]);
                    }
                }

                times[round] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds / bakes;
            }

            Array.Sort(times);
            var (plainMeshes, plainVertices) = PlainMeshes(person);
            var (rigidMeshes, rigidVertices) = RigidCast(look);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bake: look={look} skinned_meshes={skins.Length} skinned_vertices={vertices} plain_meshes={plainMeshes} plain_vertices={plainVertices} rigid_cast_meshes={rigidMeshes} rigid_cast_vertices={rigidVertices} bake_us={times[2]:0.0} ns_per_vertex={times[2] * 1000 / Math.Max(1, vertices):0.0} skins={each}"));
        }

        SkinnedBody.Enabled = true;
    }

    /// <summary>One character of the look in a scene of its own (a scene, so the look is set before the model is built).</summary>
    private static SceneObject Place(string look, bool posed)
    {
        Runtime.Reset();
        SceneManager.AddSource(new CodeSceneSource().Add("Bake", b =>
        {
            var person = b.CreateObject(look);
            person.AddComponent<CharacterModel>().look = look;
            if (posed)
            {
                person.AddComponent<PoseLoop>().clip = "Walk";
            }
        }));
        SceneManager.LoadScene("Bake");
        Runtime.Step(1f / 60f);
        return Objects.FindByName(look)!;
    }

    /// <summary>The shown rigid meshes of a character: head, face, hair and the stiff details.</summary>
    private static (int Meshes, int Vertices) PlainMeshes(SceneObject person)
    {
        int vertices = 0;
        var plain = person.GetComponentsInChildren<MeshRenderer>();
        foreach (var m in plain)
        {
            vertices += m.Mesh?.Vertices.Length ?? 0;
        }

        return (plain.Length, vertices);
    }

    /// <summary>The same look built from rigid pieces only, as before the skinned cast.</summary>
    private static (int Meshes, int Vertices) RigidCast(string look)
    {
        SkinnedBody.Enabled = false;
        var person = Place(look, posed: false);
        var counts = PlainMeshes(person);
        SkinnedBody.Enabled = true;
        return counts;
    }
}
