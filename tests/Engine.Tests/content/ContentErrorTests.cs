/*
 * Checks that bad scene and prefab content fails to load with one precise error and leaves nothing
 * behind. Most tests write YAML through the ContentTest helpers, which load the scene and step one
 * frame, and then compare the file, line, object path, field and problem text of the error. Faults
 * inside a prefab are located in the prefab's file but named by their path in the scene. A few
 * tests load good content beside the bad, to show where the limits of each rule lie.
 */
using Brackwater.Engine.Content;

namespace Brackwater.Engine.Tests.Content;

/// <summary>
/// The line numbers expected here count from the first line inside each raw string, because the
/// common indentation and the opening quotes are not part of the text. Adding or removing a YAML
/// line therefore shifts the expected number.
/// </summary>
public class ContentErrorTests : ContentTest
{
    /// <summary>
    /// Matches the default scene name of LoadFails. Inside this class the constant hides
    /// System.IO.File, so calls that write files spell out the namespace.
    /// </summary>
    private const string File = "scenes/Bad.scene.yaml";

    // Each case: the scene, the line the error points at, the object path and field it names
    // (null when it names none) and a piece of the problem text.
    public static TheoryData<string, int, string?, string?, string> Cases => new()
    {
        {
            """
            objects:
              - name: A
                components:
                  - type: Nope
            """, 4, "A", null, "unknown component type 'Nope'"
        },
        {
            """
            objects:
              - name: A
                children:
                  - name: B
                    components:
                      - type: Kinds
                        fields: {Cuont: 1}
            """, 7, "A/B", "Kinds.Cuont", "has no designer field 'Cuont'"
        },
        {
            """
            objects:
              - name: A
                components:
                  - type: Kinds
                    fields: {count: 1}
            """, 5, "A", "Kinds.count", "did you mean 'Count'?"
        },
        {
            """
            objects:
              - name: A
                components:
                  - type: Kinds
                    fields: {RunTimeOnly: 1}
            """, 5, "A", "Kinds.RunTimeOnly", "has no designer field"
        },
        {
            """
            objects:
              - name: A
                components:
                  - type: Kinds
                    fields:
                      Ratio: 1
                      Count: abc
            """, 7, "A", "Kinds.Count", "expected a whole number, got 'abc'"
        },
        {
            """
            objects:
              - name: A
                components:
                  - type: Kinds
                    fields: {Mood: Furious}
            """, 5, "A", "Kinds.Mood", "'Furious' is not a Mood"
        },
        {
            """
            objects:
              - name: A
                components:
                  - type: Kinds
                    fields: {Range: {Max: high}}
            """, 5, "A", "Kinds.Range", "Max: expected a number"
        },
        {
            """
            objects:
              - name: A
                components:
                  - type: Probe
                    fields:
                      Spot: {ref: Starts/Nowhere}
              - name: Starts
            """, 6, "A", "Probe.Spot", "no object at path 'Starts/Nowhere'"
        },
        {
            """
            objects:
              - name: A
                components:
                  - type: Probe
                    fields: {Values: {ref: A}}
            """, 5, "A", "Probe.Values", "'A' has no Kinds"
        },
        {
            """
            objects:
              - name: A
                components:
                  - type: Probe
                    fields: {Mesh: material/default}
            """, 5, "A", "Probe.Mesh", "is a Material, not a Mesh"
        },
        {
            """
            objects:
              - name: A
                components:
                  - type: Probe
                    fields: {Mesh: mesh/teapot}
            """, 5, "A", "Probe.Mesh", "no asset 'mesh/teapot'"
        },
        {
            """
            objects:
              - name: A
                components:
                  - type: Probe
                    fields:
                      OnFire:
                        - {target: A, component: Probe, operation: Fly}
            """, 7, "A", "Probe.OnFire", "no public operation 'Fly'"
        },
        {
            """
            objects:
              - name: A
                components:
                  - type: Probe
                    fields:
                      OnFire:
                        - {target: A, component: Probe, operation: Add, argument: "five"}
            """, 7, "A", "Probe.OnFire", "Add does not take a string argument"
        },
        {
            """
            objects:
              - name: A
                components:
                  - type: Probe
                    fields:
                      OnFire:
                        - {target: Gone, operation: SetActive, argument: true}
            """, 7, "A", "Probe.OnFire", "no object at path 'Gone'"
        },
        {
            """
            objects:
              - name: A
                components:
                  - type: Probe
                    fields:
                      OnFire:
                        - {target: A, component: Kinds, operation: Hit}
            """, 7, "A", "Probe.OnFire", "'A' has no Kinds"
        },
        {
            """
            objects:
              - name: A
              - prefab: Ghost
                name: G
            """, 3, "G", null, "prefab 'Ghost' does not exist"
        },
        {
            """
            objects:
              - name: A
                components: [Twin]
            """, 3, "A", null, "ambiguous (Brackwater.Engine.Tests.Content.OtherTwins.Twin, Brackwater.Engine.Tests.Content.Twins.Twin)"
        },
        {
            """
            objects:
              - name: A
                colour: red
            """, 3, "A", null, "unknown key 'colour'"
        },
        {
            """
            objects:
              - name: A
                position: [1, 2]
            """, 3, "A", "position", "expected a list of 3 numbers"
        },
        {
            """
            objects:
              - name: A
                components:
                  - type: Probe
                    fields: Last: x
            """, 5, null, null, "not readable YAML"
        },
        {
            """
            objects:
              - name: A
                components:
                  - type: Probe
                    fields: {Last: [x
                  - Kinds
            """, 5, null, null, "the '[' opened on this line is not closed"
        },
        {
            """
            objects:
              - name: A
                components:
                  - {type: Probe, fields: {Last: x}

            """, 4, null, null, "the '{' opened on this line is not closed"
        },
        {
            """
            objects: &all
              - name: A
                children: *all
            """, 3, null, null, "alias '*all' is written inside the value it names"
        },
        {
            """
            objects:
              - name: A
                components: [*nothing]
            """, 3, null, null, "alias '*nothing' names no anchor '&nothing' written before it"
        },
        {
            // Ten copies of ten copies of ... of one object: a few lines that would expand to ten million.
            """
            objects:
              - &a0 {name: A}
              - &a1 {name: B, children: [*a0, *a0, *a0, *a0, *a0, *a0, *a0, *a0, *a0, *a0]}
              - &a2 {name: C, children: [*a1, *a1, *a1, *a1, *a1, *a1, *a1, *a1, *a1, *a1]}
              - &a3 {name: D, children: [*a2, *a2, *a2, *a2, *a2, *a2, *a2, *a2, *a2, *a2]}
              - &a4 {name: E, children: [*a3, *a3, *a3, *a3, *a3, *a3, *a3, *a3, *a3, *a3]}
              - &a5 {name: F, children: [*a4, *a4, *a4, *a4, *a4, *a4, *a4, *a4, *a4, *a4]}
              - &a6 {name: G, children: [*a5, *a5, *a5, *a5, *a5, *a5, *a5, *a5, *a5, *a5]}
            """, 7, null, null, "more than 100000 values with its aliases expanded"
        },
        {
            """
            objects:
              - name: A
                components: [Solo]
              - name: B
                children:
                  - name: C
                    components: [OtherSolo, Solo]
            """, 7, "B/C", null, "a second Solo in 'Bad', where there may be only one; the first is on 'A'"
        },
        {
            """
            objects:
              - name: A
                components: [Solo, Probe, Solo]
            """, 3, "A", null, "a second Solo in 'Bad', where there may be only one; the first is on 'A'"
        },
        {
            """
            format: 9
            objects:
              - name: A
                components: [Probe]
            """, 1, null, null, "the file is written in content format 9, but this build reads format 1 only"
        },
        {
            "objects: " + new string('[', 100_000), 1, null, null, "nest deeper than 64 levels"
        },
        {
            "objects:\n" + string.Concat(Enumerable.Repeat("  - {name: Many}\n", 70_000)), 1, null, null, "the file is larger than 1024 KB"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryFaultNamesFileLineObjectAndFieldAndNothingOfTheSceneIsLeft(string yaml, int line, string? path, string? field, string problem)
    {
        var error = LoadFails(yaml);
        Assert.Contains($"{File}:{line}:", error);
        // Rows about the file itself, such as broken YAML, a bad alias or an unsupported format,
        // give no object path; for them the location and the problem text are enough.
        if (path is not null)
        {
            // The colon right after the quoted path matters: with no field expected, an error that
            // goes on to name one does not match.
            Assert.Contains(field is null ? $"object '{path}':" : $"object '{path}', field '{field}':", error);
        }

        Assert.Contains(problem, error);
        // The failure must reach the log as well as the load's Error.
        Assert.Contains(Lines, l => l.StartsWith("error: scene 'Bad' failed to load", StringComparison.Ordinal));
        // Many rows hold a Probe, which logs a line when it is created, so a half-built scene
        // would show up here.
        AssertNothingBuilt<Probe>();
    }

    // Bytes that are not UTF-8, after two good lines: a lone continuation byte, a sequence cut
    // short, an overlong slash, an encoded surrogate and a byte no UTF-8 text holds.
    [Theory]
    [InlineData(new byte[] { 0x80 })]
    [InlineData(new byte[] { 0xE2, 0x82 })]
    [InlineData(new byte[] { 0xC0, 0xAF })]
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 })]
    [InlineData(new byte[] { 0xFF })]
    public void BytesThatAreNotUtf8AreOneErrorOnTheirLine(byte[] bad)
    {
        byte[] text = [.. "objects:\n  - name: A\n  - name: B"u8, .. bad, .. "\n  - name: C\n"u8];
        // Written as raw bytes, since Folder.Scene takes a string and a string cannot carry these
        // sequences to the file unchanged.
        System.IO.File.WriteAllBytes(ContentPaths.ScenePath(Folder.Dir, "Bad"), text);
        var op = Start("Bad");
        Assert.NotNull(op.Error);
        // The byte named is the first of the faulty sequence: for E2 82 the message says 0xE2, not
        // 0x82.
        Assert.StartsWith($"{File}:3: the file is not UTF-8 text (byte 0x{bad[0]:X2})", op.Error);
        Assert.Empty(SceneManager.LoadedScenes);
    }

    [Fact]
    public void AByteOrderMarkAndTextBeyondAsciiAreGoodUtf8()
    {
        // EF BB BF is the UTF-8 byte order mark. It must be skipped, or it would become part of
        // the first key and "objects" would not be recognised.
        System.IO.File.WriteAllBytes(ContentPaths.ScenePath(Folder.Dir, "S"), [0xEF, 0xBB, 0xBF, .. "objects:\n  - name: Café → Ōsaka\n"u8]);
        var op = Start("S");
        Assert.True(op.IsDone && op.Error is null, op.Error);
        // Finding the object by its full name shows that the multi-byte characters were decoded
        // and not merely let through.
        Assert.NotNull(Obj("Café → Ōsaka"));
    }

    [Fact]
    public void PrefabsThatInstanceEachOtherTenfoldStopAtTheObjectLimitAndBuildNothing()
    {
        // Four prefab files of ten instances each: a hundred thousand objects from a few lines.
        Folder.Prefab("P0", "root:\n  children: [" + string.Join(", ", Enumerable.Repeat("{name: Leaf}", 10)) + "]");
        // Each prefab instances the one before it ten times. P0 has 10 leaves, P1 has 100, and P4
        // reaches 100,000.
        for (int i = 1; i <= 4; i++)
        {
            // In the interpolated string the doubled braces are literal ones, so for i = 1 each
            // entry reads {prefab: P0}.
            Folder.Prefab("P" + i, "root:\n  children: [" + string.Join(", ", Enumerable.Repeat($"{{prefab: P{i - 1}}}", 10)) + "]");
        }

        // The counter covers this thread alone, so tests running on other threads do not disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Before comes ahead of the huge prefab and carries a Probe, so the last check also covers
        // an object listed before the fault.
        var error = LoadFails("""
            objects:
              - name: Before
                components: [Probe]
              - prefab: P4
            """);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The objects up to the limit take about 10 MB to build; the hundred thousand the files describe, five times that.
        Assert.InRange(allocated, 0, 32L * 1024 * 1024);
        Assert.StartsWith("prefabs/P0.prefab.yaml:2: object 'P4/P3/P2/P1/P0/Leaf': the build makes more than 20000 objects", error);
        AssertNothingBuilt<Probe>();
    }

    [Fact]
    public void FullNamesPickOneOfTwoComponentsThatShareAShortName()
    {
        // The short name Twin fits two types and is refused as ambiguous in the table above; the
        // namespace settles which one is meant.
        Load("""
            objects:
              - name: A
                components: [Brackwater.Engine.Tests.Content.Twins.Twin]
            """);
        Assert.NotNull(Obj("A").GetComponent<Twins.Twin>());
        Assert.Null(Obj("A").GetComponent<OtherTwins.Twin>());
    }

    [Fact]
    public void APrefabCycleIsReportedWhereItClosesAndBuildsNothing()
    {
        Folder.Prefab("A", """
            root:
              children:
                - prefab: B
            """);
        // The reference back to A sits one level deeper and under another name, so the cycle has
        // to be found by prefab and not by object name or direct parentage.
        Folder.Prefab("B", """
            root:
              children:
                - name: Deeper
                  children:
                    - prefab: A
                      name: Again
            """);
        var error = LoadFails("""
            objects:
              - name: Before
                components: [Probe]
              - prefab: A
            """);
        Assert.StartsWith("prefabs/B.prefab.yaml:5:", error);
        Assert.Contains("prefab cycle: A → B → A", error);
        AssertNothingBuilt<Probe>();
    }

    [Fact]
    public void AFaultInsideAPrefabNamesThePrefabFileAndTheObjectInTheScene()
    {
        Folder.Prefab("Door", """
            root:
              children:
                - name: Hinge
                  components:
                    - type: Kinds
                      fields: {Count: lots}
            """);
        var error = LoadFails("""
            objects:
              - name: House
                children:
                  - prefab: Door
                    name: Front
            """);
        // The path joins both files: House and Front come from the scene, Hinge from the prefab.
        // Front is the instance's name and takes the place of Door. The line, 6, is counted in the
        // prefab's file.
        Assert.StartsWith("prefabs/Door.prefab.yaml:6: object 'House/Front/Hinge', field 'Kinds.Count':", error);
    }

    [Fact]
    public void OneOfEachSingleKindBuildsAndASecondBroughtByAPrefabNamesBothObjects()
    {
        Folder.Prefab("Frame", """
            root:
              children:
                - name: Rig
                  components: [Solo]
            """);
        // Solo and OtherSolo are each limited to one, but separately, so a scene may hold both.
        Load("""
            objects:
              - prefab: Frame
              - name: Menu
                components: [OtherSolo]
            """, "Good");
        Assert.NotNull(Obj("Frame/Rig").GetComponent<Solo>());

        // The Solo already loaded with Good does not count against Bad, as the rule is per scene;
        // the first one named must be Camera's.
        var error = LoadFails("""
            objects:
              - name: Camera
                components: [Solo]
              - prefab: Frame
                name: Level
            """);
        // The second Solo is reported at its line in the prefab, with the instance's name Level in
        // the path.
        Assert.StartsWith("prefabs/Frame.prefab.yaml:4: object 'Level/Rig': a second Solo in 'Bad'", error);
        Assert.Contains("the first is on 'Camera'", error);
        // Good was loaded earlier in this test, so the check looks for Bad by name and does not
        // ask for an empty list.
        Assert.DoesNotContain(SceneManager.LoadedScenes, s => s.Name == "Bad");
    }

    [Theory]
    [InlineData("{path: HUD/Nope, component: Probe, fields: {Last: x}}", "override path 'HUD/Nope' is not inside the prefab instance")]
    [InlineData("{path: HUD, component: Probe, fields: {Last: x}}", "override names Probe, which the object does not have")]
    [InlineData("{path: HUD, fields: {Last: x}}", "needs the 'component'")]
    public void BadOverridesAreLoadErrors(string entry, string problem)
    {
        Folder.Prefab("P", """
            root:
              children: [{name: HUD}]
            """);
        var error = LoadFails($"""
            objects:
              - prefab: P
                name: Inst
                overrides:
                  - {entry}
            """);
        Assert.StartsWith("scenes/Bad.scene.yaml:5:", error);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void SceneAndPrefabNamesCannotReachOutsideTheirFolders()
    {
        Folder.Scene("Ok", "objects: []");
        var source = Folder.Source();
        Assert.True(source.Has("Ok"));
        // The path would lead back to the scene file that was just found, so the refusal must come
        // from the form of the name and not from a missing file.
        Assert.False(source.Has("../scenes/Ok"));
        var error = LoadFails("""
            objects:
              - prefab: ../scenes/Ok
            """);
        // The wording matters: "does not exist" would mean that the path had been looked up before
        // the name was checked.
        Assert.Contains("is not a prefab name", error);
    }
}
