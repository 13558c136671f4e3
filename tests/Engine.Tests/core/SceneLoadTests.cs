/*
 * Checks how SceneManager replaces, adds and refuses scenes. Scenes come from sources registered
 * with AddSource: most are callbacks in a CodeSceneSource, while StepSource builds its scene in
 * steps so that progress can be watched. A load of a known scene is given at least one frame
 * before its outcome is checked, through the returned operation, the surviving objects and the
 * logged lines.
 */
using Brackwater.Engine;

namespace Brackwater.Engine.Tests.Core;

public class SceneLoadTests : EngineTest
{
    private sealed class Marker : Component
    {
    }

    private static CodeSceneSource Source(int objects = 1) => new CodeSceneSource()
        .Add("A", b => b.CreateObject("InA").AddComponent<Marker>())
        .Add("B", b =>
        {
            for (int i = 0; i < objects; i++)
            {
                b.CreateObject("InB" + i);
            }
        });

    [Fact]
    public void SingleLoadReplacesScenesButKeepsObjectsKeptAcrossLoads()
    {
        SceneManager.AddSource(Source());
        SceneManager.LoadScene("A");
        Frames(1);
        var kept = new SceneObject("Kept");
        SceneManager.KeepAcrossLoads(kept);
        // Looked up before the second load, because afterwards the object can no longer be found
        // by name and only this reference can show that it was destroyed.
        var inA = Objects.FindByName("InA")!;
        SceneManager.LoadScene("B");
        Frames(1);
        Assert.True(inA.IsDestroyed);
        Assert.True(kept.IsAlive());
        Assert.Equal("B", SceneManager.ActiveScene!.Name);
        Assert.NotNull(Objects.FindByName("Kept"));
    }

    [Fact]
    public void AdditiveAsyncLoadReportsProgressAndHoldsAtNinetyPercentWhenActivationIsHeldBack()
    {
        SceneManager.AddSource(new CodeSceneSource().Add("A", _ => { }));
        SceneManager.AddSource(new StepSource(10));
        SceneManager.LoadScene("A");
        Frames(1);
        SceneManager.StepsPerFrame = 2;
        var op = SceneManager.LoadSceneAsync("Big", SceneLoadMode.Additive);
        // Set before any frame runs, so the load cannot activate the scene on its own once the
        // build is complete.
        op.AllowActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            Frames(1);
            seen.Add(op.Progress);
        }

        // Ten steps at two a frame are built about halfway through the ten frames. From then on
        // only activation is missing, so progress stays at 0.9 and the built objects cannot yet be
        // found.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.True(seen[0] < seen[1] && seen[1] < 0.9f);
        Assert.Null(Objects.FindByName("Big0"));
        op.AllowActivation = true;
        Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(Objects.FindByName("Big9"));
        Assert.Equal(2, SceneManager.LoadedScenes.Count);
        // An additive load does not take over as the active scene, even when it has finished.
        Assert.Equal("A", SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void FailedBuildLeavesNothingAndKeepsTheCurrentScene()
    {
        SceneManager.AddSource(Source());
        SceneManager.AddSource(new CodeSceneSource().Add("Broken", b =>
        {
            // Exists before the exception is thrown, so the test can show that a half-built scene
            // is taken away again.
            b.CreateObject("Half").AddComponent<Marker>();
            throw new SceneBuildException("Broken.scene.yaml:3: object 'Half': field 'X': unknown field");
        }));
        SceneManager.LoadScene("A");
        Frames(1);
        var op = SceneManager.LoadScene("Broken");
        Frames(1);
        // A failed load also counts as done; Error is what tells it from a success.
        Assert.True(op.IsDone);
        Assert.Contains("unknown field", op.Error);
        Assert.Null(Objects.FindByName("Half"));
        Assert.NotNull(Objects.FindByName("InA"));
        Assert.Contains(Lines, l => l.StartsWith("error: scene 'Broken' failed to load"));
    }

    [Fact]
    public void UnknownSceneIsAnErrorNotACrash()
    {
        var op = SceneManager.LoadScene("Nowhere");
        // No frame is needed here: an unknown name ends the operation within the call itself.
        Assert.True(op.IsDone);
        Assert.Contains("does not exist", op.Error);
    }

    private sealed class StepSource : ISceneSource
    {
        private readonly int _n;

        public StepSource(int n) => _n = n;

        public bool Has(string sceneName) => sceneName == "Big";

        /// <summary>
        /// An iterator, so its body advances only as the caller asks for the next value: one object
        /// for each step. The cast avoids integer division, which would give 0 until the last step;
        /// with 10 steps the values run from 0.1 to 1.
        /// </summary>
        public IEnumerable<float> Build(string sceneName, SceneBuilder builder)
        {
            for (int i = 0; i < _n; i++)
            {
                builder.CreateObject("Big" + i);
                yield return (i + 1) / (float)_n;
            }
        }
    }
}
