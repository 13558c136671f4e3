/*
 * Puts agents on a small flat level and checks how their path requests are rationed over time.
 * SetDestination plans at once while the frame's share lasts; later requests stay pending and are
 * served as Frames advances the runtime. The tests watch this through HasPath and PathPending on
 * the agents and PlanCount on the nav system, or simply by where the agents end up. NavSystem is a
 * single shared instance, so Nav sets its radius and invalidates its map before agents ask for
 * paths.
 */
using Brackwater.Engine.Navigation;
using static Brackwater.Engine.Tests.Navigation.NavFixture;

namespace Brackwater.Engine.Tests.Navigation;

/// <summary>Many agents share the planner: a bounded number of plans per frame, the rest in line, paths kept while the goal drifts.</summary>
public class NavCrowdTests : EngineTest
{
    private static NavAgent Agent(Vector3 at)
    {
        var o = new SceneObject("Walker");
        o.Transform.Position = at;
        return o.AddComponent<NavAgent>();
    }

    [Fact]
    public void AsksBeyondTheFramesShareWaitInLineAndAreServedInOrderInTheNextFrames()
    {
        Ground();
        var nav = Nav(0.3f);
        nav.MaxPlansPerFrame = 2;
        Frames(1);
        var agents = new NavAgent[5];
        for (int i = 0; i < agents.Length; i++)
        {
            agents[i] = Agent(new Vector3(-6 + (3 * i), 0, -6));
        }

        Frames(1);
        for (int i = 0; i < agents.Length; i++)
        {
            Assert.True(agents[i].SetDestination(new Vector3(0, 0, 6)));
        }

        // No frame has passed since the requests, so the first two plans ran inside SetDestination
        // itself. With a share of 2, the five agents hold 2, then 4, then 5 paths as the frames go
        // by.
        Assert.Equal([true, true, false, false, false], agents.Select(a => a.HasPath).ToArray());
        Assert.Equal([false, false, true, true, true], agents.Select(a => a.PathPending).ToArray());
        Frames(1);
        Assert.Equal([true, true, true, true, false], agents.Select(a => a.HasPath).ToArray());
        Frames(1);
        Assert.All(agents, a => Assert.True(a.HasPath && !a.PathPending));
    }

    [Fact]
    public void AGoalThatDriftsALittleKeepsThePathAndOneThatMovesOnIsPlannedAgainNoSoonerThanTheInterval()
    {
        Ground();
        var nav = Nav(0.3f);
        var agent = Agent(new Vector3(0, 0, -8));
        Frames(1);
        agent.SetDestination(new Vector3(0, 0, 8));
        int plans = nav.PlanCount;

        agent.SetDestination(new Vector3(0.2f, 0, 8));
        Assert.Equal(plans, nav.PlanCount);
        Assert.Equal(new Vector3(0.2f, 0, 8), agent.Destination);

        agent.SetDestination(new Vector3(5, 0, 8));
        Assert.Equal(plans, nav.PlanCount);
        // Stops two frames short of the interval and then runs four more, so the new plan must
        // fall in a narrow window around it without depending on the exact frame.
        Frames((int)(NavAgent.ReplanInterval * 60f) - 2);
        Assert.Equal(plans, nav.PlanCount);
        Frames(4);
        Assert.Equal(plans + 1, nav.PlanCount);
        Assert.Equal(new Vector3(5, 0, 8), agent.Path.Corners[^1], new Vector3Comparer(0.3f));
    }

    [Fact]
    public void AnAgentReachesWhereTheGoalEndedUpNotWhereItWasPlanned()
    {
        Ground();
        Nav(0.3f);
        var agent = Agent(new Vector3(0, 0, -6));
        agent.StoppingDistance = 0.2f;
        Frames(1);
        agent.SetDestination(new Vector3(0, 0, 6));
        // The two goals lie about 0.45 apart, so an agent halting 0.2 short of the first one would
        // fail the 0.25 limit below.
        agent.SetDestination(new Vector3(0.4f, 0, 6.2f));
        Assert.True(Runtime.RunUntil(() => agent.Velocity == Vector3.Zero && Vector3.Distance(agent.Transform.Position, new Vector3(0.4f, 0, 6.2f)) <= 0.25f, 60 * 10));
    }

    [Fact]
    public void ThirtyAgentsChasingAMovingGoalAroundAWallNeverStandStillForASecond()
    {
        Ground(40f);
        Block("Wall", 0, 0, 12, 0.6f);
        var nav = Nav(0.3f);
        var goal = new SceneObject("Goal");
        var agents = new List<NavAgent>();
        for (int i = 0; i < 30; i++)
        {
            float a = i * (MathF.PI * 2f / 30f);
            var agent = Agent(new Vector3(MathF.Cos(a) * 16f, 0, MathF.Sin(a) * 16f));
            agent.Speed = 3f;
            agent.StoppingDistance = 1f;
            agents.Add(agent);
        }

        var still = new float[agents.Count];
        float longest = 0f;
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            float t = frame / 60f;
            // The goal circles between z = 1 and z = 5, always on the far side of the wall for
            // agents starting at negative z.
            goal.Transform.Position = new Vector3(MathF.Cos(t * 0.4f) * 6f, 0, 3f + (MathF.Sin(t * 0.4f) * 2f));
            for (int i = 0; i < agents.Count; i++)
            {
                agents[i].SetDestination(goal.Transform.Position);
            }

            Frames(1);
            for (int i = 0; i < agents.Count; i++)
            {
                bool far = Vector3.Distance(agents[i].Transform.Position, goal.Transform.Position) > 3.5f;
                // Time builds up only while an agent is far off and slower than 0.1 per second;
                // moving or coming close resets it, so brief stops are not summed.
                still[i] = far && agents[i].Velocity.LengthSquared() < 0.01f ? still[i] + (1f / 60f) : 0f;
                longest = MathF.Max(longest, still[i]);
            }
        }

        Assert.True(longest < 1f, $"an agent stood still for {longest:0.00} s far from the goal");
        // 30 agents over 480 frames make 14400 requests; at most a quarter of them, 3600, may lead
        // to a plan.
        Assert.True(nav.PlanCount < 30 * 8 * 60 / 4, $"{nav.PlanCount} plans: the crowd planned nearly every frame");
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality within a tolerance gives no usable hash, and equal values must share one, so
        /// all of them get the same.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
