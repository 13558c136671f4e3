/*
 * Checks the link between the camera rig, the orbit camera and the brain in a loaded level. The
 * rig passes the look input to the orbit's axes while the player has control, and applies the
 * stored quality setting at level start and again on CheckQuality. Heading, blend and update
 * timing are changed through calls and read back from the orbit or the brain.
 */
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Rendering;
using Tarn;

namespace Brackwater.Game.Tests.Player;

public sealed class CameraRigTests : MotionTest
{
    [Fact]
    public void Init_leaves_the_orbit_no_input_of_its_own_and_aims_it_at_the_model()
    {
        LoadLevel();
        Frames(2);
        Assert.Equal(string.Empty, Orbit.XAxis.InputName);
        Assert.Equal(string.Empty, Orbit.YAxis.InputName);
        Assert.Same(Controller, Rig.Controller);
        Assert.Same(Character.ModelTransform, Orbit.Follow);
        Assert.Same(Character.ModelTransform, Orbit.LookAt);
        Assert.Same(Brain.Transform, Controller.CameraFrame);
    }

    [Fact]
    public void The_look_axes_turn_the_orbit_only_while_the_player_has_control()
    {
        LoadLevel();
        Frames(2);
        Input.SetAxis("Mouse X", 1f);
        Input.SetAxis("Mouse Y", -0.5f);
        float start = Orbit.XAxis.Value;
        Frames(20);
        // The rig writes the look input into the axis itself, so the value arrives unchanged.
        Assert.Equal(1f, Orbit.XAxis.InputValue);
        Assert.Equal(-0.5f, Orbit.YAxis.InputValue);
        // The heading can wrap round, so the turn is measured as an angle difference rather than
        // by subtraction.
        Assert.True(MathF.Abs(MathX.DeltaAngle(start, Orbit.XAxis.Value)) > 5f);

        Controller.CanControl = false;
        // The frames let the axes come to rest before the held values are read.
        Frames(10);
        Assert.Equal(0f, Orbit.XAxis.InputValue);
        Assert.Equal(0f, Orbit.YAxis.InputValue);
        float held = Orbit.XAxis.Value;
        float heldY = Orbit.YAxis.Value;
        Frames(30);
        Assert.Equal(held, Orbit.XAxis.Value, 3);
        Assert.Equal(heldY, Orbit.YAxis.Value, 3);
    }

    /// <summary>
    /// 0 turns both off, 1 leaves only the camera's processing on, and 2 turns both on. For 3 and
    /// -1 the states stay as they were, which the two opposite rows for 3 make visible.
    /// </summary>
    [Theory]
    [InlineData(0, true, true, false, false)]
    [InlineData(1, true, false, false, true)]
    [InlineData(2, false, false, true, true)]
    [InlineData(3, true, false, true, false)]
    [InlineData(3, false, true, false, true)]
    [InlineData(-1, true, true, true, true)]
    public void Quality_setting_switches_the_volume_and_the_camera_post_processing(int settings, bool volumeBefore, bool cameraBefore, bool volumeAfter, bool cameraAfter)
    {
        LoadLevel();
        var volume = Rig.PostProcessingVolume!;
        var camera = Brain.GetComponent<Camera>()!;
        volume.SetActive(volumeBefore);
        camera.PostProcessing = cameraBefore;
        Prefs.SetInt("Settings", settings);
        // The level has already started with the earlier setting, so the new one has to be applied
        // by hand.
        Rig.CheckQuality();
        Assert.Equal(volumeAfter, volume.ActiveSelf);
        Assert.Equal(cameraAfter, camera.PostProcessing);
    }

    [Fact]
    public void The_stored_setting_is_applied_when_the_level_starts()
    {
        // Stored before the load, so the level must pick it up without a call to CheckQuality.
        Prefs.SetInt("Settings", 2);
        LoadLevel();
        Assert.True(Rig.PostProcessingVolume!.ActiveSelf);
        Assert.True(Brain.GetComponent<Camera>()!.PostProcessing);
    }

    /// <summary>
    /// Headings past 180 come back as negative angles: 270 - 360 = -90.
    /// </summary>
    [Theory]
    [InlineData(90f, 90f)]
    [InlineData(270f, -90f)]
    [InlineData(-30f, -30f)]
    public void Rotate_to_sets_the_orbit_heading(float x, float expected)
    {
        LoadLevel();
        Rig.CameraRotateTo(x);
        Assert.Equal(expected, Orbit.XAxis.Value, 3);
    }

    [Fact]
    public void Blend_and_update_timing_changes_reach_the_brain()
    {
        LoadLevel(b =>
        {
            var o = b.CreateObject("Changer");
            o.AddComponent<CameraUpdateChanger>().m_UpdateMethod = CameraUpdateTiming.FixedStep;
        });
        Rig.BlendModeChange(CameraBlendDefinition.Cut);
        Assert.True(Brain.DefaultBlend.IsCut);
        // The timing set on the component reaches the brain through this call.
        Objects.FindFirst<CameraUpdateChanger>()!.ChangeCameraUpdateMode();
        Assert.Equal(CameraUpdateTiming.FixedStep, Brain.UpdateTiming);
    }
}
