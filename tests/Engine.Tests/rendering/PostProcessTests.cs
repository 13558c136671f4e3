/*
 * Checks how a camera's final look is worked out from the quality level, the camera's own flag and
 * the volumes in the scene, and what a look does to a colour. PostProcessStack.Resolve finds the
 * volumes by itself: a test only has to create them, and they count at level 2 but not at level 1,
 * so the blending tests set that level first. The box fade, the grading steps and the vignette are
 * checked directly through Influence and Apply, without a camera.
 */
using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Tests.Rendering;

public class PostProcessTests : EngineTest
{
    private static Camera MakeCamera(Vector3 at = default)
    {
        var o = new SceneObject("Cam");
        o.Transform.Position = at;
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// The profile also carries a vignette of 0.5, so a test can see that more than the exposure
    /// came through from it.
    /// </summary>
    private static PostProcessVolume MakeVolume(float exposure, float priority = 0f, float weight = 1f, string name = "Vol")
    {
        var v = new SceneObject(name).AddComponent<PostProcessVolume>();
        v.Profile = new PostProcessProfile(name) { Exposure = exposure, VignetteIntensity = 0.5f };
        v.Priority = priority;
        v.Weight = weight;
        return v;
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    public void ThePassRunsWhenTheLevelAndTheCameraBothAllowIt(int level, bool cameraFlag, bool runs)
    {
        // Both gates must be open: level 0 blocks the pass though the camera asks for it, and a
        // camera with its flag off gets none even at level 2.
        QualitySettings.SetQualityLevel(level);
        var cam = MakeCamera();
        cam.PostProcessing = cameraFlag;
        Assert.Equal(runs, PostProcessStack.Resolve(cam, out _));
    }

    [Fact]
    public void VolumesCountOnlyAtTheHighLevel()
    {
        var cam = MakeCamera();
        MakeVolume(exposure: 1f);
        // The same scene is resolved twice with only the level changed, so the difference in the
        // looks comes from the level alone.
        QualitySettings.SetQualityLevel(1);
        PostProcessStack.Resolve(cam, out var medium);
        QualitySettings.SetQualityLevel(2);
        PostProcessStack.Resolve(cam, out var high);
        Assert.Equal(PostProcessLook.CameraBase.Exposure, medium.Exposure);
        Assert.Equal(1f, high.Exposure, 4);
        Assert.Equal(0.5f, high.VignetteIntensity, 4);
    }

    /// <summary>
    /// The camera's own exposure is 0, so the blend towards 1 equals the weight: 0.5 gives 0.5. A
    /// weight of 3 is held to 1 and does not overshoot.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(3f, 1f)]
    public void WeightBlendsFromTheCameraLookTowardsTheProfile(float weight, float expectedExposure)
    {
        QualitySettings.SetQualityLevel(2);
        var cam = MakeCamera();
        MakeVolume(exposure: 1f, weight: weight);
        PostProcessStack.Resolve(cam, out var look);
        Assert.Equal(expectedExposure, look.Exposure, 4);
    }

    [Fact]
    public void TheHighestPriorityVolumeBlendsLastWhateverTheOrderTheyWereEnabled()
    {
        QualitySettings.SetQualityLevel(2);
        var cam = MakeCamera();
        // The high priority is created first, so blending in creation order would end on 2. At
        // full weight the last volume replaces what came before, hence -1.
        MakeVolume(exposure: -1f, priority: 5f, name: "High");
        MakeVolume(exposure: 2f, priority: 1f, name: "Low");
        PostProcessStack.Resolve(cam, out var look);
        Assert.Equal(-1f, look.Exposure, 4);
    }

    [Fact]
    public void SwitchingTheProfileOrHidingTheVolumeChangesTheLookAtOnce()
    {
        QualitySettings.SetQualityLevel(2);
        var cam = MakeCamera();
        var v = MakeVolume(exposure: 1f);
        // No frame is stepped between the swap and the next Resolve, so the profile must be read
        // afresh on each call.
        v.Profile = new PostProcessProfile("Alert") { Saturation = -100f };
        PostProcessStack.Resolve(cam, out var alert);
        Assert.Equal(-100f, alert.Saturation, 4);
        v.Object.SetActive(false);
        PostProcessStack.Resolve(cam, out var hidden);
        Assert.Equal(PostProcessLook.CameraBase.Saturation, hidden.Saturation, 4);
    }

    /// <summary>
    /// A box 4 wide reaches 2 from its centre, so 1.9 is inside. At 3 the point is 1 outside, half
    /// the blend distance, giving 1 - 1/2 = 0.5. At 4.5 it is 2.5 outside, past the fade, and gets
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(1.9f, 0f, 0f, 1f)]
    [InlineData(3f, 0f, 0f, 0.5f)]
    [InlineData(4.5f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 9f, 0f)]
    public void ALocalVolumeActsInsideItsBoxAndFadesOverItsBlendDistance(float x, float y, float z, float influence)
    {
        var v = MakeVolume(exposure: 1f);
        v.IsGlobal = false;
        v.Size = new Vector3(4f, 4f, 4f);
        v.BlendDistance = 2f;
        Assert.Equal(influence, v.Influence(new Vector3(x, y, z)), 4);
    }

    [Theory]
    [InlineData(0.2f, 0.4f, 0.6f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f)]
    public void TheNeutralLookLeavesColoursAlone(float r, float g, float b)
    {
        // The point lies near a corner of the screen, where a vignette left in the neutral look
        // would show.
        var c = PostProcessLook.Neutral.Apply(new Color(r, g, b), new Vector2(0.1f, 0.9f));
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
    }

    [Fact]
    public void GradingStepsDoWhatTheirNamesSay()
    {
        var centre = new Vector2(0.5f, 0.5f);
        var grey = new Color(0.25f, 0.25f, 0.25f);
        // Exposure counts in stops: one stop doubles the light, so 0.25 becomes 0.5.
        var brighter = (PostProcessLook.Neutral with { Exposure = 1f }).Apply(grey, centre);
        Assert.Equal(0.5f, brighter.r, 4);

        var red = new Color(0.8f, 0.2f, 0.2f);
        // At -100 all three channels meet at one grey. Its brightness is left unchecked, as that
        // depends on how the channels are weighed.
        var washed = (PostProcessLook.Neutral with { Saturation = -100f }).Apply(red, centre);
        Assert.Equal(washed.r, washed.g, 4);
        Assert.Equal(washed.g, washed.b, 4);

        // At -100 contrast every value collapses to the middle, so 0.8 lands on 0.5.
        var flat = (PostProcessLook.Neutral with { Contrast = -100f }).Apply(red, centre);
        Assert.Equal(0.5f, flat.r, 4);

        // The filter multiplies channel by channel, so a green of 0 in it removes the grey's green
        // altogether.
        var tinted = (PostProcessLook.Neutral with { ColorFilter = new Color(1f, 0f, 0f) }).Apply(grey, centre);
        Assert.Equal(0f, tinted.g, 4);
    }

    [Fact]
    public void TheVignetteDarkensTheCornersNotTheCentre()
    {
        // The vignette colour is not pure black, so a red of 0.1 in the corner shows that the edge
        // goes to this colour and not merely to dark.
        var look = PostProcessLook.Neutral with { VignetteIntensity = 1f, VignetteSmoothness = 0.5f, VignetteColor = new Color(0.1f, 0f, 0f) };
        var white = Color.White;
        var centre = look.Apply(white, new Vector2(0.5f, 0.5f));
        var corner = look.Apply(white, new Vector2(0f, 0f));
        Assert.Equal(1f, centre.g, 4);
        Assert.Equal(0.1f, corner.r, 4);
        Assert.Equal(0f, corner.g, 4);
    }
}
