/*
 * Drives the player's character by calling Move directly and checks what comes out of each call:
 * forward and turn amounts, lean, ground state, body velocity and animator state. The tests build
 * a level through the MotionTest base, let it settle, then alternate Move with Frames so that
 * physics and animation advance between requests. Order matters: values read straight after Move
 * show that call alone, while animator states and travelled distance need at least one frame. The
 * last tests build their own scenes to cover missing ground probes, a missing grounder, and walls
 * and ramps.
 */
using Brackwater.Engine.Physics;
using Tarn;

namespace Brackwater.Game.Tests.Player;

public sealed class CharacterControllerTests : MotionTest
{
    // Only the test drives the controller: the input manager's own tick is switched off.
    private void DriveByHand(Action<SceneBuilder>? extra = null, Vector3? start = null)
    {
        // Disabling the manager must wait for the level to load, since loading provides
        // Controller. The two frames that follow let the body settle before a test takes its first
        // reading.
        LoadLevel(extra, start);
        Controller.Enabled = false;
        Frames(2);
    }

    /// <summary>
    /// Each row gives the request, the expected forward and turn amounts, and the turn rate in
    /// degrees per second. The rate runs from 180 at forward 0 to 360 at forward 1, so 0.5 gives
    /// 270, and a backward request is held at 180. The last row shows that requests longer than 1
    /// are scaled down: (2, 2) becomes 0.7071 each way, and 180 + 180 * 0.70710677 = 307.2792.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 180f)]
    [InlineData(0f, 1f, 1f, 0f, 360f)]
    [InlineData(0f, 0.5f, 0.5f, 0f, 270f)]
    [InlineData(0f, -1f, -1f, MathF.PI, 180f)]
    [InlineData(1f, 0f, 0f, MathF.PI / 2f, 180f)]
    [InlineData(-1f, 0f, 0f, -MathF.PI / 2f, 180f)]
    [InlineData(2f, 2f, 0.70710677f, MathF.PI / 4f, 307.2792f)]
    public void Move_turns_the_request_into_forward_and_turn_amounts(float x, float z, float forward, float turn, float turnRate)
    {
        DriveByHand();
        float yawBefore = Yaw(Character.Transform);
        Character.Move(new Vector3(x, 0f, z), false);

        Assert.True(Character.IsGrounded);
        Assert.Equal(forward, Character.ForwardAmount, 4);
        // Only the size is compared, because a request straight behind may come out as plus or
        // minus pi. The sign is covered by the yaw check below, which uses the character's own
        // TurnAmount.
        Assert.Equal(MathF.Abs(turn), MathF.Abs(Character.TurnAmount), 4);
        Assert.Equal(100f * Math.Clamp(forward, 0f, 1f), Character.RunAmount, 3);

        // The extra turn: the turn amount (radians) times the rate times the frame time, in degrees.
        float turned = MathX.DeltaAngle(yawBefore, Yaw(Character.Transform));
        Assert.Equal(Character.TurnAmount * turnRate * Time.DeltaTime, turned, 2);
    }

    [Fact]
    public void A_zero_move_leaves_no_turn_no_angle_and_lets_walk_decay()
    {
        DriveByHand();
        // Walk is damped and needs many calls to get near 1. Half a second of full forward
        // requests brings it above 0.9, which gives the decay below something to fall from.
        for (int i = 0; i < 30; i++)
        {
            Character.Move(new Vector3(0f, 0f, 1f), false);
            Frames(1);
        }

        float walk = Animator.GetFloat("Walk");
        Assert.True(walk > 0.9f, $"walk {walk}");
        for (int i = 0; i < 30; i++)
        {
            // The assertions run before the next frame, so they hold for the zero request itself:
            // no turn is left over and MoveDirection falls back to the way the body faces. Walk
            // must drop on each call, not just end up low.
            Character.Move(Vector3.Zero, false);
            Assert.Equal(0f, Character.TurnAmount);
            Assert.Equal(0f, Character.AngleDiff);
            Assert.Equal(Character.Transform.Forward, Character.MoveDirection);
            float next = Animator.GetFloat("Walk");
            Assert.True(next < walk, $"walk {next} did not fall below {walk}");
            walk = next;
            Frames(1);
        }

        Assert.True(walk < 0.01f, $"walk {walk}");
    }

