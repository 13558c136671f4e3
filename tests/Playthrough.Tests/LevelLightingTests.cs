/*
 * Measures a level's lighting twice, once booted by name and once reached through the menu and the
 * level grid, and requires the two to be equal. Measure gathers the static render settings, the
 * sun and the main camera's resolved look into one record, so the scene in question must be active
 * and have run a few frames. Lighting left over from the menu would show up in the second
 * measurement.
 */
using Brackwater.Engine;
using Brackwater.Engine.Rendering;

namespace Brackwater.Playthrough.Tests;

/// <summary>
/// A level looks the same however it is entered: from the menu's dusk stage through the grid,
/// or started by name. Its sun, ambient light, sky, fog and screen look are its own.
/// </summary>
public class LevelLightingTests() : BootedRunTest("lighting")
{
    /// <summary>
    /// Being a record, it is compared member by member in a single Assert.Equal. A new render
    /// setting has to be added both here and in Measure, or a difference in it goes unnoticed.
    /// </summary>
    private sealed record Lighting(
        Color AmbientSky,
        Color AmbientGround,
        float AmbientIntensity,
        Color SkyTop,
        Color SkyHorizon,
        Color SkyBottom,
        bool Fog,
        Color FogColor,
        float FogStart,
        float FogEnd,
        float ShadowStrength,
        Vector3 SunDirection,
        Color SunColor,
        float SunIntensity,
        PostProcessLook ScreenLook);

    private static Lighting Measure()
    {
        var sun = RenderWorld.Sun;
        Assert.NotNull(sun);
        var camera = RenderWorld.MainCamera;
        Assert.NotNull(camera);
        PostProcessStack.Resolve(camera!, out var look);
        return new Lighting(
            RenderSettings.AmbientSky,
            RenderSettings.AmbientGround,
            RenderSettings.AmbientIntensity,
            RenderSettings.SkyTop,
            RenderSettings.SkyHorizon,
            RenderSettings.SkyBottom,
            RenderSettings.Fog,
            RenderSettings.FogColor,
            RenderSettings.FogStart,
            RenderSettings.FogEnd,
            RenderSettings.ShadowStrength,
            Round(sun!.Direction),
            sun.Color,
            sun.Intensity,
            look);
    }

    /// <summary>
    /// The record is compared exactly, so noise in the last digits of the direction would fail it;
    /// at four decimals 0.70712 and 0.70708 both become 0.7071.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    private static void Until(string scene, int budget = 900) =>
        Assert.True(Runtime.RunUntil(() => SceneManager.ActiveScene?.Name == scene, budget, HeadlessHost.FrameTime), "never reached " + scene + "; at " + SceneManager.ActiveScene?.Name);

    private Lighting ByName(string level)
    {
        Boot("--headless", "--scene", level);
        Runtime.Run(5, HeadlessHost.FrameTime);
        Assert.Equal(level, SceneManager.ActiveScene?.Name);
        return Measure();
    }

    [Theory]
    [InlineData(0, "Level1")]
    [InlineData(1, "Level2")]
    public void ALevelEnteredFromTheMenuIsLitAsWhenItIsStartedByName(int level, string scene)
    {
        var byName = ByName(scene);
        // Ends the first run, so that the second boot starts at the menu and not from the level
        // just measured.
        GameBoot.Stop();

        Boot("--headless", "--scene", "MainMenu", "--set", "UnlockLevel=" + level);
        Runtime.Run(5, HeadlessHost.FrameTime);
        var menu = Measure();
        // Calls the menu's and the grid's own methods in place of taps. Each scene change takes
        // frames, hence the wait before the next scene's objects are looked up.
        Objects.FindFirst<MainMenu>()!.SceneLoad("LevelSelection");
        Until("LevelSelection");
        Runtime.Run(2, HeadlessHost.FrameTime);
        Objects.FindFirst<LevelSelection>()!.PlayLevel(level);
        Until(scene);
        Runtime.Run(5, HeadlessHost.FrameTime);
        var fromMenu = Measure();

        // The menu has a look of its own, so the two entries could differ at all.
        Assert.NotEqual(menu.SkyHorizon, byName.SkyHorizon);
        Assert.Equal(byName, fromMenu);
    }
}
