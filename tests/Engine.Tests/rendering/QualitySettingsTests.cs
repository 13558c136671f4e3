/*
 * Checks the quality levels, the renderer's feature switches and how the two combine: an effect
 * runs only if the level grants it and its feature is active. The settings are static, so a test
 * that depends on a certain level sets it first. Runtime.Reset returns to level 0 with the
 * features on, whereas a scene load leaves the switches as they were. Changes of level go through
 * SetQualityLevel, which clamps the index and raises LevelChanged, while SetLevels replaces the
 * list itself.
 */
using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Tests.Rendering;

public class QualitySettingsTests : EngineTest
{
    /// <summary>
    /// Shadows are on in all three rows; the levels differ here by post-processing, first the
    /// camera's and then the volumes'.
    /// </summary>
    [Theory]
    [InlineData(0, "Low", true, false, false)]
    [InlineData(1, "Medium", true, true, false)]
    [InlineData(2, "High", true, true, true)]
    public void EachLevelSwitchesShadowsAndBothKindsOfPostProcessing(int level, string name, bool shadows, bool cameraPost, bool volumePost)
    {
        QualitySettings.SetQualityLevel(level);
        Assert.Equal(level, QualitySettings.Level);
        Assert.Equal(name, QualitySettings.Current.Name);
        Assert.Equal(name, QualitySettings.Names[level]);
        Assert.Equal(shadows, QualitySettings.ShadowsEnabled);
        Assert.Equal(cameraPost, QualitySettings.CameraPostProcessingEnabled);
        Assert.Equal(volumePost, QualitySettings.VolumePostProcessingEnabled);
    }

    [Fact]
    public void HigherLevelsSoftenTheShadowEdgeAndNeverCoarsenIt()
    {
        var levels = QualitySettings.Levels;
        // Starts at 1 so that each level has a lower neighbour to be compared with; equal values
        // pass.
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].ShadowFilterTaps >= levels[i - 1].ShadowFilterTaps, levels[i].Name);
            Assert.True(levels[i].ShadowResolution >= levels[i - 1].ShadowResolution, levels[i].Name);
        }

        // Low is the cheap one, but never a single hard tap that stair-steps every edge.
        Assert.InRange(levels[0].ShadowFilterTaps, 2, levels[1].ShadowFilterTaps - 1);
        // The loop above accepts equal neighbours, so this strict check is what makes Low's shadow
        // map really smaller than Medium's.
        Assert.True(levels[0].ShadowResolution < levels[1].ShadowResolution);
    }

    [Fact]
    public void AFreshWorldStartsAtTheLowestLevelWithEveryFeatureOn()
    {
        // The level and a switch are both moved off their starting values, otherwise the reset
        // would have nothing to undo.
        QualitySettings.SetQualityLevel(2);
        QualitySettings.Renderer.TryGetFeature("Outline", out var outline);
        outline.IsActive = false;
        Runtime.Reset();
        Assert.Equal(0, QualitySettings.Level);
        Assert.True(QualitySettings.IsFeatureActive("Outline"));
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(-1, 0)]
    public void ALevelOutsideTheListIsClampedAndReported(int asked, int used)
    {
        // Starting from 1 means that a call which was simply ignored would leave 1, matching
        // neither expected result.
        QualitySettings.SetQualityLevel(1);
        QualitySettings.SetQualityLevel(asked);
        Assert.Equal(used, QualitySettings.Level);
        // The warning names the level asked for, not the one used, so the message shows the bad
        // value.
        Assert.Contains(Lines, l => l.StartsWith("warning: quality level " + asked, StringComparison.Ordinal));
    }

    [Fact]
    public void LevelChangedFiresOnlyWhenTheLevelActuallyChanges()
    {
        var seen = new List<int>();
        QualitySettings.LevelChanged += seen.Add;
        // The run starts at level 0, so the first call is a change, the repeated 2 is silent, and
        // the return to 0 is reported.
        QualitySettings.SetQualityLevel(2);
        QualitySettings.SetQualityLevel(2);
        QualitySettings.SetQualityLevel(0);
        Assert.Equal([2, 0], seen);
    }

    [Theory]
    [InlineData("Shadows")]
    [InlineData("PostProcessing")]
    public void SwitchingAFeatureOffOverridesTheLevel(string feature)
    {
        // Level 2 grants everything, so whatever reads false below was turned off by the switch.
        QualitySettings.SetQualityLevel(2);
        Assert.True(QualitySettings.Renderer.TryGetFeature(feature, out var f));
        f.IsActive = false;
        bool shadows = QualitySettings.ShadowsEnabled;
        bool post = QualitySettings.CameraPostProcessingEnabled;
        // Only the named feature may go off: with "Shadows" switched off, shadows read false while
        // both kinds of post-processing stay true.
        Assert.Equal(feature != "Shadows", shadows);
        Assert.Equal(feature != "PostProcessing", post);
        Assert.Equal(feature != "PostProcessing", QualitySettings.VolumePostProcessingEnabled);
    }

    [Fact]
    public void FeatureLookupIsByExactNameAndUnknownNamesChangeNothing()
    {
        var data = QualitySettings.Renderer;
        Assert.False(data.TryGetFeature("outline", out _));
        Assert.False(data.TryGetFeature("Bloom", out _));
        // A name that is not in the list counts as active although the lookup fails, so a misspelt
        // name reads as on and raises no error.
        Assert.True(data.IsActive("Bloom"));
        int version = data.Version;
        data.SetDirty();
        Assert.Equal(version + 1, data.Version);
    }

    [Fact]
    public void AFeatureSwitchSurvivesSceneLoads()
    {
        QualitySettings.Renderer.TryGetFeature("Outline", out var f);
        // The switch belongs to the renderer's data and not to a scene, so replacing the scene
        // twice must leave it off.
        f.IsActive = false;
        LoadCodeScene("One", b => b.CreateObject("X"));
        LoadCodeScene("Two", b => b.CreateObject("Y"));
        Assert.False(QualitySettings.IsFeatureActive("Outline"));
    }

    [Fact]
    public void ReplacingTheLevelsKeepsTheCurrentIndexInside()
    {
        // Index 2 would point past a list of one, so it must come down to 0. An empty list has no
        // valid index at all and is refused.
        QualitySettings.SetQualityLevel(2);
        QualitySettings.SetLevels([new QualityLevel { Name = "Only", Shadows = true }]);
        Assert.Equal(0, QualitySettings.Level);
        Assert.Equal("Only", QualitySettings.Current.Name);
        Assert.Throws<ArgumentException>(() => QualitySettings.SetLevels([]));
    }
}
