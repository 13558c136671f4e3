/*
 * Checks ContentValidator, which reads content files and returns their faults as a list of texts
 * without bringing objects to life. The tests write files into Folder, run the check on the whole
 * folder, one scene or one prefab, and compare messages that mostly begin with file and line.
 * Those line numbers count from the first line of each YAML block, so adding or moving a line in a
 * block means changing the expected text too.
 */
using Brackwater.Engine.Content;

namespace Brackwater.Engine.Tests.Content;

public class ContentValidatorTests : ContentTest
{
    private List<string> Validate() => ContentValidator.ValidateAll(Folder.Dir, typeof(ContentValidatorTests).Assembly);

    [Fact]
    public void CleanContentHasNoErrorsAndNothingComesToLife()
    {
        // The prefab's path and its event call both name its own child HUD, so they have to
        // resolve with the prefab checked alone as well as in the scene.
        Folder.Prefab("Frame", """
            root:
              components:
                - type: Probe
                  fields: {Spot: HUD, OnFire: [{target: HUD, operation: SetActive, argument: false}]}
              children: [{name: HUD}]
            """);
        // Reader's Target reaches inside the Frame instance, and its Template uses the same prefab
        // a second way, as something to copy.
        Folder.Scene("One", """
            scene: One
            objects:
              - prefab: Frame
              - name: Reader
                components:
                  - type: Probe
                    fields: {Target: Frame/HUD, Template: {prefab: Frame}}
            """);
        Assert.Empty(Validate());
        AssertNothingBuilt<Probe>();
    }

    [Fact]
    public void EveryErrorOfEveryFileIsCollectedNotJustTheFirst()
    {
        Folder.Prefab("Broken", """
            root:
              components:
                - type: Kinds
                  fields: {Count: many}
            """);
        Folder.Scene("First", """
            objects:
              - name: A
                components:
                  - type: Missing
                  - type: Kinds
                    fields: {Ratio: fast, Cuont: 1}
              - prefab: Broken
              - prefab: Broken
                name: Second
            """);
        Folder.Scene("Second", """
            scene: Other
            objects:
              - name: B
                components:
                  - type: Probe
                    fields: {OnFire: [{target: B, component: Probe, operation: Fly}]}
            """);
        // The unclosed bracket makes this file unreadable, and the faults of the other files must
        // still be collected.
        Folder.Scene("Third", "objects: [");
        Folder.Materials("""
            - {name: mud, color: "#zz0000"}
            """);
        var errors = Validate();
        string[] expected =
        [
            "scenes/First.scene.yaml:4: object 'A': unknown component type 'Missing'",
            "scenes/First.scene.yaml:6: object 'A', field 'Kinds.Cuont':",
            "scenes/First.scene.yaml:6: object 'A', field 'Kinds.Ratio': expected a number, got 'fast'",
            "prefabs/Broken.prefab.yaml:4: object 'Broken', field 'Kinds.Count':",
            "prefabs/Broken.prefab.yaml:4: object 'Second', field 'Kinds.Count':",
            "scenes/Second.scene.yaml:1: the file says scene 'Other'",
            "scenes/Second.scene.yaml:6: object 'B', field 'Probe.OnFire':",
            "scenes/Third.scene.yaml:",
            "materials.yaml:1: material 'mud', color:",
        ];
        foreach (var e in expected)
        {
            // Only the start of each message is compared and the total is not counted, so a
            // further error would not fail this loop.
            Assert.Contains(errors, x => x.StartsWith(e, StringComparison.Ordinal));
        }

        // The prefab's own fault appears once for the prefab checked on its own, not once per use.
        Assert.Single(errors, x => x.StartsWith("prefabs/Broken.prefab.yaml:4: object 'Broken',", StringComparison.Ordinal));
    }

    // Every kind of content file, read at the format this build writes and then marked as a
    // later one: the same text turns into one error at the key's line naming both versions.
    [Theory]
    [InlineData("scenes/One.scene.yaml", "# the yard\nformat: {0}\nobjects: [{{name: A, components: [Probe]}}]", 2)]
    [InlineData("prefabs/Frame.prefab.yaml", "root: {{components: [Kinds]}}\nformat: {0}", 2)]
    [InlineData("cutscenes/Show.cutscene.yaml", "format: {0}\ntracks: [{{type: markers}}]", 1)]
    [InlineData("materials.yaml", "format: {0}\nmaterials: [{{name: mud, color: \"#806040\"}}]", 1)]
    [InlineData("settings.yaml", "# the build's own\n\nformat: {0}\nlinks: {{}}", 3)]
    public void AFileOfALaterFormatIsOneErrorNamingFileVersionAndTheFormatsRead(string file, string text, int line)
    {
        var path = Path.Combine(Folder.Dir, file);
        // A case's subfolder, such as cutscenes, may not exist yet. For a file at the top level
        // this is Folder.Dir, and creating a folder that exists changes nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);

        // The texts are format strings: {0} takes the version and doubled braces become single.
        // The file must pass as format 1 first, or the error after the rewrite could have some
        // other cause.
        System.IO.File.WriteAllText(path, string.Format(System.Globalization.CultureInfo.InvariantCulture, text, 1));
        Assert.Empty(Validate());

        System.IO.File.WriteAllText(path, string.Format(System.Globalization.CultureInfo.InvariantCulture, text, 2));
        // A single error also means that the rest of the file adds no complaints of its own.
        var error = Assert.Single(Validate());
        Assert.Equal($"{file}:{line}: the file is written in content format 2, but this build reads format 1 only", error);
        // Assets is reached through static calls, so a name left in it could be seen by other
        // tests. The call runs for each case, though only one of them writes a cutscene.
        Assets.Unregister("cutscene", "Show");
    }

