/*
 * Loads scenes whose Wired component lacks a value and compares the file, line, object and field
 * in the error. LoadFails returns the error text of a scene reported as scenes/Bad.scene.yaml,
 * while Load is used where the required fields are filled. A prefab may leave a required field
 * open, but an instance in a scene then has to fill it.
 */
namespace Brackwater.Engine.Tests.Content;

/// <summary>A field marked required that a content file leaves empty is a load error, wherever the file is meant to fill it.</summary>
public class ContentRequiredTests : ContentTest
{
    /// <summary>
    /// The lines keep two leading spaces because the block is inserted at column zero, where it has
    /// to continue the objects list.
    /// </summary>
    private const string Parts = """
          - name: Part
            components: [Probe]
          - name: Panel
        """;

    // Each case: the Wired component's fields, the field the error names, and the line it points at.
    [Theory]
    [InlineData("{Panel: Panel, Rows: [Part]}", "Wired.Part", 4)]
    [InlineData("{Part: Part, Panel: ~, Rows: [Part]}", "Wired.Panel", 4)]
    [InlineData("{Part: Part, Panel: Panel, Rows: []}", "Wired.Rows", 4)]
    [InlineData("{Part: Part, Panel: Panel}", "Wired.Rows", 4)]
    public void AnEmptyRequiredFieldNamesTheObjectAndFieldAndNothingLoads(string fields, string field, int line)
    {
        var error = LoadFails($"""
            objects:
              - name: Screen
                components:
                  - type: Wired
                    fields: {fields}
            {Parts}
            """);
        Assert.StartsWith($"scenes/Bad.scene.yaml:{line}: object 'Screen', field '{field}':", error);
        Assert.Contains("must be set", error);
        AssertNothingBuilt<Probe>();
    }

    [Fact]
    public void AFieldLeftOptionalMayStayEmptyWhileTheRequiredOnesAreSet()
    {
        // The mapping is inserted as a string because a bare brace in this literal would itself
        // open an insertion.
        Load($"""
            objects:
              - name: Screen
                components:
                  - type: Wired
                    fields: {"{Part: Part, Panel: Panel, Rows: [Part, Part]}"}
            {Parts}
            """);
        var wired = Find<Wired>("Screen");
        Assert.Same(Obj("Part").GetComponent<Probe>(), wired.Part);
        Assert.Equal(2, wired.Rows.Length);
        Assert.Null(wired.Spare);
    }

    [Fact]
    public void AnInstanceMayFillWhatItsPrefabLeavesOpenButNotLeaveItOpen()
    {
        Folder.Prefab("Card", """
            root:
              components:
                - type: Wired
                  fields: {Part: Inner, Rows: [Inner]}
              children:
                - name: Inner
                  components: [Probe]
            """);
        // The leading slash lets the override reach Backdrop, which stands beside the instance and
        // not inside it.
        Load("""
            objects:
              - prefab: Card
                overrides:
                  - {component: Wired, fields: {Panel: /Backdrop}}
              - name: Backdrop
            """);
        Assert.Same(Obj("Backdrop"), Find<Wired>("Card").Panel);

        var error = LoadFails("""
            objects:
              - prefab: Card
                name: Bare
            """);
        Assert.StartsWith("prefabs/Card.prefab.yaml:3: object 'Bare', field 'Wired.Panel': must be set", error);
    }
}
