/*
 * Checks how values written in YAML become field values, object settings and assets. The field
 * tests go through LoadKinds, which wraps a piece of YAML in a scene with one object, loads it and
 * returns that object's Kinds for comparison. The last two tests load fuller scenes to cover
 * object entries, meshes and materials.
 */
using Brackwater.Engine.Content;
using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Tests.Content;

public class ContentValueTests : ContentTest
{
    private Kinds LoadKinds(string fields) => LoadKindsScene(fields).GetComponent<Kinds>()!;

    private SceneObject LoadKindsScene(string fields)
    {
        // Of the three braces the inner two insert the value and the outer one is YAML, so "Flag:
        // true" becomes fields: {Flag: true}. Callers therefore pass the inside of a mapping,
        // without its braces.
        Load($$"""
            objects:
              - name: K
                components:
                  - type: Kinds
                    fields: {{{fields}}}
            """);
        return Obj("K");
    }

    /// <summary>
    /// A row holds a field of Kinds, its YAML text and the expected value in the field's own type,
    /// so "3" for Ratio is expected as 3f. Sides can be combined by a list or by a bar. The fourth
    /// pair of a hex colour is alpha, 80 being 128 of 255; without it, or without a fourth number
    /// in a list, alpha is 1.
    /// </summary>
    public static TheoryData<string, string, object?> Scalars => new()
    {
        { "Flag", "true", true },
        { "Flag", "False", false },
        { "Count", "-7", -7 },
        { "Ratio", "0.25", 0.25f },
        { "Ratio", "3", 3f },
        { "Big", "1e3", 1000d },
        { "Text", "\"a: b, c\"", "a: b, c" },
        { "Text", "plain words", "plain words" },
        { "Text", "\"\"", string.Empty },
        { "Maybe", "~", null },
        { "Mood", "Angry", Mood.Angry },
        { "Sides", "[Left, Top]", Sides.Left | Sides.Top },
        { "Sides", "Right | Top", Sides.Right | Sides.Top },
        { "Size", "[1.5, -2]", new Vector2(1.5f, -2) },
        { "Offset", "[1, 2, 3]", new Vector3(1, 2, 3) },
        { "Weights", "[1, 2, 3, 4]", new Vector4(1, 2, 3, 4) },
        { "Tint", "\"#ff000080\"", new Color(1, 0, 0, 128 / 255f) },
        { "Tint", "\"#00ff00\"", new Color(0, 1, 0, 1) },
        { "Tint", "[0.5, 0.25, 1]", new Color(0.5f, 0.25f, 1, 1) },
        { "Tint", "[0.5, 0.25, 1, 0]", new Color(0.5f, 0.25f, 1, 0) },
        { "Tint", "yellow", Color.Yellow },
        { "Optional", "4.5", 4.5f },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void ScalarAndVectorFieldsTakeTheWrittenValue(string field, string yaml, object? expected)
    {
        var k = LoadKinds($"{field}: {yaml}");
        // The field is looked up by name, and GetField without flags finds only public ones, so a
        // misspelled row fails here and cannot pass unnoticed.
        Assert.Equal(expected, typeof(Kinds).GetField(field)!.GetValue(k));
    }

    [Theory]
    [InlineData("[0, 90, 0]", 0, 90, 0)]
    [InlineData("[30, 0, 0]", 30, 0, 0)]
    [InlineData("[10, 20, 30]", 10, 20, 30)]
    public void RotationsAreEulerDegrees(string yaml, float x, float y, float z)
    {
        var k = LoadKinds("Turn: " + yaml);
        var expected = MathX.Euler(x, y, z);
        // A quaternion and its negative stand for the same turn, so the absolute value of the dot
        // product is compared, where 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, k.Turn)) > 0.99999f, $"{k.Turn} is not {expected}");

        // Euler (0, 90, 0) must turn forward onto the right, or levels face the wrong way.
        if (y == 90 && x == 0 && z == 0)
        {
            var f = Vector3.Transform(Vector3.UnitZ, k.Turn);
            Assert.True(Vector3.Distance(f, Vector3.UnitX) < 1e-5f, f.ToString());
        }
    }

    [Fact]
    public void CollectionsAndRecordsAreFilledAndUnlistedRecordFieldsKeepTheirDefaults()
    {
        // Range and the second entry of Ranges leave out Min, and Stats leaves out Level, so the
        // assertions can show what unwritten fields hold.
        var k = LoadKinds("Numbers: [3, 1, 2], Words: [one, \"two, three\"], Points: [[1, 0, 0], [0, 0, 1]], "
            + "Range: {Max: 9}, Stats: {Title: veteran, Marks: [5, 6]}, Ranges: [{Min: 1, Max: 2}, {Max: -1}], _hidden: 12");
        Assert.Equal([3, 1, 2], k.Numbers);
        Assert.Equal(["one", "two, three"], k.Words);
        Assert.Equal([Vector3.UnitX, Vector3.UnitZ], k.Points);
        // Min was not written and keeps the 1 that Kinds gives its Range.
        Assert.Equal(1f, k.Range.Min);
        Assert.Equal(9f, k.Range.Max);
        Assert.Equal(3, k.Stats.Level);
        Assert.Equal("veteran", k.Stats.Title);
        Assert.Equal([5, 6], k.Stats.Marks);
        Assert.Equal(2, k.Ranges.Length);
        // An element made for the array does not get the default of the Range field, so its
        // unwritten Min is 0 and not 1.
        Assert.Equal((0f, -1f), (k.Ranges[1].Min, k.Ranges[1].Max));
        // The key in the YAML is the field's own name, _hidden, and the test reads the value back
        // through Hidden.
        Assert.Equal(12, k.Hidden);
    }

    [Fact]
    public void ObjectEntriesSetNameTagLayerActivePlacementAndEnabledState()
    {
        Load("""
            objects:
              - name: Root
                tag: Player
                layer: Enemy
                position: [1, 2, 3]
                rotation: [0, 90, 0]
                scale: [2, 2, 2]
                components:
                  - {type: Kinds, enabled: false}
                children:
                  - name: Hidden
                    active: false
                    layer: 9
                    position: [0, 0, 1]
                    components: [Probe]
            """);
        var root = Obj("Root");
        // The layer is written as a name here and as the number 9 on the child, and both forms are
        // accepted.
        Assert.Equal(("Player", TestLayers.Enemy), (root.Tag, root.Layer));
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        Assert.False(root.GetComponent<Kinds>()!.Enabled);
        var hidden = Obj("Root/Hidden");
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(9, hidden.Layer);

        // The child is placed in its parent's frame: one forward of a root turned right and scaled 2.
        var world = hidden.Transform.Position;
        // Scale 2 turns the step (0, 0, 1) into (0, 0, 2), the rotation turns that into (2, 0, 0),
        // and adding the root's (1, 2, 3) gives (3, 2, 3).
        Assert.True(Vector3.Distance(world, new Vector3(3, 2, 3)) < 1e-4f, world.ToString());

        // An inactive object is built but not brought to life.
        Assert.DoesNotContain("log: created Root/Hidden", Lines);
    }

    [Fact]
    public void AssetsAreNamedByKindAndNameAndMaterialsCanBeWrittenInTheSceneOrTheSharedFile()
    {
        Folder.Materials("""
            - {name: grass, color: "#336633", texture: grass, unlit: true}
            """);
        // The material glass is defined in this scene and grass in the shared file, yet both are
        // referred to in the same way, as material/ and the name.
        Load("""
            materials:
              - {name: glass, color: [1, 1, 1, 0.5], transparent: true, alpha: 0.5}
            objects:
              - name: A
                components:
                  - type: MeshRenderer
                    fields: {Mesh: mesh/box, Material: {asset: material/glass}}
                  - type: Probe
                    fields: {Mesh: {asset: mesh/sphere}, Material: material/grass}
            """);
        var r = Find<MeshRenderer>("A");
        // The renderer must hold the registered mesh itself, hence the identity check; the bare
        // path used here and the asset form used on Probe lead to the same kind of lookup.
        Assert.Same(Assets.Get<Mesh>("mesh", "box"), r.Mesh);
        Assert.True(r.Material!.Transparent);
        // The alpha in the colour and the separate alpha are multiplied: 0.5 * 0.5 = 0.25,
        // compared to four decimals.
        Assert.Equal(0.25f, r.Material.Opacity, 4);
        var p = Find<Probe>("A");
        Assert.Same(Assets.Get<Mesh>("mesh", "sphere"), p.Mesh);
        Assert.Equal(("grass", true), (p.Material!.Texture, p.Material.Unlit));
        Assert.Equal(Color.FromHex("#336633"), p.Material.Color);
    }
}
