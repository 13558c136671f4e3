/*
 * Checks how NavAgent finds, follows and ends a path, both when it moves its own object and when
 * its velocity steers a physics body. A test lays ground and blocks, creates an agent, sets a
 * destination and steps the world with Frames or Runtime.RunUntil before comparing positions and
 * velocities. Sixty frames make one second, which is where the expected distances come from. The
 * two helper components at the end of the chain call SetDestination again on every fixed step, as
 * a chasing enemy would.
 */
using Brackwater.Engine.Navigation;
using static Brackwater.Engine.Tests.Navigation.NavFixture;

namespace Brackwater.Engine.Tests.Navigation;

public class NavAgentTests : EngineTest
{
    /// <summary>
    /// The object is placed before the agent is added, so the agent finds itself at the starting
    /// point and not at the origin.
    /// </summary>
    private static NavAgent Agent(Vector3 at)
    {
        var o = new SceneObject("Walker");
        o.Transform.Position = at;
        return o.AddComponent<NavAgent>();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void AgentWalksAroundAWallAndStopsWithinStoppingDistance(float stopping)
    {
        Ground();
        var wall = Block("Wall", 0, 0, 10, 0.5f);
        Nav(0.5f);
        var agent = Agent(new Vector3(0, 0, -5));
        agent.StoppingDistance = stopping;
        var target = new Vector3(0, 0, 5);
        Assert.True(agent.SetDestination(target));
        // The path is ready when SetDestination returns; no frame has to pass before its status
        // can be read.
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(PathStatus.Complete, agent.PathStatus);

        float closest = float.PositiveInfinity;
        // The condition also records the smallest gap to the wall each time it is checked, so a
        // brief corner cut is caught even if the agent ends well. It waits for zero velocity too,
        // since being in range is not yet standing still. The limit is 20 seconds.
        bool arrived = Runtime.RunUntil(
            () =>
            {
                closest = MathF.Min(closest, FlatDistance(wall, agent.Transform.Position));
                return agent.RemainingDistance <= agent.StoppingDistance && agent.Velocity == Vector3.Zero;
            },
            60 * 20);

        Assert.True(arrived, $"agent stuck at {agent.Transform.Position}");
        // The agent's centre should keep about 0.5 from the wall, the value given to Nav; 0.05 is
        // left as tolerance.
        Assert.True(closest >= 0.45f, $"agent came within {closest} of the wall");
        // Remaining distance runs along the path, so the straight distance can only be shorter.
        Assert.InRange(agent.RemainingDistance, stopping - 0.05f, stopping);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, target), stopping - 0.3f, stopping + 0.001f);
        var rest = agent.Transform.Position;
        // Half a second more must not shift it at all, which rules out creeping or jitter around
        // the stopping point.
        Frames(30);
        Assert.Equal(rest, agent.Transform.Position);
    }

    [Fact]
    public void AgentKeepsToItsSpeedAndFacesWhereItGoes()
    {
        Ground();
        var agent = Agent(new Vector3(-8, 0, 0));
        agent.Speed = 2f;
        // At 100 the agent reaches its speed of 2 in about 0.02 seconds, so one second from x = -8
        // ends close to -6. The high turning speed likewise leaves time to face along X.
        agent.Acceleration = 100f;
        agent.AngularSpeed = 720f;
        agent.SetDestination(new Vector3(8, 0, 0));
        Frames(60);
        Assert.Equal(2f, agent.Velocity.Length(), 2);
        Assert.InRange(agent.Transform.Position.X, -6.1f, -5.9f);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.99f);
        Assert.Equal(2f, agent.DesiredVelocity.X, 2);
    }

    [Fact]
    public void AgentAccelerationLimitsItsStart()
    {
        Ground();
        var agent = Agent(new Vector3(-8, 0, 0));
        agent.Speed = 5f;
        agent.Acceleration = 2f;
        agent.SetDestination(new Vector3(8, 0, 0));
        // Half a second at an acceleration of 2 gives a speed of 1, still well below the limit of
        // 5.
        Frames(30);
        Assert.Equal(1f, agent.Velocity.Length(), 1);
    }

    [Fact]
    public void StoppedAgentHoldsItsPlaceAndResumes()
    {
        Ground();
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        Frames(20);
        agent.IsStopped = true;
        // One frame passes before the place is noted, so the stop has taken effect by then.
        Frames(1);
        var held = agent.Transform.Position;
        Frames(30);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // No destination is set again: the path has to survive the stop for the agent to move on.
        agent.IsStopped = false;
        Frames(30);
        Assert.True(agent.Transform.Position.X > held.X + 1f);
    }

    [Fact]
    public void WithoutPositionUpdatesOnlyNextPositionMoves()
    {
        Ground();
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.UpdatePosition = false;
        agent.SetDestination(new Vector3(5, 0, 0));
        Frames(60);
        // The object must not move at all, while the agent's own position runs ahead by more than
        // 2 units in the same second.
        Assert.Equal(new Vector3(-5, 0, 0), agent.Transform.Position);
        Assert.True(agent.NextPosition.X > -3f);
    }

    [Fact]
    public void UnreachableTargetLeavesAPartialPathThatIsFollowedToItsEnd()
    {
        Ground();
        Block("Wall", 3, 0, 0.5f, 20);
        var agent = Agent(new Vector3(-5, 0, 0));
        // A partial path still counts as success, so a caller that needs to know the target is
        // reachable has to look at PathStatus.
        Assert.True(agent.SetDestination(new Vector3(6, 0, 0)));
        Assert.Equal(PathStatus.Partial, agent.PathStatus);
        Frames(60 * 5);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // The agent comes to rest on the near side of the wall at x = 3, short of it by its own
        // clearance.
        Assert.InRange(agent.Transform.Position.X, 1.8f, 2.6f);
    }

    [Fact]
    public void OffMapDestinationFailsAndWarpMovesAndClearsThePath()
    {
        Ground();
        var agent = Agent(new Vector3(-5, 0, 0));
        Assert.False(agent.SetDestination(new Vector3(60, 0, 0)));
        Assert.Equal(PathStatus.Invalid, agent.PathStatus);
        Assert.False(agent.HasPath);
        // A good path is set first so that the warp has something to clear.
        agent.SetDestination(new Vector3(5, 0, 0));
        // The height of 0.3 is dropped: the agent lands on the walkable surface at y = 0.
        Assert.True(agent.Warp(new Vector3(2, 0.3f, 2)));
        Assert.Equal(new Vector3(2, 0, 2), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.False(agent.Warp(new Vector3(60, 0, 0)));
    }

    [Fact]
    public void ExternalMovesOfTheObjectAreFollowed()
    {
        Ground();
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        Frames(5);
        // Something other than the agent moves the object well off its path. The agent must take
        // up the new place within a frame and still arrive, without a new SetDestination call.
        agent.Transform.Position = new Vector3(0, 0, 4);
        Frames(1);
        Assert.True(Vector3.Distance(agent.NextPosition, new Vector3(0, 0, 4)) < 0.2f);
        Assert.True(Runtime.RunUntil(() => agent.RemainingDistance <= 0.01f, 600));
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(5, 0, 0)) < 0.05f);
    }

    private sealed class Chaser : Component
    {
        public NavAgent? Agent;
        public float Angle;

        protected override void OnFixedStep()
        {
            Angle += 0.05f;
            // The target runs round a circle of radius 6, moving about 0.3 units a step, so the
            // path has to be found anew each time.
            Agent!.SetDestination(new Vector3(MathF.Cos(Angle) * 6f, 0, MathF.Sin(Angle) * 6f));
        }
    }

    [Fact]
    public void AgentChasingAMovingTargetEveryStepAllocatesNothing()
    {
        Ground();
        Block("Pillar", 0, 0, 2, 2);
        var agent = Agent(new Vector3(-7, 0, -7));
        var chaser = agent.Object.AddComponent<Chaser>();
        chaser.Agent = agent;
        // These frames let buffers grow to the size the paths need before counting begins. The
        // pillar in the middle makes paths bend, so more than straight lines is measured.
        Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(agent.Velocity.Length() > 1f, "the agent should still be on the move");
    }

    /// <summary>A body steered by a child agent's velocity, keeping the agent on the body each step.</summary>
    private sealed class BodyFollowsAgent : Component
    {
        public NavAgent? Agent;
        public Vector3 Target;

        protected override void OnFixedStep()
        {
            var rb = GetComponent<Brackwater.Engine.Physics.Rigidbody>()!;
            var agentT = Agent!.Transform;
            // The agent is a child of the body but also moves by itself, so the two drift apart. A
            // small gap is closed by setting the position, a gap over 0.5 by a warp. This comes
            // before SetDestination so that the new path starts at the body.
            if (Vector3.Distance(Transform.Position, agentT.Position) > 0.5f)
            {
                Agent.Warp(Transform.Position);
            }
            else
            {
                agentT.Position = Transform.Position;
            }

            Agent.SetDestination(Target);
            var v = Agent.Velocity;
            // Only the horizontal part comes from the agent; the body keeps its own vertical speed
            // so that gravity still acts on it.
            rb.Velocity = new Vector3(v.X, rb.Velocity.Y, v.Z);
        }
    }

    [Fact]
    public void BodyDrivenByAChildAgentsVelocityGetsAroundAWall()
    {
        Ground();
        var wall = Block("Wall", 0, 0, 10, 0.5f);
        var body = new SceneObject("Enemy");
        body.Transform.Position = new Vector3(0, 0, -5);
        var cap = body.AddComponent<Brackwater.Engine.Physics.CapsuleCollider>();
        cap.Radius = 0.3f;
        cap.Height = 1.8f;
        // Half the height of 1.8 puts the capsule's bottom at the object's origin, so a body
        // standing on the ground has y = 0.
        cap.Center = new Vector3(0, 0.9f, 0);
        var rb = body.AddComponent<Brackwater.Engine.Physics.Rigidbody>();
        rb.Constraints = Brackwater.Engine.Physics.RigidbodyConstraints.FreezeRotation;
        var child = new SceneObject("Agent");
        child.Transform.SetParent(body.Transform, false);
        var agent = child.AddComponent<NavAgent>();
        agent.UpdateRotation = false;
        agent.StoppingDistance = 2f;
        var driver = body.AddComponent<BodyFollowsAgent>();
        driver.Agent = agent;
        driver.Target = new Vector3(0, 0, 5);

        float closest = float.PositiveInfinity;
        Runtime.RunUntil(
            () =>
            {
                closest = MathF.Min(closest, FlatDistance(wall, body.Transform.Position));
                // Never reports success, so the run lasts the full 12 seconds and the gap to the
                // wall is sampled throughout.
                return false;
            },
            60 * 12);

        float left = Vector3.Distance(body.Transform.Position, driver.Target);
        // The stopping distance is 2; the range leaves room for the body to slide on or halt
        // early, as it only follows the agent's velocity.
        Assert.InRange(left, 1.4f, 2.5f);
        // 0.3 is the capsule's radius, so a smaller gap would mean the body had pushed into the
        // wall.
        Assert.True(closest >= 0.3f, $"body came within {closest} of the wall");
        Assert.Equal(0f, body.Transform.Position.Y, 2);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }
}
