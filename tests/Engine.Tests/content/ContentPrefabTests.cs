/*
 * Checks how prefab files become objects: as instances in a scene, as prefabs inside other
 * prefabs, and as templates built outside a scene. Each test writes YAML into Folder, then either
 * loads a scene and looks objects up by path, or calls BuildTemplate directly. WriteFrame supplies
 * the prefab that all but one of the tests build on, so a change to its names or paths reaches
 * their assertions. Prefab files have to be written before the load or build that names them.
 */
namespace Brackwater.Engine.Tests.Content;

public class ContentPrefabTests : ContentTest
{
    /// <summary>
    /// Paths in the root's fields start at the prefab's own root: HUD/Hint is a grandchild and a
    /// single dot is the root itself. OnFire points at Hint too, so firing it changes Last there
    /// from "Find the key" to "shown", which lets a test see which copy was reached.
    /// </summary>
    private void WriteFrame() => Folder.Prefab("Frame", """
        root:
          name: Frame
          components:
            - type: Probe
              fields:
                Spot: HUD/Hint
                Target: .
                OnFire: [{target: HUD/Hint, component: Probe, operation: Write, argument: shown}]
          children:
            - name: HUD
              children:
                - name: Hint
                  components:
                    - type: Probe
                      fields: {Last: "Find the key"}
                - name: Timer
                  components: [Kinds]
        """);

    [Fact]
    public void InstancesOverrideRootPlacementAndFieldsInsideAndKeepTheirOwnReferences()
    {
        WriteFrame();
        // Left overrides a grandchild, a child's active state and, in the entry without a path,
        // its own root. Right has no overrides, so it shows whether Left's changes leak into
        // another instance. Left also refers to Reader, which is listed after it.
        Load("""
            objects:
              - prefab: Frame
                name: Left
                position: [-5, 0, 0]
                overrides:
                  - {path: HUD/Hint, component: Probe, fields: {Last: Go}}
                  - {path: HUD/Timer, active: false}
                  - {component: Probe, fields: {Total: 7, Other: {ref: Reader, component: Probe}}}
              - prefab: Frame
                name: Right
                active: false
                components: [Kinds]
              - name: Reader
                components:
                  - type: Probe
                    fields: {Other: {ref: Right/HUD/Hint, component: Probe}}
            """);
        Assert.Equal(new Vector3(-5, 0, 0), Obj("Left").Transform.Position);
        Assert.Equal("Go", Find<Probe>("Left/HUD/Hint").Last);
        Assert.False(Obj("Left/HUD/Timer").ActiveSelf);
        Assert.Equal("Find the key", Find<Probe>("Right/HUD/Hint").Last);
        Assert.True(Obj("Right/HUD/Timer").ActiveSelf);
        Assert.False(Obj("Right").ActiveSelf);
        Assert.NotNull(Obj("Right").GetComponent<Kinds>());
        Assert.Null(Obj("Left").GetComponent<Kinds>());

        // Paths inside a prefab start at its own instance, not at the first instance of it.
        var left = Find<Probe>("Left");
        Assert.Equal(7f, left.Total);
        Assert.Same(Find<Probe>("Reader"), left.Other);
        Assert.Equal(0f, Find<Probe>("Right").Total);
        Assert.Same(Obj("Left/HUD/Hint").Transform, left.Spot);
        Assert.Same(Obj("Left"), left.Target);
        Assert.Same(Find<Probe>("Left/HUD/Hint"), left.OnFire.Calls[0].Target);
        // Right is inactive, yet a reference from outside still reaches the component inside it.
        Assert.Same(Find<Probe>("Right/HUD/Hint"), Find<Probe>("Reader").Other);
    }

