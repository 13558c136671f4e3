using Brackwater.Engine.Animation;
using Brackwater.Engine.Physics;

/// <summary>
/// Fits out the cast's fighting controllers: each attack state gets its attack logic (active
/// window, combo link, damage record, push), and the combo closes with a hook. Every controller
/// with the combat states is fitted as it is made.
/// </summary>
public static class FightStates
{
    public const string LightHurt = "Hurt";
    public const string HeavyHurt = "Hurt2";

    /// <summary>The three blows of the combo, as the attack logic of states "Attack1" … "Attack3".</summary>
    public static AnimatorController Equip(AnimatorController c)
    {
        // Two jabs and a hook. Each window brackets its clip's impact frame; a request after the
        // middle of a blow chains the next one. The jabs give a short recovery so the second jab
        // of a combo lands; the hook gives the full one and the heavy reaction.
        Blow(c, "Attack1", new MinMax(0.28f, 0.58f), 0.45f, "Attack2", 10f, LightHurt, 0.15f);
        Blow(c, "Attack2", new MinMax(0.28f, 0.58f), 0.45f, "Attack3", 10f, LightHurt, 0.15f);
        var finisher = Blow(c, "Attack3", new MinMax(0.4f, 0.62f), 0f, string.Empty, 20f, HeavyHurt, -1f);
        if (finisher is not null)
        {
            finisher.Motion = FightClips.Hook3;
        }

        return c;
    }

    private static AnimatorState? Blow(AnimatorController c, string state, MinMax window, float chainAfter, string next, float damage, string hurt, float recoverOverride)
    {
        var s = c.FindState(state);
        if (s is null)
        {
            return null;
        }

        var attack = s.AddBehaviour<Attack>();
        attack.AttackRange = window;
        attack.NextAttackTime = chainAfter;
        attack.NextAttack = next;
        attack.hitData = new HitData
        {
            Damage = damage,
            DamageAnimation = hurt,
            overrideRecoverTime = recoverOverride >= 0f,
            RecoveTimeOverride = MathF.Max(0f, recoverOverride),
        };

        // A step into the blow while the fist travels.
        attack.Range = new MinMax(window.min - 0.1f, window.min + 0.1f);
        attack.m_ForceMode = ForceMode.Acceleration;
        attack.Direction = new Vector3(0f, 0f, 4f);
        return s;
    }
}
