/*
 * Writes a one-object scene file to a temporary folder, loads it and checks which renderer
 * configuration its RenderFeatureSwitcher changes. LoadSwitch does the writing, registers the
 * folder as a scene source and returns the component. Each test instance has its own folder, which
 * is deleted on disposal.
 */
using Brackwater.Engine.Content;
using Brackwater.Engine.Rendering;

namespace Brackwater.Game.Tests.Menus;

/// <summary>The feature switch as a scene file writes it, naming the renderer configuration it switches.</summary>
public sealed class RenderFeatureContentTests : GameTest, IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "feature-switch-" + Guid.NewGuid().ToString("N"));

    public RenderFeatureContentTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(_dir, "prefabs"));
    }

    private RenderFeatureSwitcher LoadSwitch(string renderer, string feature, bool state)
    {
        // With two dollar signs, single braces stay literal text and only double braces insert
        // values. The state is spelled out in lower case because C# would format a bool as "True"
        // or "False".
        File.WriteAllText(ContentPaths.ScenePath(_dir, "Switch"), $$"""
            objects:
              - name: Switch
                components:
                  - type: RenderFeatureSwitcher
                    fields: {rendererData: {{renderer}}, featureName: {{feature}}, SetTransition: {{(state ? "true" : "false")}}}
            """);
        SceneManager.AddSource(new ContentSceneSource(_dir, typeof(Runtime).Assembly, typeof(GameSetup).Assembly));
        Load("Switch");
        return Objects.FindFirst<RenderFeatureSwitcher>()!;
    }

    /// <summary>
    /// Switching a feature off in Default changes the live setting: the first case ends with
    /// shadows off and outline on. The Spare cases leave both on, because the live renderer does
    /// not use that configuration.
    /// </summary>
    [Theory]
    [InlineData("renderer/Default", "Shadows", false, false, true)]
    [InlineData("renderer/Default", "Outline", false, true, false)]
    [InlineData("renderer/Spare", "Shadows", false, true, true)]
    [InlineData("renderer/Spare", "Outline", false, true, true)]
    public void TheSceneNamesWhichConfigurationItSwitches(string renderer, string feature, bool state, bool shadowsAfter, bool outlineAfter)
    {
        var spare = RendererData.CreateDefault();
        // Must be registered before the scene loads, or "renderer/Spare" would name nothing.
        Assets.Register("renderer", "Spare", spare);
        try
        {
            QualitySettings.SetQualityLevel(2);
            var s = LoadSwitch(renderer, feature, state);

            var named = renderer.EndsWith("Spare", StringComparison.Ordinal) ? spare : QualitySettings.Renderer;
            Assert.Same(named, s.rendererData);
            Assert.False(named.IsActive(feature));
            Assert.Equal(shadowsAfter, QualitySettings.ShadowsEnabled);
            Assert.Equal(outlineAfter, QualitySettings.IsFeatureActive(RendererData.Outline));
        }
        finally
        {
            // In a finally block, so a failed assertion does not leave the spare registered.
            Assets.Unregister("renderer", "Spare");
        }
    }

    [Fact]
    public void AfterAWorldResetTheNameReachesTheConfigurationTheRendererNowObeys()
    {
        var before = LoadSwitch("renderer/Default", "Outline", false).rendererData;
        Runtime.Reset();
        // The reset replaces the live configuration, so the name has to be looked up again: the
        // object held from before no longer affects what is drawn.
        Assert.NotSame(before, QualitySettings.Renderer);

        var s = LoadSwitch("renderer/Default", "Outline", false);
        Assert.Same(QualitySettings.Renderer, s.rendererData);
        Assert.False(QualitySettings.IsFeatureActive(RendererData.Outline));
    }

    /// <summary>
    /// Explicit, so it runs through the interface. The inner call reaches the inherited Dispose,
    /// and a folder that cannot be deleted does not fail the test.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
