/*
 * Checks the searches in Objects by tag and by component type against one shared layout of
 * objects. Build loads a scene, adds an object kept across loads, and hands back the references
 * that the tests compare results with. The hidden object carries both a tag and a Marker, so a
 * search that ignored the active state would show up as an extra hit.
 */
namespace Brackwater.Engine.Tests.Core;

/// <summary>
/// Tag and type searches over every loaded scene, the objects kept across loads included; they
/// run every frame in some levels, so once warm they allocate nothing.
/// </summary>
public class ObjectSearchTests : EngineTest
{
    private sealed class Marker : Component
    {
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>A loaded scene with a deep branch, a hidden branch, and one object kept across loads.</summary>
    private static (SceneObject Deep, SceneObject Hidden, SceneObject Kept) Build()
    {
        // Filled in by the scene callback, which has run by the time Frames(1) returns; the return
        // statement relies on that.
        SceneObject? deep = null;
        SceneObject? hidden = null;
        SceneManager.AddSource(new CodeSceneSource().Add("Town", b =>
        {
            b.CreateObject("Square").AddComponent<Marker>();
            var street = b.CreateObject("Street");
            deep = Child(Child(street, "House"), "Attic");
            deep.Tag = "Goal";
            deep.AddComponent<Marker>();
            var shut = b.CreateObject("Shut");
            hidden = Child(shut, "Cellar");
            hidden.Tag = "Secret";
            hidden.AddComponent<Marker>();
            // Only the parent is switched off, so Cellar is hidden by the branch above it and not
            // by a switch of its own.
            shut.SetActive(false);
        }));
        SceneManager.LoadScene("Town");
        Frames(1);
        var kept = new SceneObject("Carried") { Tag = "Carried" };
        kept.AddComponent<Marker>();
        SceneManager.KeepAcrossLoads(kept);
        return (deep!, hidden!, kept);
    }

    [Fact]
    public void ATagIsFoundDeepInALoadedSceneAndAmongKeptObjectsButNotInAHiddenBranch()
    {
        var (deep, _, kept) = Build();
        Assert.Same(deep, Objects.FindWithTag("Goal"));
        Assert.Same(kept, Objects.FindWithTag("Carried"));
        Assert.Null(Objects.FindWithTag("Secret"));
        Assert.Null(Objects.FindWithTag("Nobody"));
    }

    /// <summary>
    /// Four Markers exist: on Square, Attic, Cellar and Carried. Cellar lies under the inactive
    /// Shut, so the count is 3 without inactive objects and 4 with them.
    /// </summary>
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 4)]
    public void FindingEveryComponentFillsTheCallersListAcrossScenes(bool includeInactive, int expected)
    {
        var (deep, hidden, kept) = Build();
        var into = new List<Marker>();
        Objects.FindAll(into, includeInactive);
        Assert.Equal(expected, into.Count);
        Assert.Contains(deep.GetComponent<Marker>()!, into);
        Assert.Contains(kept.GetComponent<Marker>()!, into);
        Assert.Equal(includeInactive, into.Contains(hidden.GetComponent<Marker>()!));
    }

    [Fact]
    public void RepeatedSearchesAllocateNothing()
    {
        Build();
        // Three hits fit in a capacity of 8 and Clear keeps the array, so the list has no need to
        // grow inside the measured loop.
        var into = new List<Marker>(8);
        Objects.FindWithTag("Carried");
        Objects.FindAll(into);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            into.Clear();
            Objects.FindAll(into);
            Assert.NotNull(Objects.FindWithTag("Carried"));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
