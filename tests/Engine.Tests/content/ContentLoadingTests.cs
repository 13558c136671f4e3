/*
 * Checks the parts of content loading that work over time or across runs: loading spread over
 * frames, rereading an edited prefab, finding the content folder, and keeping or remaking assets
 * after a world reset. The scene tests write files to a temporary folder, add it as a source and
 * step frames. Tests that change state outside their own world, such as StepsPerFrame or the asset
 * registry, put it back in a finally block.
 */
using Brackwater.Engine.Content;
using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Tests.Content;

public class ContentLoadingTests : ContentTest
{
    [Fact]
    public void AnAsynchronousLoadAdvancesObjectByObjectAndActivatesWhenAllowed()
    {
        var objects = string.Concat(Enumerable.Range(0, 30).Select(i => $"  - {{name: O{i}, components: [Probe]}}\n"));
        Folder.Scene("Big", "objects:\n" + objects);
        SceneManager.AddSource(Folder.Source());
        int steps = SceneManager.StepsPerFrame;
        // A small budget forces thirty objects to take several frames, so that progress can be
        // watched.
        SceneManager.StepsPerFrame = 4;
        try
        {
            LoadInSteps();
        }
        finally
        {
            SceneManager.StepsPerFrame = steps;
        }
    }

    private static void LoadInSteps()
    {
        var op = SceneManager.LoadSceneAsync("Big");
        op.AllowActivation = false;
        var seen = new List<float>();
        // The cap of 20 frames ends the loop if the load gets stuck; the check for 0.9 below then
        // fails.
        for (int i = 0; i < 20 && op.Progress < 0.9f; i++)
        {
            Frames(1);
            seen.Add(op.Progress);
        }

        Assert.True(seen.Count >= 5, $"built in {seen.Count} frames");
        Assert.True(seen[0] is > 0f and < 0.5f, seen[0].ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i] >= seen[i - 1]);
        }

        // With activation held back, progress waits at 0.9 and the built objects cannot be found
        // yet.
        Assert.Equal(0.9f, op.Progress);
        Assert.Null(Objects.FindByName("O0"));
        op.AllowActivation = true;
        Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(30, Objects.FindAll<Probe>().Count);
    }

    [Fact]
    public void AnEditedPrefabIsReadAgainOnTheNextLoad()
    {
        Folder.Prefab("P", "root: {components: [{type: Probe, fields: {Last: old}}]}");
        Folder.Scene("S", "objects: [{prefab: P}]");
        // One source serves both loads, so a prefab remembered from the first could wrongly be
        // used again in the second.
        var source = Folder.Source();
        SceneManager.AddSource(source);
        SceneManager.LoadScene("S");
        Frames(1);
        Assert.Equal("old", Find<Probe>("P").Last);

        Folder.Prefab("P", "root: {components: [{type: Probe, fields: {Last: new}}]}");
        // Moves the file time a minute ahead, as two quick writes could otherwise carry the same
        // time and the edit go unnoticed.
        File.SetLastWriteTimeUtc(ContentPaths.PrefabPath(Folder.Dir, "P"), DateTime.UtcNow.AddMinutes(1));
        SceneManager.LoadScene("S");
        Frames(1);
        Assert.Equal("new", Find<Probe>("P").Last);
    }

    [Theory]
    [InlineData(true, true, "exe")]
    [InlineData(false, true, "tree")]
    [InlineData(false, false, null)]
    public void LocateFindsTheFolderNextToTheExecutableFirstThenUpTheTree(bool besideExe, bool inTree, string? expected)
    {
        var exe = Path.Combine(Folder.Dir, "exe");
        var tree = Path.Combine(Folder.Dir, "tree");
        var deep = Path.Combine(tree, "src", "Game");
        Directory.CreateDirectory(exe);
        Directory.CreateDirectory(deep);
        if (besideExe)
        {
            Directory.CreateDirectory(Path.Combine(exe, "content", "scenes"));
        }

        if (inTree)
        {
            Directory.CreateDirectory(Path.Combine(tree, "content", "scenes"));
        }

        // The search starts in tree/src/Game and has to climb two levels to reach tree/content. In
        // the first row both folders exist and the one beside the executable wins.
        var found = ContentPaths.Locate(exe, deep);
        Assert.Equal(expected is null ? null : Path.Combine(Folder.Dir, expected, "content"), found);
    }

    [Fact]
    public void RecipesAreMadeOnceAndOnlyPerWorldOnesAreRemadeAfterAReset()
    {
        int made = 0;
        Assets.Register("mesh", "test-rock", () =>
        {
            made++;
            return Primitives.Box("test-rock");
        });
        Assets.Register("material", "test-paint", () => new Material("test-paint"), perWorld: true);
        try
        {
            var rock = Assets.Get<Mesh>("mesh", "test-rock");
            Assert.Same(rock, Assets.Get<Mesh>("mesh", "test-rock"));
            var paint = Assets.Get<Material>("material", "test-paint");
            // Changes the value so that the 1 read after the reset can only come from a newly made
            // material.
            paint.SetFloat("_Alpha", 0f);

            Runtime.Reset();
            Assert.Same(rock, Assets.Get<Mesh>("mesh", "test-rock"));
            Assert.Equal(1, made);
            var fresh = Assets.Get<Material>("material", "test-paint");
            Assert.NotSame(paint, fresh);
            Assert.Equal(1f, fresh.GetFloat("_Alpha"));
            Assert.Throws<InvalidCastException>(() => Assets.Get<Material>("mesh", "test-rock"));
            Assert.Throws<KeyNotFoundException>(() => Assets.Get<Mesh>("mesh", "test-none"));
            Assert.Contains("capsule", Assets.NamesOf("mesh"));
        }
        finally
        {
            // Registrations outlive Runtime.Reset, as the rock shows, so they must be removed by
            // hand or they would be seen by later tests.
            Assets.Unregister("mesh", "test-rock");
            Assets.Unregister("material", "test-paint");
        }
    }
}
