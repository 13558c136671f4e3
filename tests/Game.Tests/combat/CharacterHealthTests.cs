/*
 * Feeds damage records straight into CharacterHealth.Damage, so neither hit boxes nor attack
 * timing play a part. Health, the health bar, the flags and the events are read right after the
 * call, while the damage bar, the animator states and the end of the hit pause need frames to
 * pass. A hit that arrives during the victim's recovery is dropped, so tests that land several
 * hits wait longer than the 0.4 s which Blow sets by default. The arena gives each fighter 100
 * health and, unless told otherwise, a pair of bars.
 */
using Tarn;

namespace Brackwater.Game.Tests.Combat;

public class CharacterHealthTests : CombatTest
{
    [Fact]
    public void ThirtyPerHitShowsSeventyFortyTenThenTheFourthHitKills()
    {
        LoadArena();
        var deaths = 0;
        // A fresh event holds this listener alone, so the count comes from nothing else.
        Foe.Health.OnDead = new Brackwater.Engine.Events.SceneEvent();
        Foe.Health.OnDead.AddListener(() => deaths++);
        float[] shown = [0.7f, 0.4f, 0.1f];
        foreach (float expected in shown)
        {
            Foe.Health.Damage(Blow(Hero));
            Assert.Equal(expected, Foe.Health.HealthBar!.FillAmount, 4);
            Assert.False(Foe.Health.IsDead);
            // Outlasts the 0.4 s of recovery; without the wait the next hit would be refused.
            Seconds(0.5f);
        }

        Foe.Health.Damage(Blow(Hero));
        // Neither health nor bar is clamped at zero: 10 − 30 leaves −20, shown as −0.2.
        Assert.Equal(-20f, Foe.Health.currentHealth, 4);
        Assert.Equal(-0.2f, Foe.Health.HealthBar!.FillAmount, 4);
        Assert.True(Foe.Health.IsDead);
        Assert.True(Foe.Animator.GetBool("isdead"));
        Assert.Equal(1, deaths);
        // The isdead flag is set within the hit, but the state machine needs frames to move to the
        // Dead state.
        Frames(12);
        Assert.Equal("Dead", StateOf(Foe));
    }

    [Fact]
    public void TheDamageBarTrailsTheHealthBarAndCatchesUp()
    {
        LoadArena();
        var bar = Foe.Health.DamageBar!;
        Foe.Health.Damage(Blow(Hero, damage: 40f));
        Assert.Equal(0.6f, Foe.Health.HealthBar!.FillAmount, 4);
        // The waits add up from the hit: at 0.45 s the damage bar has not moved yet, at 1.0 s it
        // is on its way, and by 2.1 s it has landed on the health bar's 0.6.
        Seconds(0.45f);
        Assert.Equal(1f, bar.Value, 4);
        Seconds(0.55f);
        Assert.InRange(bar.Value, 0.61f, 0.99f);
        Seconds(1.1f);
        Assert.Equal(0.6f, bar.Value, 3);
    }

    [Fact]
    public void BarsShowHealthOverAHundredWhateverTheMaximum()
    {
        LoadArena();
        Foe.Health.MaxHealth = 200f;
        Foe.Health.currentHealth = 200f;
        Foe.Health.Damage(Blow(Hero, damage: 50f));
        // 150 health left is divided by 100, not by MaxHealth, so the bar reads 1.5 and not 0.75.
        Assert.Equal(1.5f, Foe.Health.HealthBar!.FillAmount, 4);
    }

