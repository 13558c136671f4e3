/*
 * Drives an attack state by calling its enter, update, move and exit handlers directly with
 * hand-made state infos, so each test picks the exact normalised time it needs instead of waiting
 * for frames to reach it. The Attack objects are built here and not taken from the controller, so
 * OnStateEnter has to run first: it hands the record to the hit box and raises the flags that
 * later calls are checked against. Results are read from the fighter's hit box and animator right
 * after the call. Frames and physics steps run just where a transition or a velocity is the
 * result.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Physics;

namespace Brackwater.Game.Tests.Combat;

/// <summary>The attack state's logic driven at chosen points of normalised time.</summary>
public class AttackStateTests : CombatTest
{
    private static AnimatorStateInfo At(Fighter f, string state, float t) =>
        new(f.Animator.controller!.FindState(state), t, 0.55f, 1f, 1f);

    /// <summary>
    /// Enters the blow at time 0, so the attack window and chain settings must be given here,
    /// before any update. Leaving next empty makes a blow with no follow-up.
    /// </summary>
    private static Attack Entered(Fighter f, MinMax window, float chainAfter = 0f, string next = "")
    {
        var attack = new Attack { AttackRange = window, NextAttackTime = chainAfter, NextAttack = next };
        attack.hitData.Damage = 10f;
        attack.OnStateEnter(f.Animator, At(f, "Attack1", 0f), 0);
        return attack;
    }

    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.3f, false)]
    [InlineData(0.31f, true)]
    [InlineData(0.59f, true)]
    [InlineData(0.6f, false)]
    [InlineData(0.8f, false)]
    public void TheHitBoxIsOpenOnlyStrictlyInsideTheWindow(float t, bool open)
    {
        LoadArena();
        var attack = Entered(Hero, new MinMax(0.3f, 0.6f));
        attack.OnStateUpdate(Hero.Animator, At(Hero, "Attack1", t), 0);
        // Compared with Closed and not with Open, because an armed box that already overlaps the
        // foe reports Colliding.
        Assert.Equal(open, Hero.Box.State != HitBox.ColliderState.Closed);
        // Entering has already raised IsAttacking, so outside the window the update itself must
        // lower it: at 0.3 and 0.6, the edges themselves, it is down.
        Assert.Equal(open, Hero.Animator.GetBool("IsAttacking"));
        Assert.True(Hero.Animator.GetBool("AttackMode"));
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    [InlineData(0.84f, true)]
    [InlineData(0.85f, false)]
    public void RotationIsFrozenThroughTheMiddleOfTheBlow(float t, bool frozen)
    {
        LoadArena();
        var attack = Entered(Hero, new MinMax(0.3f, 0.6f));
        // The freeze has limits of its own, apart from the 0.3 to 0.6 window: 0.11 and 0.84 lie
        // outside the window and are still frozen, while 0.1 and 0.85 are already free.
        attack.OnStateUpdate(Hero.Animator, At(Hero, "Attack1", t), 0);
        Assert.Equal(frozen, Hero.Animator.GetBool("FreezeRotation"));
    }

    [Theory]
    [InlineData(false, 0f, 0.4f)]
    [InlineData(true, 0.25f, 0.35f)]
    [InlineData(true, 0f, 0.1f)]
    public void EnteringSetsTheVictimsRecoveryAndHandsTheRecordToTheHitBox(bool overridden, float overrideTime, float expected)
    {
        LoadArena();
        var attack = new Attack { AttackRange = new MinMax(0.3f, 0.6f) };
        attack.hitData.overrideRecoverTime = overridden;
        attack.hitData.RecoveTimeOverride = overrideTime;
        attack.OnStateEnter(Hero.Animator, At(Hero, "Attack1", 0f), 0);
        // Without the override the recovery is 0.4. With it, 0.1 is added to the given time: 0.25
        // becomes 0.35, and 0 still leaves 0.1.
        Assert.Equal(expected, attack.hitData.RecoverTime, 4);
        Assert.Same(Hero.Animator, attack.hitData.Enemy);
        // The box holds the same record object, not a copy, so a later change to the attack's
        // record reaches the box too.
        Assert.Same(attack.hitData, Hero.Box.hitData);
        Assert.True(Hero.Animator.GetBool("AttackMode"));
        Assert.True(Hero.Animator.GetBool("IsAttacking"));
    }

    [Fact]
    public void ARequestExactlyAtTheChainTimeWaitsAndOneJustAfterChainsOnce()
    {
        LoadArena();
        var attack = Entered(Hero, new MinMax(0.3f, 0.6f), chainAfter: 0.5f, next: "Attack2");
        Hero.Combat.AttackInput = true;
        // The request stays raised through both updates. At 0.5 the chain time is reached but not
        // passed, so nothing is taken; at 0.51 the same request is.
        attack.OnStateUpdate(Hero.Animator, At(Hero, "Attack1", 0.5f), 0);
        Assert.False(attack.Chained);
        attack.OnStateUpdate(Hero.Animator, At(Hero, "Attack1", 0.51f), 0);
        Assert.True(attack.Chained);
        // Lowered before real frames run, so that they play out the chain already asked for and
        // see no new request.
        Hero.Combat.AttackInput = false;
        Frames(2);
        Assert.Equal("Attack2", StateOf(Hero));
    }

    [Fact]
    public void TheLastBlowSwallowsLateRequestsAndChainsNowhere()
    {
        LoadArena();
        var attack = Entered(Hero, new MinMax(0.3f, 0.6f), chainAfter: 0.2f);
        Hero.Combat.AttackInput = true;
        attack.OnStateUpdate(Hero.Animator, At(Hero, "Attack1", 0.7f), 0);
        Hero.Combat.AttackInput = false;
        // Chained turns true even with no next attack: the request is used up, but no transition
        // starts.
        Assert.True(attack.Chained);
        Assert.False(Hero.Animator.IsInTransition(0));
    }

    [Fact]
    public void LeavingTheStateClosesTheBoxAndLowersTheFlags()
    {
        LoadArena();
        var attack = Entered(Hero, new MinMax(0.3f, 0.6f));
        attack.OnStateUpdate(Hero.Animator, At(Hero, "Attack1", 0.4f), 0);
        // Makes sure the box was open beforehand, so that the closing seen below is the work of
        // OnStateExit.
        Assert.NotEqual(HitBox.ColliderState.Closed, Hero.Box.State);
        attack.OnStateExit(Hero.Animator, At(Hero, "Attack1", 0.45f), 0);
        Assert.Equal(HitBox.ColliderState.Closed, Hero.Box.State);
        Assert.False(Hero.Animator.GetBool("AttackMode"));
        Assert.False(Hero.Animator.GetBool("IsAttacking"));
    }

    [Fact]
    public void AFighterKilledMidSwingStrikesNoMore()
    {
        LoadArena();
        var attack = Entered(Hero, new MinMax(0.3f, 0.6f));
        attack.OnStateUpdate(Hero.Animator, At(Hero, "Attack1", 0.35f), 0);
        Hero.Health.Damage(Blow(Foe, damage: 200f));
        // 0.4 lies inside the window, so a living fighter's box would stay open here; 200 damage
        // against 100 health has killed her.
        attack.OnStateUpdate(Hero.Animator, At(Hero, "Attack1", 0.4f), 0);
        Assert.Equal(HitBox.ColliderState.Closed, Hero.Box.State);
    }

    /// <summary>
    /// The expected gains follow from a push of 10, a mass of 2 and one step of 0.02 s: Force gives
    /// 10 × 0.02 / 2 = 0.1, Acceleration 10 × 0.02 = 0.2, Impulse 10 / 2 = 5 and VelocityChange the
    /// full 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ThePushGoesAlongTheFightersOwnAxesInTheChosenMode(ForceMode mode, float gained)
    {
        LoadArena(gap: 6f);
        var o = new SceneObject("Floating");
        o.Transform.Position = new Vector3(10f, 5f, 10f);
        // A quarter turn makes the fighter's own +z point along world +x, so a push along local z
        // must show up in Velocity.X and leave Z at zero.
        o.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        var animator = o.AddComponent<Animator>();
        animator.controller = Hero.Animator.controller;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 2f;
        body.UseGravity = false;
        o.AddComponent<CombatMechanics>();
        var attack = new Attack { Range = new MinMax(0.2f, 0.4f), m_ForceMode = mode, Direction = new Vector3(0f, 0f, 10f) };
        var state = animator.controller!.FindState("Attack1");
        attack.OnStateEnter(animator, new AnimatorStateInfo(state, 0f, 1f, 1f, 1f), 0);
        Frames(2);
        // Clears whatever the two settling frames added, so the speeds read below come from the
        // push alone.
        body.Velocity = Vector3.Zero;

        // 0.2 is the very start of the range and gives no push; the range is open at that end,
        // like the attack window.
        attack.OnStateMove(animator, new AnimatorStateInfo(state, 0.2f, 1f, 1f, 1f), 0);
        Runtime.Step(0.02f);
        Assert.Equal(Vector3.Zero, body.Velocity);

        attack.OnStateMove(animator, new AnimatorStateInfo(state, 0.3f, 1f, 1f, 1f), 0);
        Runtime.Step(0.02f);
        Assert.Equal(gained, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Z, 3);
    }
}
