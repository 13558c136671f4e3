/*
 * Drives a full character, made of a walker, nav agent, rigid body, driver and animator on one
 * object, through short walks on a flat level. TargetWalker follows a Transform and leads the
 * agent to it, while AgentCharacterDriver turns the agent's motion into animator values. Make
 * assembles the character with settings that keep the expected numbers simple, and each test then
 * sets a target and advances frames. Results are read from the body's position and from the
 * animator's parameters.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Navigation;
using Brackwater.Engine.Physics;
using Brackwater.Engine.Tests.Animation;
using static Brackwater.Engine.Tests.Navigation.NavFixture;

namespace Brackwater.Engine.Tests.Navigation;

public class TargetWalkerTests : EngineTest
{
    private sealed record Walker(SceneObject Body, TargetWalker Walk, NavAgent Agent, Rigidbody Rigid, AgentCharacterDriver Driver, Animator Animator);

    private static Walker Make(Vector3 at)
    {
        var controller = new AnimatorController("walker");
        // The driver's results are read back from the animator by name, so the controller must
        // declare the parameter the tests ask for.
        controller.AddFloat("Forward");
        controller.AddFloat("Turn");
        controller.BaseLayer.AddState("Idle", AnimFixture.Pose("idle", 0f));
        var (root, animator) = AnimFixture.Character(controller, "Walker");
        root.Transform.Position = at;
        var agent = root.AddComponent<NavAgent>();
        agent.Acceleration = 100f;
        agent.Speed = 2f;
        var rigid = root.AddComponent<Rigidbody>();
        var walker = root.AddComponent<TargetWalker>();
        var driver = root.AddComponent<AgentCharacterDriver>();
        // Full forward speed equals the agent's speed of 2, so walking at full pace reads as
        // Forward 1. Zero damping makes the value follow the motion without lag.
        driver.FullForwardSpeed = 2f;
        driver.DampTime = 0f;
        return new Walker(root, walker, agent, rigid, driver, animator);
    }

    private static Transform Spot(Vector3 at)
    {
        var o = new SceneObject("Spot");
        o.Transform.Position = at;
        return o.Transform;
    }

    [Fact]
    public void WalkerGoesRoundAWallToItsTargetAndFollowsItWhenItMoves()
    {
        Ground();
        var wall = Block("Wall", 0, 0, 8, 0.5f);
        Nav(0.4f);
        var w = Make(new Vector3(0, 0, -5));
        var spot = Spot(new Vector3(0, 0, 5));
        w.Walk.Target = spot;
        float closest = float.PositiveInfinity;
        bool there = Runtime.RunUntil(
            () =>
            {
                // Sampled each time the condition is evaluated, so the smallest distance covers
                // the whole walk and not just its end.
                closest = MathF.Min(closest, FlatDistance(wall, w.Body.Transform.Position));
                return Vector3.Distance(w.Body.Transform.Position, spot.Position) < 0.1f;
            },
            60 * 20);
        Assert.True(there, $"walker stuck at {w.Body.Transform.Position}");
        // The limit is 0.1 below the agent radius of 0.4, which leaves room for steering slightly
        // off the planned path.
        Assert.True(closest > 0.3f, $"walker cut through the wall ({closest})");

        spot.Position = new Vector3(6, 0, 5);
        Assert.True(Runtime.RunUntil(() => Vector3.Distance(w.Body.Transform.Position, spot.Position) < 0.1f, 60 * 10));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AKinematicBodyOrADisabledWalkerHoldsTheCharacter(bool kinematic, bool walkerEnabled)
    {
        Ground();
        Nav(0.4f);
        var w = Make(new Vector3(-5, 0, 0));
        w.Walk.Target = Spot(new Vector3(5, 0, 0));
        // Each case applies just one of the two holds, so either must be enough on its own.
        w.Rigid.IsKinematic = kinematic;
        w.Walk.Enabled = walkerEnabled;
        Frames(2);
        var start = w.Body.Transform.Position;
        Frames(60);
        // At speed 2 a free walker would cover about 2 units in these 60 frames.
        Assert.True(Vector3.Distance(start, w.Body.Transform.Position) < 0.05f, $"moved to {w.Body.Transform.Position}");

        // Letting go again walks on.
        w.Rigid.IsKinematic = false;
        w.Walk.Enabled = true;
        Frames(60);
        Assert.True(w.Body.Transform.Position.X > start.X + 1f, $"still at {w.Body.Transform.Position}");
    }

    [Fact]
    public void DriverTurnsTheAgentsMotionIntoForwardAndPlaysAtItsMultiplier()
    {
        Ground();
        Nav(0.4f);
        var w = Make(new Vector3(-8, 0, 0));
        w.Walk.Target = Spot(new Vector3(8, 0, 0));
        w.Driver.AnimSpeedMultiplier = 2f;
        // After 1.5 seconds at speed 2 it has covered about 3 of the 16 units, so it is still at
        // full pace when measured.
        Frames(90);
        Assert.InRange(w.Animator.GetFloat("Forward"), 0.9f, 1.05f);
        Assert.Equal(2f, w.Animator.speed);

        // 0.2 out of a full speed of 2 gives a Forward of about 0.1.
        w.Agent.Speed = 0.2f;
        Frames(60);
        Assert.InRange(w.Animator.GetFloat("Forward"), 0.05f, 0.15f);

        w.Driver.Enabled = false;
        // No frame runs in between, so disabling the driver must itself reset the parameter and
        // the playback speed; otherwise the character would keep walking on the spot.
        Assert.Equal(0f, w.Animator.GetFloat("Forward"));
        Assert.Equal(1f, w.Animator.speed);
    }
}