    [Fact]
    public void A_move_straight_behind_turns_at_the_standing_rate_without_lean()
    {
        DriveByHand();
        var model = Character.ModelTransform!;
        Character.Move(new Vector3(0f, 0f, -1f), false);
        Assert.Equal(-1f, Character.ForwardAmount, 4);
        Assert.Equal(0f, Character.RunAmount);

        // No forward lean when the run amount is 0 (and nothing sideways to roll against).
        Assert.Equal(0f, MathX.Angle(Quaternion.Identity, model.LocalRotation), 3);
        // The absolute value accepts a turn either way round. The lower bound leaves room for one
        // frame's turn, about 9.4 degrees (pi * 180 / 60), in case the angle is taken after the
        // body has turned.
        Assert.InRange(MathF.Abs(Character.AngleDiff), 165f, 180f);
        // The animator gets the same angle in radians; 0.017453292 is pi / 180.
        Assert.Equal(Character.AngleDiff * 0.017453292f, Animator.GetFloat("AngleDeltaRad"), 5);
    }

    [Fact]
    public void An_obstacle_ahead_stops_the_walk_but_not_the_turn()
    {
        // The wall's near face is at z 0.45, only 0.2 in front of a capsule of radius 0.25, so the
        // way ahead is blocked almost from the start.
        DriveByHand(b => Box(b, "Wall", new Vector3(0f, 1f, 0.6f), new Vector3(4f, 2f, 0.3f)));
        for (int i = 0; i < 20; i++)
        {
            Character.Move(new Vector3(0f, 0f, 1f), false);
            Frames(1);
        }

        Assert.False(Character.CanMoveForward);
        Assert.Equal(0f, Character.ForwardAmount);
        Assert.False(Animator.GetBool("CanMove"));
        Assert.True(Animator.GetFloat("Walk") < 0.01f);
        Assert.True(Character.Transform.Position.Z < 0.05f);

        // A sideways request while still blocked must rotate the body in that same call. If the
        // obstacle check cancelled the whole move, the character could not turn away from a wall.
        float before = Yaw(Character.Transform);
        Character.Move(new Vector3(1f, 0f, 0f), false);
        Assert.True(MathX.DeltaAngle(before, Yaw(Character.Transform)) > 1f);
    }

    [Fact]
    public void Lean_pitches_with_the_run_and_rolls_against_the_side_request()
    {
        DriveByHand();
        var model = Character.ModelTransform!;
        Assert.NotSame(Character.Transform, model);
        for (int i = 0; i < 90; i++)
        {
            Character.Move(new Vector3(0.3f, 0f, 1f), false);
            Frames(1);
        }

        // Euler angles come back in the range 0 to 360, so a small negative lean reads as, say,
        // 355. Subtracting 360 turns that into -5 and makes the sign and limit checks meaningful.
        var euler = MathX.ToEuler(model.LocalRotation);
        float pitch = euler.X > 180f ? euler.X - 360f : euler.X;
        float roll = euler.Z > 180f ? euler.Z - 360f : euler.Z;
        Assert.True(pitch > 3f, $"pitch {pitch}");
        Assert.True(pitch <= Character.LeanAngle + 0.01f, $"pitch {pitch}");
        // As the body turns to face the request, the sideways part shrinks towards 0 and there is
        // nothing left to roll against. The roll must therefore be negative only while a
        // noticeable turn remains.
        Assert.True(roll < 0f || MathF.Abs(Character.TurnAmount) < 0.05f, $"roll {roll}");
    }

