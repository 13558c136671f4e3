/*
 * Checks that references and event calls written as text in a scene end up bound to the live
 * objects they name. Each test loads a scene, finds components by path, and then compares
 * identities or fires OnFire and reads what the operations left in the Probe's fields. The event
 * tests rely on calls running in the order listed and on Total starting at zero.
 */
using Brackwater.Engine.Events;

namespace Brackwater.Engine.Tests.Content;

public class ContentReferenceTests : ContentTest
{
    [Fact]
    public void ReferencesResolveForwardToObjectsTransformsAndComponentsByType()
    {
        // First names objects that are listed after it, so binding cannot be finished while First
        // itself is being read. For Target, Spot and Values the field's type decides whether the
        // object, its Transform or its Kinds is stored; Other spells the component out.
        Load("""
            objects:
              - name: First
                components:
                  - type: Probe
                    fields:
                      Target: {ref: Later/Deep}
                      Spot: Starts/Start2
                      Other: {ref: Later, component: Probe}
                      Values: {ref: Later/Deep}
                      Path: [Starts/Start1, {ref: Starts/Start2}]
              - name: Starts
                children: [{name: Start1}, {name: Start2}]
              - name: Later
                components: [Probe]
                children:
                  - name: Deep
                    components: [Kinds]
            """);
        var first = Find<Probe>("First");
        Assert.Same(Obj("Later/Deep"), first.Target);
        Assert.Same(Obj("Starts/Start2").Transform, first.Spot);
        Assert.Same(Find<Probe>("Later"), first.Other);
        Assert.Same(Find<Kinds>("Later/Deep"), first.Values);
        Assert.Equal([Obj("Starts/Start1").Transform, Obj("Starts/Start2").Transform], first.Path);
    }

    [Fact]
    public void EventListsBindEveryArgumentKindAndRunInOrder()
    {
        // The entry for Door gives no component, so SetActive goes to the object itself.
        Load("""
            objects:
              - name: Logger
                components:
                  - type: Probe
                    fields:
                      OnFire:
                        - {target: Logger, component: Probe, operation: Add, argument: 5}
                        - {target: Logger, component: Probe, operation: Scale, argument: 0.5}
                        - {target: Logger, component: Probe, operation: Write, argument: 42}
                        - {target: Logger, component: Probe, operation: Point, argument: {ref: Spot}}
                        - {target: Door, operation: SetActive, argument: false}
              - name: Spot
              - name: Door
            """);
        var p = Find<Probe>("Logger");
        Assert.Equal(5, p.OnFire.CallCount);
        p.OnFire.Invoke();
        // Add runs before Scale: (0 + 5) * 0.5 = 2.5. In the other order the total would be 5.
        Assert.Equal(2.5f, p.Total);

        // An operation that takes a text gets the digits as written.
        Assert.Equal("42", p.Last);
        Assert.Same(Obj("Spot").Transform, p.Spot);
        Assert.False(Obj("Door").ActiveSelf);
    }

    /// <summary>
    /// Quotes keep true a text for Write, while the bare word becomes a flag for Toggle. The null
    /// case leaves the argument key out altogether.
    /// </summary>
    [Theory]
    [InlineData("Write", "\"true\"", "true")]
    [InlineData("Write", "plain text", "plain text")]
    [InlineData("Toggle", "true", "on")]
    [InlineData("Hit", null, "hit")]
    public void ScalarArgumentsFindTheReadingTheOperationTakes(string operation, string? argument, string expectedLast)
    {
        var arg = argument is null ? string.Empty : ", argument: " + argument;
        // With two dollar signs a single brace is plain YAML and a double one inserts a value, so
        // the third brace after arg closes the call's mapping.
        Load($$"""
            objects:
              - name: L
                components:
                  - type: Probe
                    fields:
                      OnFire: [{target: L, component: Probe, operation: {{operation}}{{arg}}}]
            """);
        var p = Find<Probe>("L");
        p.OnFire.Invoke();
        Assert.Equal(expectedLast, p.Last);
    }

    [Fact]
    public void EventTargetsDestroyedAfterLoadAreSkippedAndRunTimeListenersStillRun()
    {
        Load("""
            objects:
              - name: A
                components:
                  - type: Probe
                    fields:
                      OnFire: [{target: B, component: Probe, operation: Hit}, {target: A, component: Probe, operation: Add, argument: 1}]
              - name: B
                components: [Probe]
            """);
        var a = Find<Probe>("A");
        var b = Find<Probe>("B");
        int heard = 0;
        a.OnFire.AddListener(() => heard++);
        // B goes away between loading and firing, and its call stands first in the list, ahead of
        // the one on A.
        Objects.Destroy(b.Object);
        a.OnFire.Invoke();
        // Total 1 shows that the skipped call did not stop the next one, and heard 1 that the
        // listener ran once.
        Assert.Equal((1f, 1), (a.Total, heard));
        Assert.Equal(string.Empty, b.Last);
    }
}