    [Fact]
    public void NestedPrefabsApplyInnerOverridesFirstSoTheSceneHasTheLastWord()
    {
        WriteFrame();
        Folder.Prefab("Level", """
            root:
              name: Level
              children:
                - prefab: Frame
                  overrides:
                    - {path: HUD/Hint, component: Probe, fields: {Last: from level, Total: 2}}
                - name: Goal
            """);
        // Level and the scene both set Last on the same Hint, while Total is set only in Level and
        // Target only here. The override's path starts at the instance (Frame/HUD/Hint), but its
        // reference starts at the scene (L1/Goal).
        Load("""
            objects:
              - prefab: Level
                name: L1
                overrides:
                  - {path: Frame/HUD/Hint, component: Probe, fields: {Last: from scene, Target: {ref: L1/Goal}}}
                children:
                  - name: Extra
            """);
        var hint = Find<Probe>("L1/Frame/HUD/Hint");
        Assert.Equal("from scene", hint.Last);
        // The 2 from Level survives because overrides are merged field by field; the scene's entry
        // does not replace the inner one as a whole.
        Assert.Equal(2f, hint.Total);
        Assert.Same(Obj("L1/Goal"), hint.Target);
        Assert.NotNull(Obj("L1/Extra"));
    }

    [Fact]
    public void APrefabWhoseRootIsAnotherPrefabBuildsTheInnerOneWithTheOuterValuesOnTop()
    {
        WriteFrame();
        Folder.Prefab("RedFrame", """
            root:
              prefab: Frame
              name: RedFrame
              overrides:
                - {path: HUD/Hint, component: Probe, fields: {Last: red}}
              children:
                - name: Badge
            """);
        // The name F replaces RedFrame, which had itself replaced Frame, so HUD sits directly
        // under F and not under a nested Frame.
        Load("""
            objects:
              - prefab: RedFrame
                name: F
            """);
        Assert.Equal("red", Find<Probe>("F/HUD/Hint").Last);
        Assert.NotNull(Obj("F/Badge"));
    }

    [Fact]
    public void APrefabNamedAsATemplateIsBuiltOutsideTheSceneAndCopiesComeAlive()
    {
        WriteFrame();
        Load("""
            objects:
              - name: Spawner
                components:
                  - type: Probe
                    fields: {Template: {prefab: Frame}}
            """);
        var template = Find<Probe>("Spawner").Template!;
        // The template exists as an object, but a lookup by name must not find it and its Probe
        // must not have logged its creation.
        Assert.Null(Objects.FindByName("Frame"));
        Assert.DoesNotContain(Lines, l => l.StartsWith("log: created Frame", StringComparison.Ordinal));

        var copy = Objects.Instantiate(template);
        var probe = copy.GetComponent<Probe>()!;
        // Spot has to lead into the copy; a reference still aimed at the template's Hint would
        // fail here.
        Assert.Same(copy.Transform.Find("HUD/Hint"), probe.Spot);
        Assert.Contains("log: created Frame", Lines);
        // Firing the copy's event checks that the call's target moved to the copy as well, not
        // just the plain fields.
        probe.OnFire.Invoke();
        Assert.Equal("shown", copy.Transform.Find("HUD/Hint")!.Object.GetComponent<Probe>()!.Last);
    }

    [Fact]
    public void APrefabBuiltAsATemplateShowsItsFieldsWithoutWakingOrJoiningAScene()
    {
        WriteFrame();
        Folder.Prefab("Outer", """
            root:
              children:
                - prefab: Frame
                  name: Inner
                  overrides:
                    - {path: HUD/Hint, component: Probe, fields: {Last: "Read me"}}
            """);

        // No scene is loaded in this test, so the nested prefab and its override must be in place
        // as soon as BuildTemplate returns.
        var outer = Folder.Source().BuildTemplate("Outer");

        Assert.Equal("Read me", outer.Transform.Find("Inner/HUD/Hint")!.Object.GetComponent<Probe>()!.Last);
        Assert.DoesNotContain(Lines, l => l.StartsWith("log: created", StringComparison.Ordinal));
        Assert.Empty(Objects.FindAll<Probe>());
    }

    [Theory]
    [InlineData("Missing", "does not exist")]
    [InlineData("Broken", "NoSuchField")]
    public void ATemplateThatCannotBeBuiltSaysWhy(string prefab, string expected)
    {
        // Broken is written for both cases, so Missing fails because of its name and not because
        // there are no prefabs.
        Folder.Prefab("Broken", """
            root:
              components:
                - {type: Probe, fields: {NoSuchField: 1}}
            """);

        var e = Assert.Throws<SceneBuildException>(() => Folder.Source().BuildTemplate(prefab));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