    [Fact]
    public void A_jump_leaves_the_ground_and_cannot_land_before_falling()
    {
        DriveByHand();
        // A jump needs a grounded character, so one plain Move settles the ground state first.
        Character.Move(Vector3.Zero, false);
        Assert.True(Character.IsGrounded);
        Character.Move(Vector3.Zero, true);

        Assert.False(Character.IsGrounded);
        Assert.Equal(Character.JumpPower, Body.Velocity.Y);
        // With both check distances at 0 the ground rays have no length and find nothing, which
        // keeps the character from being grounded again on the frame it takes off.
        Assert.Equal(0f, Character.GroundCheckDistance);
        Assert.Equal(0f, Character.GroundCheckDistanceOffset);
        // FreezePositionY has to be gone during the jump, or the upward velocity could not lift
        // the body. It is expected back after landing.
        Assert.Equal(RigidbodyConstraints.FreezeRotation, Body.Constraints);
        Assert.False(Animator.applyRootMotion);

        bool fell = false;
        bool landed = false;
        for (int i = 0; i < 240 && !landed; i++)
        {
            Frames(1);
            // The velocity is read before Move, because landing inside Move may change it. The
            // flag fell is updated only after the landing check, so a landing needs at least one
            // earlier frame of downward motion. The loop gives up after 240 frames, which is four
            // seconds.
            bool rising = Body.Velocity.Y >= 0f;
            Character.Move(Vector3.Zero, false);
            if (Character.IsGrounded)
            {
                Assert.True(fell, $"grounded at frame {i} before the body fell (vy {Body.Velocity.Y})");
                landed = true;
            }

            fell |= !rising;
        }

        Assert.True(landed);
        Assert.True(Character.Transform.Position.Y < 0.05f);
        // Landing must restore the ray length that the jump set to 0; otherwise the next ground
        // check would fail on flat floor.
        Assert.Equal(0.2f, Character.GroundCheckDistance);
        Assert.Equal(RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY, Body.Constraints);
    }

