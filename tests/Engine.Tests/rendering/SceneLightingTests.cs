/*
 * Checks whose RenderSettings are in force after a scene change. The settings are static, so a
 * single load has to put the daylight values back, while an additive load leaves them alone.
 * DuskLook changes them in OnCreated, while its scene is being built, and those changes must
 * outlive that same load.
 */
using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Tests.Rendering;

/// <summary>A scene's atmosphere belongs to it: a scene that replaces it starts from the daylight look.</summary>
public class SceneLightingTests : EngineTest
{
    private static readonly Color DuskHorizon = new(0.96f, 0.7f, 0.48f);

    /// <summary>Sets a dusk look as it is created, as a menu's stage does.</summary>
    private sealed class DuskLook : Component
    {
        protected override void OnCreated()
        {
            RenderSettings.SkyHorizon = DuskHorizon;
            RenderSettings.AmbientSky = new Color(0.6f, 0.7f, 0.85f);
            RenderSettings.FogStart = 12f;
            RenderSettings.FogEnd = 60f;
        }
    }

    /// <summary>
    /// Gathers the four values DuskLook sets into one tuple, so a single comparison covers them
    /// all.
    /// </summary>
    private static (Color Horizon, Color Ambient, float FogStart, float FogEnd) Look() =>
        (RenderSettings.SkyHorizon, RenderSettings.AmbientSky, RenderSettings.FogStart, RenderSettings.FogEnd);

    [Theory]
    [InlineData(SceneLoadMode.Single, false)]
    [InlineData(SceneLoadMode.Additive, true)]
    public void TheNextScenesLookIsItsOwnUnlessItIsAddedToTheScene(SceneLoadMode mode, bool duskStays)
    {
        // Taken before any scene is loaded, so the test needs no copy of the daylight numbers.
        var daylight = Look();
        SceneManager.AddSource(new CodeSceneSource()
            .Add("Menu", b => b.CreateObject("Stage").AddComponent<DuskLook>())
            .Add("Level", b => b.CreateObject("Quay")));
        SceneManager.LoadScene("Menu");
        Frames(1);
        Assert.Equal(DuskHorizon, RenderSettings.SkyHorizon);

        var op = SceneManager.LoadSceneAsync("Level", mode);
        // The load finishes over several frames; the test steps until it is done and fails if 30
        // steps are not enough.
        Assert.True(Runtime.RunUntil(() => op.IsDone, 30, 1f / 60f));
        Assert.Equal(duskStays ? (DuskHorizon, new Color(0.6f, 0.7f, 0.85f), 12f, 60f) : daylight, Look());
    }

    [Fact]
    public void AScenesOwnLookIsKeptWhenItIsEnteredAfterAnother()
    {
        SceneManager.AddSource(new CodeSceneSource()
            .Add("Menu", b => b.CreateObject("Stage").AddComponent<DuskLook>())
            .Add("Other", b => b.CreateObject("Quay")));
        SceneManager.LoadScene("Other");
        Frames(1);
        // The return to daylight must happen before the new scene's objects are created. Done
        // afterwards, it would wipe out the look that DuskLook has just set.
        SceneManager.LoadScene("Menu");
        Frames(1);
        Assert.Equal(DuskHorizon, RenderSettings.SkyHorizon);
        Assert.Equal(12f, RenderSettings.FogStart);
    }
}