    [Fact]
    public void AnAcceptedHitHurtsTurnsToTheAttackerShakesAndTellsItsListeners()
    {
        LoadArena();
        // Moves the attacker off the line the foe is looking along. Before the hit the foe's
        // forward and the direction to her give a dot product of about 0.74, so the 0.999 below
        // can be reached just by turning.
        Hero.Object.Transform.Position = new Vector3(1f, 0f, 0f);
        int damaged = 0;
        Foe.Health.OnDamage = new Brackwater.Engine.Events.SceneEvent();
        Foe.Health.OnDamage.AddListener(() => damaged++);
        // The impulse count belongs to the whole camera system, so the test compares it with its
        // value before the hit.
        int shakes = Impulses;

        Foe.Health.Damage(Blow(Hero));

        Assert.True(Foe.Animator.GetBool("DamageReceiving"));
        Assert.Equal(1, damaged);
        Assert.Equal(shakes + 1, Impulses);
        Assert.Same(Hero.Animator, Foe.Health.LastAttacker);
        var toHero = Vector3.Normalize(Hero.Position - Foe.Position);
        Assert.True(Vector3.Dot(Foe.Object.Transform.Forward, toHero) > 0.999f);
        Frames(3);
        Assert.Equal("Hurt", StateOf(Foe));
    }

    [Fact]
    public void AHitWhileRecoveringChangesNothingAndOneAfterCounts()
    {
        LoadArena();
        int damaged = 0;
        Foe.Health.OnDamage = new Brackwater.Engine.Events.SceneEvent();
        Foe.Health.OnDamage.AddListener(() => damaged++);
        Foe.Health.Damage(Blow(Hero, recover: 0.4f));
        Assert.True(Foe.Health.Recovering);
        Seconds(0.3f);
        // Lowered by hand, so that a refused hit which wrongly raised the flag again would be
        // noticed.
        Foe.Animator.SetBool("DamageReceiving", false);
        int shakes = Impulses;

        Foe.Health.Damage(Blow(Hero, recover: 0.4f));

        Assert.Equal(70f, Foe.Health.currentHealth);
        Assert.Equal(1, damaged);
        Assert.Equal(shakes, Impulses);
        Assert.False(Foe.Animator.GetBool("DamageReceiving"));

        // Brings the time since the first hit to 0.45 s, just past its 0.4 s of recovery. The
        // refused hit at 0.3 s has not prolonged it.
        Seconds(0.15f);
        Assert.False(Foe.Health.Recovering);
        Foe.Health.Damage(Blow(Hero, recover: 0.4f));
        Assert.Equal(40f, Foe.Health.currentHealth);
        Assert.Equal(2, damaged);
    }

    [Fact]
    public void TheHitPauseSlowsBothFightersForATenthOfASecond()
    {
        LoadArena();
        Foe.Health.Damage(Blow(Hero));
        Assert.Equal(CharacterHealth.HitPauseSpeed, Foe.Animator.speed);
        Assert.Equal(CharacterHealth.HitPauseSpeed, Hero.Animator.speed);
        // Four frames still fall inside the pause, and seven in all outlast it.
        Frames(4);
        Assert.Equal(CharacterHealth.HitPauseSpeed, Hero.Animator.speed);
        Frames(3);
        Assert.Equal(1f, Foe.Animator.speed);
        Assert.Equal(1f, Hero.Animator.speed);
    }

    public enum Interruption
    {
        VictimSwitchedOff,
        VictimDestroyed,
        GamePaused,
    }

    [Theory]
    [InlineData(Interruption.VictimSwitchedOff)]
    [InlineData(Interruption.VictimDestroyed)]
    [InlineData(Interruption.GamePaused)]
    public void AHitPauseCutShortStillGivesBothFightersTheirSpeedBack(Interruption cut)
    {
        LoadArena();
        Foe.Health.Damage(Blow(Hero));
        // Lets the pause get under way before it is cut short.
        Frames(1);
        switch (cut)
        {
            case Interruption.VictimSwitchedOff:
                Foe.Object.SetActive(false);
                break;
            case Interruption.VictimDestroyed:
                Objects.Destroy(Foe.Object);
                break;
            case Interruption.GamePaused:
                Time.TimeScale = 0f;
                break;
        }

        // Ten frames are more than the pause needs. The attacker must get her speed back even when
        // the victim is switched off or destroyed, and with TimeScale at 0 the pause has to end
        // although scaled time stands still.
        Frames(10);
        Assert.Equal(1f, Hero.Animator.speed);
        if (cut != Interruption.VictimDestroyed)
        {
            Assert.Equal(1f, Foe.Animator.speed);
        }

        // The pause works through the animators' speeds and must leave TimeScale alone, so a
        // paused game stays paused.
        Assert.Equal(cut == Interruption.GamePaused ? 0f : 1f, Time.TimeScale);
    }

