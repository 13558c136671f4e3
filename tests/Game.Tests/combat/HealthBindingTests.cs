/*
 * Covers the two components that give HUD bars to a fighter's health, one for an opponent and one
 * for the player. The first two tests load the arena without bars, so the fighter has none until
 * Assign is called, and then land a hit to show that the health now drives them. The last one uses
 * the arena's own bars and resets a dead hero.
 */
using Brackwater.Engine.UI;

namespace Brackwater.Game.Tests.Combat;

public class HealthBindingTests : CombatTest
{
    /// <summary>
    /// Both bars start at the same part-filled value, so a test can tell whether Assign refilled
    /// them or left them alone.
    /// </summary>
    private (Slider Damage, Image Health) HudBars(float shown)
    {
        var bars = new SceneObject("HudBars");
        var damage = bars.AddComponent<Slider>();
        var health = new SceneObject("HudFill").AddComponent<Image>();
        damage.Value = shown;
        health.FillAmount = shown;
        return (damage, health);
    }

    [Fact]
    public void AssigningBarsToAnOpponentFillsThemAndTheNextHitMovesThem()
    {
        LoadArena(bars: false);
        var (damage, health) = HudBars(0.2f);
        var binder = new SceneObject("FoeBars").AddComponent<AssignHealthToAI>();
        binder.DamageBar = damage;
        binder.HealthBar = health;
        binder.AI = Foe.Health;

        binder.Assign();
        Assert.Equal(1f, damage.Value);
        Assert.Equal(1f, health.FillAmount);

        Foe.Health.Damage(Blow(Hero, damage: 25f));
        Assert.Equal(0.75f, health.FillAmount, 4);
        Seconds(2f);
        Assert.Equal(0.75f, damage.Value, 3);
    }

    [Fact]
    public void AssigningBarsToThePlayerKeepsWhatTheyShowAndResetRefillsHealthAndBars()
    {
        LoadArena(bars: false);
        var (damage, health) = HudBars(0.4f);
        var binder = new SceneObject("HeroBars").AddComponent<AssignHealthToPlayer>();
        binder.DamageBar = damage;
        binder.HealthBar = health;

        binder.Assign();
        Assert.Same(health, Hero.Health.HealthBar);
        Assert.Same(damage, Hero.Health.DamageBar);
        // Assign leaves the bar at 0.4 although her health is 100; the player's bars are not
        // refreshed until something changes.
        Assert.Equal(0.4f, health.FillAmount);

        Hero.Health.Damage(Blow(Foe, damage: 30f));
        // The hit writes 70 / 100 outright. Taking 0.3 off the 0.4 shown would have given 0.1.
        Assert.Equal(0.7f, health.FillAmount, 4);
        binder.ResetHealth();
        Assert.Equal(100f, Hero.Health.currentHealth);
        Assert.Equal(1f, health.FillAmount);
        Assert.Equal(1f, damage.Value);
    }

    [Fact]
    public void ResetAfterDeathRefillsButTheDeathStays()
    {
        LoadArena();
        var binder = new SceneObject("HeroBars").AddComponent<AssignHealthToPlayer>();
        binder.HealthBar = Hero.Health.HealthBar;
        binder.DamageBar = Hero.Health.DamageBar;
        Hero.Health.Damage(Blow(Foe, damage: 120f));
        Assert.True(Hero.Health.IsDead);
        binder.ResetHealth();
        Assert.Equal(100f, Hero.Health.currentHealth);
        // ResetHealth restores the number but does not revive: IsDead stays set.
        Assert.True(Hero.Health.IsDead);
    }
}
