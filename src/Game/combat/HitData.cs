using Brackwater.Engine.Animation;

/// <summary>
/// The damage record of one attack. The attack state owns it and fills in the attacker and the
/// recovery time on entry; the attacker's hit box hands the same instance to every victim.
/// </summary>
public sealed class HitData
{
    public const float DefaultHitPause = 0.1f;

    /// <summary>Health removed per accepted hit.</summary>
    public float Damage;

    /// <summary>The attacker: where the victim turns to, and the second state machine slowed by the hit pause.</summary>
    [RuntimeOnly]
    public Animator? Enemy;

    /// <summary>The state the victim cross-fades to when hit.</summary>
    public string DamageAnimation = string.Empty;

    /// <summary>Seconds the victim ignores further hits.</summary>
    public float RecoverTime;

    /// <summary>Take <see cref="RecoveTimeOverride"/> as the recovery instead of the attack window's length.</summary>
    public bool overrideRecoverTime;

    public float RecoveTimeOverride;

    private float hitPause = DefaultHitPause;

    /// <summary>Seconds both fighters play at half speed after a hit; fixed, not a designer's choice.</summary>
    public float HitPause => hitPause;
}
