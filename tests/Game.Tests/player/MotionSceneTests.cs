/*
 * Loads the MotionTest scene from content and checks its player and camera rig while the scene's
 * own tour moves her. LoadMotionScene registers the content source, loads the scene and steps one
 * frame, then each test lets a measured stretch of time pass and looks at the outcome. The waits
 * add up along one timeline, so a change to the tour's pace or to an early wait shifts the later
 * checks too.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Content;
using Brackwater.Engine.Physics;
using Tarn;

namespace Brackwater.Game.Tests.Player;

/// <summary>The player and camera-rig prefabs on the test ground, driven by the scene's scripted tour.</summary>
public sealed class MotionSceneTests : GameTest
{
    private static SceneObject LoadMotionScene()
    {
        SceneManager.AddSource(new ContentSceneSource(ContentPaths.Locate()!, [typeof(Runtime).Assembly, typeof(GameSetup).Assembly]));
        var op = SceneManager.LoadScene("MotionTest");
        // The load error is read and the player looked up only after this step. It also means the
        // tour is one frame old when a test starts counting.
        Runtime.Step(Frame);
        Assert.Null(op.Error);
        return Objects.FindByName("Player")!;
    }

    // The tour stands, walks and climbs the ramp (no sound of its own), jumps off the ledge
    // (the push-off) and lands 1.2 lower (the thud), then climbs ankle-high steps, which are
    // not falls and make no landing.
    [Fact]
    public void The_jump_off_the_ledge_is_heard_leaving_and_landing_and_the_steps_are_not()
    {
        var silent = new Brackwater.Engine.Audio.SilentAudioBackend();
        // The recording backend goes in before the scene loads, so a sound made in the very first
        // frame would be caught as well.
        Runtime.System<Brackwater.Engine.Audio.AudioSystem>().UseBackend(silent);
        var player = LoadMotionScene();
        var cc = player.GetComponent<Tarn.CharacterController>()!;
        var sounds = player.GetComponent<LocomotionSounds>()!;

        // At 7.4 seconds she stands on the ledge, just before the jump, and nothing may have been
        // played so far.
        Seconds(7.4f);
        Assert.True(cc.IsGrounded);
        Assert.Empty(silent.Played);

        bool jumpedAirborne = false;
        bool landedGrounded = false;
        for (int i = 0; i < 240; i++)
        {
            Frames(1);
            // Played keeps its entries, so the flag limits this check to the first frame in which
            // the clip shows up. If she were still grounded in that frame, the assertion would
            // fail at once.
            if (silent.Played.Any(c => ReferenceEquals(c, sounds.JumpSound)) && !jumpedAirborne)
            {
                jumpedAirborne = !cc.IsGrounded;
                Assert.True(jumpedAirborne, "the push-off is heard as she leaves the ground");
            }

            if (silent.Played.Any(c => ReferenceEquals(c, sounds.LandSound)) && !landedGrounded)
            {
                landedGrounded = cc.IsGrounded;
                Assert.True(landedGrounded, "the thud is heard as she touches down");
            }
        }

        Assert.True(jumpedAirborne && landedGrounded);
        // The thud of the jump has to be cleared, or the last assertion would find it and blame
        // the steps.
        silent.ClearPlayed();
        Seconds(14.8f);
        Assert.InRange(player.Transform.Position.Y, 0.55f, 0.65f);
        Assert.DoesNotContain(silent.Played, c => ReferenceEquals(c, sounds.LandSound));
    }

    /// <summary>
    /// Most checks compare references, not mere presence: a second animator or controller elsewhere
    /// would not pass. The camera has to follow the model's transform.
    /// </summary>
    [Fact]
    public void The_player_prefab_is_a_whole_character_on_its_layer()
    {
        var player = LoadMotionScene();
        Assert.Equal("Player", player.Tag);
        Assert.Equal(GameLayers.Player, player.Layer);
        var cc = player.GetComponent<Tarn.CharacterController>()!;
        Assert.NotNull(cc.GroundSettings);
        Assert.Same(player.GetComponent<Animator>(), cc.m_Character);
        Assert.Equal("Model", cc.ModelTransform!.Object.Name);
        Assert.NotNull(player.GetComponent<CapsuleCollider>());
        Assert.NotNull(player.GetComponent<CombatMechanics>());
        Assert.Same(player.GetComponent<ControllerInputManager>(), GameManager.Instance!.Controller);
        Assert.Same(cc.ModelTransform, CameraManager.Instance!.MainCamera!.Follow);
        Assert.NotNull(cc.FootIK);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_feet_reach_fully_for_the_ground_standing_and_halfway_in_the_air()
    {
        var player = LoadMotionScene();
        var cc = player.GetComponent<Tarn.CharacterController>()!;
        var feet = cc.FootIK!;
        // Starting from zero shows that the weight is driven up to one while she stands, and was
        // not simply left at its first value.
        feet.Weight = 0f;
        Seconds(1f);
        Assert.Equal(1f, feet.Weight, 3);

        // Off the ledge: one second in the air is enough to glide down to a half.
        Seconds(7.1f);
        // Taken 8.1 seconds into the tour, while she is in the air. If she were grounded here the
        // loop would not run, the weight would equal atJump and the strict comparison at the end
        // would fail.
        float atJump = feet.Weight;
        for (int i = 0; i < 20 && !cc.IsGrounded; i++)
        {
            Frames(1);
            Assert.True(feet.Weight <= atJump + 1e-4f);
            Assert.True(feet.Weight >= 0.5f - 1e-4f);
        }

        Assert.True(feet.Weight < atJump, $"weight {feet.Weight}");
    }

    [Fact]
    public void The_tour_climbs_the_ramp_jumps_off_the_ledge_climbs_the_steps_and_stops_at_the_wall()
    {
        var player = LoadMotionScene();
        var t = player.Transform;
        var cc = player.GetComponent<Tarn.CharacterController>()!;
        var camera = CameraManager.Instance!.CameraBrain!.Transform;

        Seconds(1.4f);
        Assert.True(Vector3.Distance(new Vector3(8f, 0f, -3f), t.Position) < 0.01f, $"idle at {t.Position}");

        // On the ledge, 1.2 above the floor, before the jump.
        Seconds(6f);
        Assert.InRange(t.Position.Y, 1.15f, 1.25f);
        Assert.True(cc.IsGrounded);

        // A height of 1.4 is 0.2 above the ledge, so merely walking off the edge does not count.
        // The flag latches because she may have come down again before the 60 frames are over.
        bool airborneHigh = false;
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            airborneHigh |= !cc.IsGrounded && t.Position.Y > 1.4f;
        }

        Assert.True(airborneHigh);
        Seconds(3f);
        Assert.True(cc.IsGrounded);
        Assert.InRange(t.Position.Y, -0.02f, 0.02f);

        // The orbit keeps the heroine in front of the camera all the way.
        Assert.InRange(Vector3.Distance(camera.Position, t.Position), 2f, 8f);

        // Up the ankle-high steps onto the landing, 0.6 above the floor.
        Seconds(14.8f);
        Assert.InRange(t.Position.Z, 30.5f, 36f);
        Assert.InRange(t.Position.Y, 0.55f, 0.65f);
        Assert.True(cc.IsGrounded);

        Seconds(3f);
        // She has to stop between x = 12.5 and 13.6, which is 14 less 0.2 twice. The lower bound
        // catches a tour that never reached the wall.
        Assert.True(t.Position.X < 14f - 0.2f - 0.2f, $"through the wall at {t.Position}");
        Assert.True(t.Position.X > 12.5f, $"short of the wall at {t.Position}");
        Assert.False(cc.CanMoveForward);
        Assert.Empty(Errors);
    }
}
