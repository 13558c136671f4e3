/*
 * Checks the layer that turns stick and button input into moves, jumps and attacks for the
 * character. Tests set input on the scripted Stick and Input helpers, run frames, and read
 * Controller.LastMove for the request that was sent and Character, Combat or Body for its effect.
 * Tests of exact directions use a camera that does not move by itself, because moves are relative
 * to the view. Input must be set before the frame that is meant to read it.
 */
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Rendering;
using Tarn;

namespace Brackwater.Game.Tests.Player;

public sealed class ControllerInputManagerTests : MotionTest
{
    // A rig whose brain shows no shot, so its transform stays where the test puts it.
    private void LoadWithStillCamera(Quaternion cameraRotation)
    {
        // The standard rig is left out and replaced by one whose output camera has a chosen
        // rotation, so the expected direction of a move can be worked out by hand.
        LoadLevel(withRig: false, extra: b =>
        {
            var rig = b.CreateObject("CameraRig");
            var manager = rig.AddComponent<CameraManager>();
            var output = b.CreateObject("OutputCamera");
            output.Transform.Rotation = cameraRotation;
            output.AddComponent<Camera>();
            manager.CameraBrain = output.AddComponent<CameraBrain>();
        });
    }

    [Fact]
    public void No_stick_sends_a_zero_move_and_the_character_stands()
    {
        LoadLevel();
        var start = Character.Transform.Position;
        Frames(30);
        Assert.Equal(Vector3.Zero, Controller.LastMove);
        Assert.Equal(0f, Character.ForwardAmount);
        Assert.True(Vector3.Distance(start, Character.Transform.Position) < 0.01f);
    }

    /// <summary>
    /// Walking scales the stick by 0.5 and running by 1. The stick is not normalised: a full
    /// diagonal has length 1.4142, which gives 0.7071 walking and 1.4142 running. The character
    /// itself limits the request, so its forward amount stays within 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 0.70710677f)]
    [InlineData(1f, 1f, true, 1.4142135f)]
    [InlineData(0f, 1f, false, 0.5f)]
    [InlineData(0f, -1f, true, 1f)]
    [InlineData(-1f, 0f, false, 0.5f)]
    public void The_gait_factor_scales_the_move(float h, float v, bool run, float length)
    {
        LoadWithStillCamera(Quaternion.Identity);
        if (run)
        {
            Controller.DefaultRun();
        }

        Stick(h, v);
        Frames(1);
        Assert.Equal(length, Controller.LastMove.Length(), 4);
        Assert.True(MathF.Abs(Character.ForwardAmount) <= 1f);
    }

    [Fact]
    public void Run_toggles_on_each_press_and_survives_losing_control()
    {
        LoadWithStillCamera(Quaternion.Identity);
        Stick(0f, 1f);
        // The length of the move reveals the gait: 1 is running and 0.5 is walking.
        Input.PressButton("Run");
        Frames(1);
        Assert.Equal(1f, Controller.LastMove.Length(), 4);

        Controller.CanControl = false;
        // Frames without control must not clear the run toggle, so the same stick still gives a
        // length of 1 afterwards.
        Frames(5);
        Controller.CanControl = true;
        Frames(1);
        Assert.Equal(1f, Controller.LastMove.Length(), 4);

        Input.PressButton("Run");
        Frames(1);
        Assert.Equal(0.5f, Controller.LastMove.Length(), 4);
    }

    [Fact]
    public void Jump_and_attack_pressed_together_both_act_in_that_frame()
    {
        LoadLevel();
        // The character has to be on the ground before the press, or the jump would be ignored.
        Frames(2);
        Input.PressButton("Jump");
        Input.PressButton("Attack");
        Frames(1);
        Assert.True(Combat.AttackInput);
        Assert.False(Character.IsGrounded);
        // The margin of 1 m/s allows for what gravity takes away during the frame of the jump.
        Assert.True(Body.Velocity.Y > Character.JumpPower - 1f, $"vy {Body.Velocity.Y}");
        // The body jumps, but the animation shows the attack, so the attack wins when both ask for
        // a state in the same frame.
        string state = Animator.IsInTransition(0) ? Animator.GetNextAnimatorStateInfo(0).Name : Animator.GetCurrentAnimatorStateInfo(0).Name;
        Assert.Equal("Attack1", state);

        // The request lasts only the frame of the press.
        Frames(1);
        Assert.False(Combat.AttackInput);
    }

