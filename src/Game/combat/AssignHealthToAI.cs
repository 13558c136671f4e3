using Brackwater.Engine.UI;

/// <summary>Gives an opponent's health a pair of HUD bars, filled, when a scene event says so.</summary>
public sealed class AssignHealthToAI : Component
{
    public Slider? DamageBar;
    public Image? HealthBar;
    public Tarn.CharacterHealth? AI;

    public void Assign()
    {
        if (DamageBar.IsAlive())
        {
            DamageBar.Value = 1f;
        }

        if (HealthBar.IsAlive())
        {
            HealthBar.FillAmount = 1f;
        }

        if (AI.IsAlive())
        {
            AI.DamageBar = DamageBar;
            AI.HealthBar = HealthBar;
        }
    }
}