    [Fact]
    public void RestartingTheLevelDuringAHitPauseLeavesTimeAndTheNewFightersAtFullSpeed()
    {
        LoadArena();
        Foe.Health.Damage(Blow(Hero));
        Load("Arena");
        // Hero and Foe still point at the fighters of the scene just replaced, so the new ones are
        // looked up by name.
        var hero = Of(Objects.FindByName("Heroine")!);
        var foe = Of(Objects.FindByName("Brawler")!);
        Frames(10);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, hero.Animator.speed);
        Assert.Equal(1f, foe.Animator.speed);
        Assert.Equal(100f, foe.Health.currentHealth);
    }

    /// <summary>
    /// Death comes at or below the minimum. From 120 health, 110 damage leaves 10 and kills when
    /// the minimum is 10, while 109 leaves 11 and does not.
    /// </summary>
    [Theory]
    [InlineData(120f, 0f, true)]
    [InlineData(110f, 10f, true)]
    [InlineData(109f, 10f, false)]
    [InlineData(119f, 0f, false)]
    public void HealthReachingTheMinimumKills(float damage, float minimum, bool dies)
    {
        LoadArena();
        Foe.Health.MinHealth = minimum;
        Foe.Health.currentHealth = 120f;
        Foe.Health.Damage(Blow(Hero, damage: damage));
        Assert.Equal(dies, Foe.Health.IsDead);
    }

    [Fact]
    public void DeathComesOnceAndLaterHitsAreIgnored()
    {
        LoadArena();
        int deaths = 0, damaged = 0;
        Foe.Health.OnDead = new Brackwater.Engine.Events.SceneEvent();
        Foe.Health.OnDead.AddListener(() => deaths++);
        Foe.Health.OnDamage = new Brackwater.Engine.Events.SceneEvent();
        Foe.Health.OnDamage.AddListener(() => damaged++);
        Foe.Health.Damage(Blow(Hero, damage: 150f));
        // Waits out the recovery, so that the second hit can be refused for no reason but death.
        Seconds(1f);
        Foe.Health.Damage(Blow(Hero, damage: 150f));
        Seconds(1f);
        Assert.Equal(1, deaths);
        Assert.Equal(1, damaged);
        Assert.Equal(-50f, Foe.Health.currentHealth);
        Assert.Equal("Dead", StateOf(Foe));
    }

    [Fact]
    public void WithoutAHealthBarHealthGoesNegativeAndTheFighterLives()
    {
        LoadArena(bars: false);
        for (int i = 0; i < 5; i++)
        {
            Foe.Health.Damage(Blow(Hero, damage: 40f));
            Seconds(0.5f);
        }

        // Five hits of 40 take 100 down to −100. Death depends on a health bar being assigned, so
        // neither IsDead nor the animator flag is set here.
        Assert.Equal(-100f, Foe.Health.currentHealth);
        Assert.False(Foe.Health.IsDead);
        Assert.False(Foe.Animator.GetBool("isdead"));
    }

    [Fact]
    public void AnAcceptedHitAndItsAftermathAllocateNothing()
    {
        LoadArena();
        var blow = Blow(Hero, damage: 10f);
        // A first hit with its full aftermath runs unmeasured, so one-time allocations are over
        // before counting starts. The record is reused because Blow itself allocates.
        Foe.Health.Damage(blow);
        Seconds(2f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Foe.Health.Damage(blow);
        Seconds(2f);
        // Taken before the assertions, whose own allocations would otherwise be counted.
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(80f, Foe.Health.currentHealth);
        Assert.Equal(0.8f, Foe.Health.DamageBar!.Value, 3);
        Assert.Equal(0L, spent);
    }
}