    [Fact]
    public void A_jump_request_in_the_air_is_ignored()
    {
        DriveByHand(start: new Vector3(0f, 3f, 0f));
        Character.Move(Vector3.Zero, false);
        Assert.False(Character.IsGrounded);
        float vy = Body.Velocity.Y;
        Character.Move(Vector3.Zero, true);
        Assert.Equal(vy, Body.Velocity.Y);
        Frames(1);
        // Both the current and the next state are checked, since a jump that had just been
        // triggered would still be blending in and would show only as the next state.
        Assert.False(Animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.False(Animator.GetNextAnimatorStateInfo(0).IsName("Jump"));
    }

    /// <summary>
    /// The boundary belongs to the standing landing: 0.1 still gives Land, and 0.11 is the first
    /// value that gives RunLand.
    /// </summary>
    [Theory]
    [InlineData(0f, "Land")]
    [InlineData(0.1f, "Land")]
    [InlineData(0.11f, "RunLand")]
    [InlineData(1f, "RunLand")]
    public void Landing_from_a_jump_picks_the_landing_by_forward_amount(float forward, string expected)
    {
        DriveByHand();
        // Setting the flag by hand makes the next grounded Move count as a landing without flying
        // a real jump, so the forward amount on touchdown can be chosen exactly.
        Animator.SetBool("Jumping", true);
        Character.Move(new Vector3(0f, 0f, forward), false);
        Assert.True(Character.IsGrounded);
        Frames(1);
        // During a transition the state being entered is the next one; once the blend is over it
        // is the current one.
        string state = Animator.IsInTransition(0) ? Animator.GetNextAnimatorStateInfo(0).Name : Animator.GetCurrentAnimatorStateInfo(0).Name;
        Assert.Equal(expected, state);
    }

    /// <summary>
    /// Below 0.75 the speed is twice the forward amount, so 0.74 gives 1.48. From 0.75 up it is
    /// five times, so 0.75 gives 3.75. The two middle rows pin the jump between the gaits.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.74f, 1.48f)]
    [InlineData(0.75f, 3.75f)]
    [InlineData(1f, 5f)]
    public void Without_root_motion_the_speed_is_walk_below_three_quarters_and_run_max_above(float forward, float speed)
    {
        DriveByHand();
        Character.Move(new Vector3(0f, 0f, forward), false);
        // Called by hand so that the velocity it sets can be read before a physics step alters it.
        Character.OnAnimatorMove();
        Assert.Equal(speed, Body.Velocity.Z, 3);
        Assert.Equal(0f, Body.Velocity.Y);
    }

    [Fact]
    public void In_the_air_the_speed_is_the_air_factor_and_extra_gravity_pulls_harder()
    {
        // Starting 20 metres up keeps the floor from ending the fall during the measured second.
        DriveByHand(start: new Vector3(0f, 20f, 0f));
        Character.Move(new Vector3(0f, 0f, 1f), false);
        Character.OnAnimatorMove();
        Assert.Equal(5f, Body.Velocity.Z, 3);

        // Plain gravity over one second reaches 9.81 m/s; the extra force adds more.
        float start = Body.Velocity.Y;
        for (int i = 0; i < 60; i++)
        {
            // Move has to be called on each frame here, because the extra downward force is tested
            // as part of driving an airborne character.
            Character.Move(Vector3.Zero, false);
            Frames(1);
        }

        Assert.True(start - Body.Velocity.Y > 15f, $"fell to {Body.Velocity.Y}");
    }

    [Fact]
    public void Interacting_ignores_move_requests()
    {
        DriveByHand();
        // The flag lives on the animator and is checked on the character after the first Move. The
        // amounts are checked after a second Move, once the character is known to be interacting.
        Animator.SetBool("Interacting", true);
        Character.Move(new Vector3(0f, 0f, 1f), false);
        Assert.True(Character.Interacting);
        Character.Move(new Vector3(0f, 0f, 1f), false);
        Assert.Equal(0f, Character.ForwardAmount);
        Assert.Equal(0f, Character.TurnAmount);
    }

    [Fact]
    public void Without_probes_the_character_is_always_airborne()
    {
        // A grounder with no probe offsets has nothing to cast, so even a character standing on
        // the floor reports no ground.
        LoadLevel(grounder: new Grounder("Empty"));
        Controller.Enabled = false;
        Frames(2);
        Character.Move(Vector3.Zero, false);
        Assert.False(Character.IsGrounded);
    }

    [Fact]
    public void Without_a_grounder_it_says_so_once_and_stays_inert()
    {
        LoadScene("Bare", b =>
        {
            Box(b, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
            var o = b.CreateObject("Npc");
            o.AddComponent<Rigidbody>();
            // The component gets a ground mask but no grounder. The frames and the Move with a
            // jump request that follow give it several chances to repeat its message or to move.
            o.AddComponent<Tarn.CharacterController>().GroundMask = GroundLayers;
        });
        var cc = Objects.FindFirst<Tarn.CharacterController>()!;
        Frames(3);
        var before = cc.Transform.Rotation;
        cc.Move(new Vector3(1f, 0f, 0f), true);
        Frames(3);

        Assert.Single(Errors, "error: " + Tarn.CharacterController.NoGrounderMessage);
        Assert.Equal(before, cc.Transform.Rotation);
        Assert.False(cc.IsGrounded);
        Assert.Equal(0f, cc.TurnAmount);
    }

    [Fact]
    public void Walking_into_a_wall_stops_at_it_and_a_slope_is_climbed()
    {
        LoadLevel(b =>
        {
            Box(b, "Wall", new Vector3(0f, 1f, 4f), new Vector3(6f, 2f, 0.4f));
            // The ramp's upper surface rises from floor level near z -0.34 to about 1.2 near z
            // 3.04, where it meets the ledge, whose top is at 1.2 and whose near edge is at z 3. A
            // gap or step there would test something other than climbing.
            var ramp = Box(b, "Ramp", new Vector3(6f, 0.459f, 1.4f), new Vector3(3f, 0.3f, 3.6f));
            ramp.Transform.Rotation = MathX.Euler(-20f, 0f, 0f);
            Box(b, "Ledge", new Vector3(6f, 0.6f, 6f), new Vector3(6f, 1.2f, 6f));
        });
        Controller.Enabled = false;
        // Three seconds at 5 m/s would cover 15 metres, so ending short of z 3.56 can only come
        // from the wall.
        for (int i = 0; i < 180; i++)
        {
            Character.Move(new Vector3(0f, 0f, 1f), false);
            Frames(1);
        }

        // The wall's near face is at z 3.8 and the capsule is 0.25 wide.
        Assert.InRange(Character.Transform.Position.Z, 3f, 3.56f);
        Assert.False(Character.CanMoveForward);

        // At 5 m/s up the 20-degree ramp and onto the ledge, 1.2 above the floor.
        Character.Transform.Position = new Vector3(6f, 0f, -2f);
        // 90 frames at 5 m/s are at most 7.5 metres, which takes the character from z -2 to about
        // 5.5: past the ramp and well before the far end of the ledge at z 9.
        for (int i = 0; i < 90; i++)
        {
            Character.Move(new Vector3(0f, 0f, 1f), false);
            Frames(1);
        }

        Assert.InRange(Character.Transform.Position.Z, 4f, 8f);
        Assert.InRange(Character.Transform.Position.Y, 1.1f, 1.25f);
        Assert.True(Character.IsGrounded);
    }
}
