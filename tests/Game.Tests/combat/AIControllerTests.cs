/*
 * Checks how an AIController drives the opponent, Foe, against the player, Hero: chasing,
 * stopping, requesting attacks, losing its target and dying. Every test starts with LoadChase,
 * which loads the arena with the controller attached, prepares navigation, stores the controller
 * in Ai and runs one frame. The tests then advance the simulation by frames or seconds and read
 * positions, health and attack flags. Distances are in metres, and most limits leave some slack
 * for movement and physics.
 */
using Brackwater.Engine.Navigation;
using Tarn;

namespace Brackwater.Game.Tests.Combat;

public class AIControllerTests : CombatTest
{
    /// <summary>
    /// Null until LoadChase has run, so nothing may read it, or Agent, before that.
    /// </summary>
    private AIController Ai { get; set; } = null!;

    private NavAgent Agent => Ai.agent!;

    /// <summary>
    /// Distance on the ground plane; a difference in height does not count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>The arena with the opponent under an AI controller whose agent sits on a child.</summary>
    private void LoadChase(float gap, bool withAgent = true)
    {
        LoadArena(gap: gap, extra: b =>
        {
            var foe = b.Scene.FindPath("Brawler")!;
            var ai = foe.AddComponent<AIController>();
            ai.Combat = foe.GetComponent<CombatMechanics>();
            // Leaving the agent out gives the controller nothing to steer with, which the warning
            // test needs. Agent must not be used in that case.
            if (withAgent)
            {
                var agentObject = b.CreateObject("Agent");
                agentObject.Transform.SetParent(foe.Transform, false);
                var agent = agentObject.AddComponent<NavAgent>();
                agent.Speed = 2f;
                agent.Acceleration = 20f;
            }
        });
        Nav();
        Ai = Foe.Object.GetComponent<AIController>()!;
        // The controller gets one frame to initialise and find its target; the first test asserts
        // both straight after loading.
        Frames(1);
    }

    [Fact]
    public void TheOpponentFindsThePlayerChasesHerAndStopsShortToStrikeInRhythm()
    {
        LoadChase(gap: 7f);

        // Close enough for the fist to reach.
        Ai.StoppingDistance = 1f;
        Assert.True(Ai.IsInitialised);
        Assert.Same(Hero.Object.Transform, Ai.target);
        Assert.Same(Hero.Object.Transform, Ai.Player);

        // From 7 m to the 1 m stopping distance is about 3 s at speed 2, so the limit only cuts
        // off an opponent that is stuck.
        bool arrived = Runtime.RunUntil(Ai.ReachDestination, 60 * 10);
        Assert.True(arrived, "stuck at " + Foe.Position);
        float gap = Vector3.Distance(Foe.Position, Hero.Position);
        Assert.InRange(gap, 0.7f, Ai.StoppingDistance + 0.35f);

        Seconds(4f);
        Assert.True(Hero.Health.currentHealth < 100f, "no blow landed");
        Assert.InRange(Vector3.Distance(Foe.Position, Hero.Position), 0.5f, Ai.StoppingDistance + 0.5f);
    }

    [Fact]
    public void InsideTheStoppingDistanceItStandsAndRequestsOnTheRhythm()
    {
        // 0.2 s frames and a 0.5 s wait: the request is up in the 3rd frame, down in the 4th and
        // 5th, up again in the 6th.
        LoadChase(gap: 1.5f);
        var start = Foe.Position;
        var requests = new List<bool>();
        for (int i = 0; i < 6; i++)
        {
            // Long steps make the rhythm countable: the elapsed time reads 0.2, 0.4, 0.6, and the
            // third is the first past the 0.5 s wait.
            Runtime.Step(0.2f);
            requests.Add(Ai.CanAttack);
        }

        Assert.Equal([false, false, true, false, false, true], requests);
        Assert.True(Vector3.Distance(Foe.Position, start) < 0.3f, "the opponent walked to " + Foe.Position);
    }

