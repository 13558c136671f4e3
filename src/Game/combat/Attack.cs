using Brackwater.Engine.Animation;
using Brackwater.Engine.Physics;

/// <summary>
/// Logic of one attack state: keeps the attack flags raised while it plays, opens the fighter's
/// hit box inside its window, chains to the next attack of the combo on a late enough request,
/// and pushes the body during its push window.
/// </summary>
public sealed class Attack : StateBehaviour
{
    public const float ComboFadeTime = 0.1f;
    public const float FreezeFrom = 0.1f;
    public const float FreezeUntil = 0.85f;

    private static readonly int AttackModeId = Animator.StringToHash("AttackMode");
    private static readonly int IsAttackingId = Animator.StringToHash("IsAttacking");
    private static readonly int FreezeRotationId = Animator.StringToHash("FreezeRotation");
    private static readonly int IsDeadId = Animator.StringToHash("isdead");

    /// <summary>Normalised time in which the hit box is open (both ends excluded).</summary>
    public MinMax AttackRange = new(0f, 1f);

    /// <summary>Normalised time after which a request chains to <see cref="NextAttack"/>.</summary>
    public float NextAttackTime;

    /// <summary>The next state of the combo; empty for the last blow.</summary>
    public string NextAttack = string.Empty;

    public HitData hitData = new();

    /// <summary>Normalised time in which the push is applied (both ends excluded).</summary>
    public MinMax Range = new(0f, 1f);

    public ForceMode m_ForceMode = ForceMode.Force;

    /// <summary>The push, in the fighter's own axes.</summary>
    public Vector3 Direction;

    private bool isAttacking;
    private bool FreezeRotation;
    private bool ToNext;
    private Rigidbody? m_Rigidbody;
    private CombatMechanics? m_CombatMechanics;

    /// <summary>Whether this state has already used its one chance to chain.</summary>
    public bool Chained => ToNext;

    public bool WindowOpen => isAttacking;

    public bool RotationFrozen => FreezeRotation;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        m_CombatMechanics = animator.GetComponent<CombatMechanics>();
        m_Rigidbody = animator.GetComponent<Rigidbody>();

        // The window's length in normalised time is read as seconds on purpose: a longer active
        // window leaves its victim untouchable for longer.
        float window = hitData.overrideRecoverTime ? hitData.RecoveTimeOverride : AttackRange.max - AttackRange.min;
        hitData.RecoverTime = hitData.HitPause + window;
        hitData.Enemy = animator;
        var box = m_CombatMechanics?.m_HitBox;
        if (box.IsAlive())
        {
            box.hitData = hitData;
        }

        ToNext = false;
        animator.SetBool(AttackModeId, true);
        animator.SetBool(IsAttackingId, true);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        animator.SetBool(AttackModeId, true);
        animator.SetBool(IsAttackingId, true);

        float t = stateInfo.normalizedTime;

        // A fighter killed mid-swing fades out of this state over a few frames; the fist must
        // not strike during that fade.
        isAttacking = t > AttackRange.min && t < AttackRange.max && !animator.GetBool(IsDeadId);
        FreezeRotation = t > FreezeFrom && t < FreezeUntil;
        var box = m_CombatMechanics?.m_HitBox;
        if (box.IsAlive())
        {
            if (isAttacking)
            {
                box.startCheckingCollision();
            }
            else
            {
                box.stopCheckingCollision();
            }
        }

        animator.SetBool(IsAttackingId, isAttacking);
        animator.SetBool(FreezeRotationId, FreezeRotation);

        var combat = m_CombatMechanics;
        if (combat is not null && combat.AttackInput && t > NextAttackTime && !ToNext)
        {
            if (NextAttack.Length > 0)
            {
                animator.CrossFadeInFixedTime(NextAttack, ComboFadeTime);
                combat.PlayerRotationTowardsEnemy();
            }

            ToNext = true;
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var box = m_CombatMechanics?.m_HitBox;
        if (box.IsAlive())
        {
            box.stopCheckingCollision();
        }

        animator.SetBool(AttackModeId, false);
        animator.SetBool(IsAttackingId, false);
    }

    public override void OnStateMove(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        float t = stateInfo.normalizedTime;
        var body = m_Rigidbody;
        if (body is not null && t > Range.min && t < Range.max)
        {
            body.AddForce(Vector3.Transform(Direction, body.Rotation), m_ForceMode);
        }
    }
}
