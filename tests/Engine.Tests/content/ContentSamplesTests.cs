/*
 * Checks that content in the samples folder works beside the game's own scenes and prefabs. The
 * tests write small YAML files into both places, then validate the whole folder or load a scene by
 * name. The Count on a Kinds component marks which file an object came from. When both places hold
 * the same name, validation reports the sample and loading uses the game's file.
 */
using Brackwater.Engine.Content;

namespace Brackwater.Engine.Tests.Content;

public class ContentSamplesTests : ContentTest
{
    private List<string> Validate() => ContentValidator.ValidateAll(Folder.Dir, typeof(ContentSamplesTests).Assembly);

    [Fact]
    public void A_sample_scene_loads_by_name_with_prefabs_from_either_folder()
    {
        Folder.Prefab("Frame", "root: {components: [{type: Kinds, fields: {Count: 1}}]}");
        Folder.Sample("Ground.prefab.yaml", "root: {components: [{type: Kinds, fields: {Count: 2}}]}");
        Folder.Sample("Yard.scene.yaml", """
            scene: Yard
            objects:
              - prefab: Frame
              - prefab: Ground
            """);
        Folder.Scene("Level", "objects: [{prefab: Ground, name: Floor}]");

        Assert.True(Folder.Source().Has("Yard"));
        var op = Start("Yard");
        Assert.True(op.IsDone && op.Error is null, op.Error);
        Assert.Equal(1, Find<Kinds>("Frame").Count);
        Assert.Equal(2, Find<Kinds>("Ground").Count);

        // A game scene may use a sample prefab too; only the scene files are apart.
        var level = SceneManager.LoadScene("Level");
        // LoadScene hands back an operation, and its result is read only after the runtime has
        // taken a step.
        Runtime.Step(1f / 60f);
        Assert.True(level.IsDone && level.Error is null, level.Error);
    }

    [Fact]
    public void Validation_checks_sample_scenes_and_prefabs_and_names_their_files()
    {
        // Level is sound, so the two errors must both come from samples: "wide" is no number for
        // Count, and Missing is no known component.
        Folder.Scene("Level", "objects: [{name: A}]");
        Folder.Sample("Ground.prefab.yaml", "root: {components: [{type: Kinds, fields: {Count: wide}}]}");
        Folder.Sample("Yard.scene.yaml", "objects: [{name: B, components: [Missing]}]");
        var errors = Validate();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.StartsWith("samples/Ground.prefab.yaml:1: object 'Ground', field 'Kinds.Count':", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("samples/Yard.scene.yaml:1: object 'B': unknown component type 'Missing'", StringComparison.Ordinal));
        AssertNothingBuilt<Kinds>();
    }

    [Theory]
    [InlineData("scene")]
    [InlineData("prefab")]
    public void A_sample_named_like_a_game_file_is_reported_and_the_game_file_is_the_one_used(string kind)
    {
        // Doubled braces come out as single ones, so a count of 1 gives a mapping that ends in
        // {Count: 1}.
        static string File(string kind, int count) => kind == "scene"
            ? $"objects: [{{name: Twin, components: [{{type: Kinds, fields: {{Count: {count}}}}}]}}]"
            : $"root: {{components: [{{type: Kinds, fields: {{Count: {count}}}}}]}}";
        if (kind == "scene")
        {
            Folder.Scene("Twin", File(kind, 1));
        }
        else
        {
            // A prefab needs a scene to appear in, so Level places it. The unnamed instance takes
            // the name Twin, which lets both kinds share the last assertion.
            Folder.Scene("Level", "objects: [{prefab: Twin}]");
            Folder.Prefab("Twin", File(kind, 1));
        }

        // The sample is valid YAML with a count of 2, so the shared name is the one thing left to
        // report.
        Folder.Sample($"Twin.{kind}.yaml", File(kind, 2));
        var error = Assert.Single(Validate());
        Assert.Equal($"samples/Twin.{kind}.yaml: {kind} 'Twin' is also in {kind}s/, which is the one that loads", error);

        var op = Start(kind == "scene" ? "Twin" : "Level");
        Assert.True(op.IsDone && op.Error is null, op.Error);
        Assert.Equal(1, Find<Kinds>("Twin").Count);
    }
}