    [Fact]
    public void ABodyPushedAwayFromItsAgentBringsTheAgentAlongInTheNextStep()
    {
        LoadChase(gap: 1.5f);
        Frames(5);
        Foe.Object.Transform.Position += new Vector3(1.2f, 0f, 0f);
        // At speed 2 the agent could walk only 0.04 m in this step. Ending within 0.05 m of a body
        // pushed 1.2 m away means it was moved there, not steered.
        Runtime.Step(0.02f);
        var a = Agent.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(Foe.Position.X, Foe.Position.Z)) < 0.05f, "agent left at " + a);
    }

    [Fact]
    public void ALostTargetMakesItStandAndThePlayerCanBeGivenBack()
    {
        LoadChase(gap: 8f);
        var decoy = new SceneObject("Decoy");
        decoy.Transform.Position = new Vector3(5f, 0f, 8f);
        Ai.SetTarget(decoy.Transform);
        Seconds(0.5f);
        Objects.Destroy(decoy);
        // Time to brake before the position is noted; at acceleration 20, stopping from speed 2
        // takes about 0.1 s.
        Seconds(0.5f);
        var stood = Foe.Position;
        Seconds(1f);
        // An opponent still walking would cover about 2 m in this second, far over the limit.
        Assert.True(Vector3.Distance(stood, Foe.Position) < 0.25f, "kept walking to " + Foe.Position);

        Ai.SetTargetPlayer();
        Seconds(3f);
        Assert.True(Vector3.Distance(Foe.Position, Hero.Position) < 4f, "did not come back: " + Foe.Position);
    }

    [Fact]
    public void ADeadOpponentStopsForGoodAndIgnoresANewTarget()
    {
        LoadChase(gap: 1.5f);
        // Waits for an attack request first, so that death arrives while the opponent is in the
        // middle of its attack rhythm.
        Runtime.RunUntil(() => Ai.CanAttack, 120);
        Foe.Health.Damage(Blow(Hero, damage: 200f));
        Assert.True(Foe.Animator.GetBool("isdead"));
        Ai.SetTarget(new SceneObject("Far").Transform);
        Seconds(1f);
        var lying = Foe.Position;
        // The flag may hold either value at death. What matters is that it no longer changes,
        // since a living controller would toggle it within the next 2 s.
        bool request = Foe.Combat.AttackInput;
        Seconds(2f);
        Assert.True(Vector3.Distance(lying, Foe.Position) < 0.05f);
        Assert.Equal(request, Foe.Combat.AttackInput);
        Assert.Equal("Dead", StateOf(Foe));
        // Full health also shows that the attack requested before the death never landed.
        Assert.Equal(100f, Hero.Health.currentHealth);
    }

    [Fact]
    public void WithoutAnAgentItSaysSoOnceWithItsPathAndStandsStill()
    {
        LoadChase(gap: 4f, withAgent: false);
        var start = Foe.Position;
        Seconds(1f);
        // Many frames pass in that second, so exactly one matching line means that the warning is
        // not repeated each frame.
        Assert.Single(Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("'Brawler'", StringComparison.Ordinal) && l.Contains("agent", StringComparison.Ordinal));
        Assert.True(Flat(start, Foe.Position) < 0.05f, "moved to " + Foe.Position + " from " + start);
    }

    [Theory]
    [InlineData(0f, true, 0f, 1f)]
    [InlineData(90f, true, 1f, 0f)]
    [InlineData(90f, false, -1f, 0f)]
    public void DirectionsFromAnglesAreFlatAndOptionallyFromItsHeading(float angle, bool global, float x, float z)
    {
        LoadChase(gap: 4f);

        // The opponent faces −z (yaw 180).
        var d = Ai.DirFromAngel(angle, global);
        Assert.Equal(x, d.X, 3);
        Assert.Equal(0f, d.Y);
        Assert.Equal(z, d.Z, 3);
    }
}
