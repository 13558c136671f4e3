/*
 * Sends attack requests through the running state machine instead of calling the state's handlers.
 * Press holds the button for one frame, Idle and Frames let the animation play on, and
 * WaitUntilPast brings a blow to the time at which the next request should chain. A gap of 6 keeps
 * the foe out of reach, so that a combo can play without a victim.
 */
namespace Brackwater.Game.Tests.Combat;

/// <summary>The attack request and the combo as the running state machine plays them.</summary>
public class CombatMechanicsTests : CombatTest
{
    private static float Yaw(Fighter f) => MathX.Wrap360(MathX.ToEuler(f.Object.Transform.Rotation).Y);

    /// <summary>
    /// The transition check matters: during a blend StateOf already names the next state while
    /// TimeIn still reads the current one, so the old blow's time would be taken for the new one's.
    /// </summary>
    private static void WaitUntilPast(Fighter f, string state, float t)
    {
        Assert.True(Runtime.RunUntil(() => StateOf(f) == state && !f.Animator.IsInTransition(0) && TimeIn(f) > t, 120), "never reached " + state);
    }

    [Fact]
    public void ARequestTurnsToTheNearestEnemyAndStartsTheFirstBlow()
    {
        // Near stands 2 away along +x and the brawler 3 away along +z, so turning to the nearest
        // means a yaw of 90.
        LoadArena(gap: 3f, extra: b => Build(b, "Near", "Opponent", GameLayers.Enemy, GameLayers.Player, new Vector3(2f, 0f, 0f), 0f, true));
        Press(Hero);
        Assert.Equal(90f, Yaw(Hero), 1);
        Frames(2);
        Assert.Equal("Attack1", StateOf(Hero));
        Assert.True(Hero.Animator.GetBool("AttackMode"));
    }

    [Fact]
    public void WithNoEnemyInReachTheBlowGoesWhereSheFaces()
    {
        LoadArena(gap: 6f);
        Hero.Object.Transform.Rotation = MathX.Euler(0f, 40f, 0f);
        Press(Hero);
        Frames(2);
        Assert.Equal(40f, Yaw(Hero), 1);
        Assert.Equal("Attack1", StateOf(Hero));
    }

    [Fact]
    public void AnEarlyRequestNeitherRestartsNorChainsAndALateOneRunsTheWholeCombo()
    {
        LoadArena(gap: 6f);
        Press(Hero);
        Frames(4);
        float before = TimeIn(Hero);
        Press(Hero);
        Idle(Hero, 1);
        Assert.Equal("Attack1", StateOf(Hero));
        // The time has gone on rising, so the early press did not start the blow again.
        Assert.True(TimeIn(Hero) > before);

        WaitUntilPast(Hero, "Attack1", 0.46f);
        Press(Hero);
        Idle(Hero, 3);
        Assert.Equal("Attack2", StateOf(Hero));
        WaitUntilPast(Hero, "Attack2", 0.46f);
        Press(Hero);
        Idle(Hero, 3);
        Assert.Equal("Attack3", StateOf(Hero));

        // Attack3 ends the combo: a late press neither chains nor restarts it, and it then runs
        // out into Locomotion.
        WaitUntilPast(Hero, "Attack3", 0.5f);
        Press(Hero);
        Idle(Hero, 3);
        Assert.Equal("Attack3", StateOf(Hero));
        Idle(Hero, 60);
        Assert.Equal("Locomotion", StateOf(Hero));
        Assert.False(Hero.Animator.GetBool("AttackMode"));
    }

    [Fact]
    public void ARequestWhileHurtIsRefused()
    {
        LoadArena(gap: 6f);
        Hero.Animator.SetBool("DamageReceiving", true);
        Press(Hero);
        Frames(3);
        Assert.NotEqual("Attack1", StateOf(Hero));
        Assert.True(Hero.Combat.DamageReceiving);
    }

    [Fact]
    public void AFullComboLandsTwoJabsAndAHookAndTheHookStaggersHard()
    {
        LoadArena();
        Press(Hero);
        string[] blows = ["Attack1", "Attack2"];
        foreach (var blow in blows)
        {
            WaitUntilPast(Hero, blow, 0.46f);
            Press(Hero);
        }

        // Watched for while the frames run, as the stagger may be over by the time the fight has
        // settled.
        bool heavy = Runtime.RunUntil(() => StateOf(Foe) == "Hurt2", 120);
        Idle(Hero, 60);
        Assert.True(heavy);
        // The three blows together take 40.
        Assert.Equal(60f, Foe.Health.currentHealth);
        Assert.Equal(100f, Hero.Health.currentHealth);
    }
}