    [Fact]
    public void Without_control_attacks_are_ignored_and_the_character_is_brought_to_a_stop()
    {
        LoadLevel();
        Stick(0f, 1f);
        Frames(30);
        Assert.True(Character.ForwardAmount > 0.4f);
        // Kept to show that LastMove holds its old value while control is off. The character is
        // stopped all the same, so LastMove must not be read as its present motion in that state.
        var lastMove = Controller.LastMove;

        Controller.CanControl = false;
        Input.PressButton("Attack");
        Input.PressButton("Jump");
        Frames(1);
        Assert.False(Combat.AttackInput);
        Assert.Equal(0f, Character.ForwardAmount);
        Assert.True(Character.IsGrounded);
        Assert.Equal(lastMove, Controller.LastMove);

        // The walk animation and the remaining speed fade out instead of stopping at once, so the
        // position is sampled only after 40 frames and must then hold for another 30.
        Frames(40);
        var stopped = Character.Transform.Position;
        Frames(30);
        Assert.True(Vector3.Distance(stopped, Character.Transform.Position) < 0.01f);
        Assert.True(Animator.GetFloat("Walk") < 0.01f);
    }

    /// <summary>
    /// A camera yaw of 90 sends a forward push along +x, and 180 sends it along -z. The rows with
    /// pitch expect the full walking length of 0.5, so looking up or down must not shorten the
    /// move.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 1f, 0f)]
    [InlineData(90f, 30f, 1f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    [InlineData(0f, 45f, 0f, 1f)]
    [InlineData(-90f, 10f, -1f, 0f)]
    public void Moves_are_relative_to_the_camera(float cameraYaw, float cameraPitch, float x, float z)
    {
        LoadWithStillCamera(MathX.Euler(cameraPitch, cameraYaw, 0f));
        Frames(1);
        Stick(0f, 1f);
        Frames(1);

        // Pushing up walks where the camera looks, flattened onto the ground, at walking length.
        var expected = new Vector3(x, 0f, z) * 0.5f;
        Assert.True(Vector3.Distance(expected, Controller.LastMove) < 1e-4f, $"move {Controller.LastMove}");
        Frames(90);
        var p = Character.Transform.Position;
        Assert.True(Vector3.Dot(p, new Vector3(x, 0f, z)) > 0.5f, $"at {p}");
    }

    /// <summary>What happens between two frames of a held move once the camera has turned a quarter round.</summary>
    public static TheoryData<string, bool> CameraTurnsWhileAMoveIsHeld() => new()
    {
        { "nothing: the same stick", true },
        { "the stick turns a little", true },
        { "the stick turns to a new direction", false },
        { "the stick is let go and pushed again", false },
        { "the player looks around", false },
    };

    [Theory]
    [MemberData(nameof(CameraTurnsWhileAMoveIsHeld))]
    public void A_held_move_keeps_the_camera_frame_it_began_in_until_the_player_changes_it(string change, bool keepsFrame)
    {
        LoadWithStillCamera(Quaternion.Identity);
        Stick(0f, 1f);
        Frames(2);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 0.5f), Controller.LastMove) < 1e-4f, $"move {Controller.LastMove}");

        // The camera comes round on its own (as a recentring one does) a quarter turn.
        Controller.CameraFrame!.Rotation = MathX.Euler(0f, 90f, 0f);
        // These defaults repeat the stick already held, which is the case where nothing changes.
        float h = 0f;
        float v = 1f;
        switch (change)
        {
            case "the stick turns a little":
                // Ten degrees off straight ahead at full deflection, about (0.17, 0.98): small
                // enough to count as the same held move.
                h = MathF.Sin(10f * MathX.Deg2Rad);
                v = MathF.Cos(10f * MathX.Deg2Rad);
                break;
            case "the stick turns to a new direction":
                h = 1f;
                v = 0f;
                break;
            case "the stick is let go and pushed again":
                // One whole frame at rest ends the held move, so the push after it starts a new
                // one in the turned camera's frame.
                Stick(0f, 0f);
                Frames(1);
                break;
            case "the player looks around":
                // The stick stays as it was; look input alone is enough to drop the old frame.
                Input.SetAxis("Mouse X", 0.5f);
                break;
        }

        Stick(h, v);
        Frames(1);
        // After the quarter turn the camera's forward is +x and its right is -z. A stick pushed
        // right in the new frame therefore gives (0, 0, -0.5), where the old frame would have
        // given (0.5, 0, 0).
        var frameForward = keepsFrame ? Vector3.UnitZ : Vector3.UnitX;
        var frameRight = keepsFrame ? Vector3.UnitX : -Vector3.UnitZ;
        var expected = ((v * frameForward) + (h * frameRight)) * 0.5f;
        Assert.True(Vector3.Distance(expected, Controller.LastMove) < 1e-3f, $"{change}: move {Controller.LastMove}, expected {expected}");
    }

    [Fact]
    public void Without_a_camera_rig_the_stick_uses_world_axes()
    {
        LoadLevel(withRig: false);
        Stick(1f, 1f);
        Frames(1);
        Assert.Null(Controller.CameraFrame);
        // With no camera frame the stick's x and y map straight to world x and z, each halved by
        // the walking factor.
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), Controller.LastMove);
    }
}