    [Fact]
    public void AFolderWithoutScenesIsAnError()
    {
        // The new subfolder holds nothing at all, and that has to give exactly one error, not an
        // empty list that would read as success.
        var empty = Path.Combine(Folder.Dir, "empty");
        Directory.CreateDirectory(empty);
        Assert.Single(ContentValidator.ValidateAll(empty, typeof(ContentValidatorTests).Assembly));
    }

    [Fact]
    public void OneSceneOrOnePrefabIsCheckedWithWhatItUsesAndNothingElse()
    {
        Folder.Prefab("Door", """
            root:
              components:
                - type: Kinds
                  fields: {Count: wide}
            """);
        // Other and Yard are faulty too, but Hall uses neither, so their errors must stay out of
        // its result.
        Folder.Prefab("Other", """
            root:
              components: [Missing]
            """);
        Folder.Scene("Hall", """
            objects:
              - prefab: Door
              - name: Lamp
                components: [{type: Kinds, fields: {Ratio: dim}}]
            """);
        Folder.Scene("Yard", "objects: [{name: A, components: [Nope]}]");
        var assemblies = new[] { typeof(ContentValidatorTests).Assembly };

        var hall = ContentValidator.ValidateScene(Folder.Dir, "Hall", assemblies);
        Assert.Equal(2, hall.Count);
        // Door is listed before Lamp in Hall, and its error comes first even though it lies in
        // another file.
        Assert.StartsWith("prefabs/Door.prefab.yaml:4: object 'Door', field 'Kinds.Count':", hall[0]);
        Assert.StartsWith("scenes/Hall.scene.yaml:4: object 'Lamp', field 'Kinds.Ratio':", hall[1]);

        var other = Assert.Single(ContentValidator.ValidatePrefab(Folder.Dir, "Other", assemblies));
        Assert.StartsWith("prefabs/Other.prefab.yaml:2: object 'Other': unknown component type 'Missing'", other);

        // A name that finds nothing comes back as one error in the list and is not thrown.
        Assert.Contains("no scene named 'Gone'", Assert.Single(ContentValidator.ValidateScene(Folder.Dir, "Gone", assemblies)));
        // The argument is a prefab's name, not a path: the scene Yard exists, but this still finds
        // no prefab.
        Assert.Contains("no prefab named '../scenes/Yard'", Assert.Single(ContentValidator.ValidatePrefab(Folder.Dir, "../scenes/Yard", assemblies)));
        AssertNothingBuilt<Kinds>();
    }

    [Fact]
    public void EachExtraSingleInAScenePutTogetherFromPrefabsIsOneErrorWhileEachFileAloneIsClean()
    {
        // The frame and the rig are each sound; only a scene holding both has two brains.
        Folder.Prefab("Frame", """
            root:
              components: [OtherSolo]
              children:
                - name: Rig
                  components: [Solo]
            """);
        Folder.Prefab("Rig", """
            root:
              components: [Solo]
            """);
        // The Solo on Frame/Rig comes first, so OwnRig and Spare are the extras and give one error
        // each. OtherSolo occurs once and is counted apart from Solo.
        Folder.Scene("Level", """
            objects:
              - prefab: Frame
              - prefab: Rig
                name: OwnRig
              - name: Spare
                components: [Solo]
            """);
        // Menu holds one Solo and one OtherSolo. It stays clean because the count starts afresh
        // for each scene.
        Folder.Scene("Menu", """
            objects:
              - prefab: Rig
              - name: Lobby
                components: [OtherSolo]
            """);
        var errors = Validate();
        Assert.Equal(
        [
            "prefabs/Rig.prefab.yaml:2: object 'OwnRig': a second Solo in 'Level', where there may be only one; the first is on 'Frame/Rig'",
            "scenes/Level.scene.yaml:6: object 'Spare': a second Solo in 'Level', where there may be only one; the first is on 'Frame/Rig'",
        ], errors);
    }
}
