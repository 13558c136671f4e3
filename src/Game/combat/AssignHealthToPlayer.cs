using Brackwater.Engine.UI;
using Tarn;

/// <summary>Binds the player's health to a pair of HUD bars, and refills both for a fresh fight.</summary>
public sealed class AssignHealthToPlayer : Component
{
    public Slider? DamageBar;
    public Image? HealthBar;

    /// <summary>The bars keep what they show; only the binding changes.</summary>
    public void Assign()
    {
        var health = PlayerHealth();
        if (health is not null)
        {
            health.DamageBar = DamageBar;
            health.HealthBar = HealthBar;
        }
    }

    /// <summary>Full bars and full health; a death already suffered stays on record.</summary>
    public void ResetHealth()
    {
        if (DamageBar.IsAlive())
        {
            DamageBar.Value = 1f;
        }

        if (HealthBar.IsAlive())
        {
            HealthBar.FillAmount = 1f;
        }

        var health = PlayerHealth();
        if (health is not null)
        {
            health.currentHealth = CharacterHealth.BarScale;
        }
    }

    private static CharacterHealth? PlayerHealth()
    {
        var player = GameManager.Instance?.Player;
        return player.IsAlive() ? player.GetComponent<CharacterHealth>() : null;
    }
}
