/*
 * Tests the check that reads a fighting controller's attack states and names each next attack or
 * hurt animation that points to a missing state. Broken supplies a faulty controller, which is
 * first inspected directly and later put on a live fighter; the controllers of the arena's own
 * fighters must come through without a complaint.
 */
using Brackwater.Engine.Animation;

namespace Brackwater.Game.Tests.Combat;

public class CombatContentCheckTests : CombatTest
{
    /// <summary>
    /// Both faults sit on Attack1, since neither Attack9 nor Wince is a state here. Attack2 is
    /// sound: it sets no next attack, and its hurt animation, Idle, exists. No transitions are
    /// added, so nothing leads out of a state by itself.
    /// </summary>
    private static AnimatorController Broken()
    {
        var c = new AnimatorController("Broken");
        foreach (var name in new[] { "AttackMode", "IsAttacking", "FreezeRotation", "DamageReceiving", "isdead" })
        {
            c.AddBool(name);
        }

        var idle = c.BaseLayer.AddState("Idle");
        c.BaseLayer.DefaultState = idle;
        var first = c.BaseLayer.AddState("Attack1").AddBehaviour<Attack>();
        first.NextAttack = "Attack9";
        first.hitData.DamageAnimation = "Wince";
        var last = c.BaseLayer.AddState("Attack2").AddBehaviour<Attack>();
        last.hitData.DamageAnimation = "Idle";
        return c;
    }

    [Fact]
    public void CombosAndHurtStatesThatLeadNowhereAreNamed()
    {
        var problems = CombatContentCheck.Problems(Broken());
        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.Contains("'Attack1'", StringComparison.Ordinal) && p.Contains("'Attack9'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("'Attack1'", StringComparison.Ordinal) && p.Contains("'Wince'", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCastsFightingControllersAreSound()
    {
        LoadArena();
        Assert.Empty(CombatContentCheck.Problems(Hero.Animator.controller!));
        Assert.Empty(CombatContentCheck.Problems(Foe.Animator.controller!));
        // Loading the arena must not have logged a warning either.
        Assert.DoesNotContain(Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal));
    }

    [Fact]
    public void AFighterWithABrokenComboIsReportedOnceWithItsPathAndStillFights()
    {
        LoadArena(gap: 1f);
        Hero.Animator.controller = Broken();
        Hero.Animator.Rebind();
        CombatContentCheck.Report(Hero.Combat, Hero.Animator);
        // One line for each of the two problems, both starting with the fighter's path.
        Assert.Equal(2, Lines.Count(l => l.StartsWith("warning: 'Heroine':", StringComparison.Ordinal)));

        // The chain to the missing state is asked for and simply does not happen.
        Press(Hero);
        Frames(10);
        Press(Hero);
        Frames(30);
        // With the chain going nowhere and no transition out, the fighter is still in Attack1
        // after 40 frames.
        Assert.Equal("Attack1", Hero.Animator.GetCurrentAnimatorStateInfo(0).Name);
    }
}
