/*
 * Dresses characters through HumanoidRig.Build and SkinnedBody.Dress, then compares their meshes
 * by reference, since equal but separately built meshes would mean the work was done twice.
 * MeshesOf maps each layer's object name to its mesh, so that two people can be compared layer by
 * layer. The tests cover two people alike, two who differ in build or in top, and one who changes
 * a top while another goes on wearing the old one.
 */
using Brackwater.Engine.Characters;
using Brackwater.Engine.Rendering;
using Brackwater.Game.Cast;

namespace Brackwater.Game.Tests.Cast;

/// <summary>People of one look share their lofted body and clothes meshes; anyone different gets their own.</summary>
public class CastMeshSharingTests : GameTest
{
    /// <summary>A dressed character standing somewhere of its own, so its rest skeleton is read back through its own placement.</summary>
    private static SceneObject Dressed(CharacterLook look, Vector3 at, float turn)
    {
        // Dressing comes after placing. The order matters to these tests, because the body is then
        // lofted from bones that are already moved and turned.
        var root = HumanoidRig.Build(look);
        root.Transform.Position = at;
        root.Transform.Rotation = MathX.AngleAxis(turn, Vector3.UnitY);
        Assert.NotNull(SkinnedBody.Dress(root, look));
        return root;
    }

    /// <summary>The mesh of every shown skinned layer (the body under its own name) by object name.</summary>
    private static Dictionary<string, Mesh> MeshesOf(SceneObject root)
    {
        var meshes = new Dictionary<string, Mesh>();
        // Layers are keyed by object name, so a second layer of the same name would replace the
        // first in the result.
        foreach (var skin in root.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            meshes[skin.Object.Name] = skin.Mesh!;
        }

        return meshes;
    }

    [Fact]
    public void TwoPeopleOfOneLookShareTheBodyAndEveryClothesLayer()
    {
        // The two stand at unlike places and angles, so they share meshes only if placement leaves
        // no trace in what decides that two meshes are the same.
        var a = MeshesOf(Dressed(CharacterLooks.Heroine(), new Vector3(3.3f, 0f, -7.1f), 37f));
        var b = MeshesOf(Dressed(CharacterLooks.Heroine(), new Vector3(-12.9f, 0.4f, 5.2f), -121f));

        Assert.True(a.Count >= 4, $"the body and its clothes: {string.Join(", ", a.Keys)}");
        // The names are compared first; with equal sets, the lookup by name below cannot miss.
        Assert.Equal(a.Keys.Order(), b.Keys.Order());
        foreach (var (name, mesh) in a)
        {
            Assert.True(ReferenceEquals(mesh, b[name]), $"'{name}' was built twice");
        }
    }

    [Theory]
    [InlineData("another build", true)]
    [InlineData("another top", false)]
    public void SomeoneDifferentGetsMeshesOfTheirOwnWhereTheyDiffer(string difference, bool otherBody)
    {
        var look = CharacterLooks.Heroine();
        if (otherBody)
        {
            look.Build = BodyBuild.Woman;
        }
        else
        {
            look.Top = TopStyle.Hoodie;
        }

        var heroine = MeshesOf(Dressed(CharacterLooks.Heroine(), Vector3.Zero, 0f));
        var other = MeshesOf(Dressed(look, new Vector3(2f, 0f, 0f), 0f));

        // The plain heroine has no hoodie layer, so the hoodie in the second case has no
        // counterpart to be shared with.
        Assert.False(heroine.ContainsKey("Top_Hoodie_Cloth"), difference);
        foreach (var (name, mesh) in other)
        {
            // Only what is the same cut on the same body may be shared.
            bool sameCut = heroine.TryGetValue(name, out var theirs);
            // With another top, the body is found under the same name and must be the same mesh,
            // while the hoodie is not found and must be its own. With another build, sharing is
            // wrong for every layer, even where the names match.
            Assert.True(ReferenceEquals(mesh, theirs) == (sameCut && !otherBody), $"{difference}: '{name}' shared wrongly");
        }

        // The body is checked by itself as well: it differs when the build does and is shared when
        // only the top changes.
        Assert.Equal(otherBody, !ReferenceEquals(heroine[HumanoidRig.ModelName], other[HumanoidRig.ModelName]));
    }

    [Fact]
    public void RedressingOnePersonLeavesTheOtherAndWearsTheSharedNewPiece()
    {
        var first = Dressed(CharacterLooks.Heroine(), Vector3.Zero, 0f);
        var second = Dressed(CharacterLooks.Heroine(), new Vector3(2f, 0f, 0f), 90f);
        var hoodieLook = CharacterLooks.Heroine();
        hoodieLook.Top = TopStyle.Hoodie;
        // The hoodie is worn by a third person before the change, so its mesh already exists and
        // the redressed one must pick it up instead of building another.
        var hoodieWearer = MeshesOf(Dressed(hoodieLook, new Vector3(4f, 0f, 0f), 0f));
        // The second person's top is kept from before the change, to show later that it is still
        // the very same mesh.
        var secondTop = MeshesOf(second)["Top_Tee_Cloth"];

        var made = SkinnedClothes.Redress(first, hoodieLook, CharacterWardrobe.Top);
        // A frame is run before the layers are read again, and the old top has to be gone only by
        // then.
        Runtime.Step(1f / 60f);

        Assert.NotNull(made);
        var wardrobe = first.GetComponent<CharacterWardrobe>()!;
        Assert.Same(made, wardrobe.Worn(CharacterWardrobe.Top));
        var now = MeshesOf(first);
        Assert.False(now.ContainsKey("Top_Tee_Cloth"), "the old top should be gone");
        Assert.Same(hoodieWearer["Top_Hoodie_Cloth"], now["Top_Hoodie_Cloth"]);
        Assert.Same(secondTop, MeshesOf(second)["Top_Tee_Cloth"]);
        // The old top's mesh was shared with the first person. Taking it off there must not empty
        // it, and a reference check alone would not notice that.
        Assert.True(secondTop.Vertices.Length > 0 && secondTop.IsSkinned, "the other's top is whole");
    }
}
