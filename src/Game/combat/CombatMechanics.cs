using Brackwater.Engine.Animation;
using Brackwater.Engine.Physics;
using Tarn;

/// <summary>
/// A fighter's attack request: refused while an attack or a hurt state runs, otherwise the
/// fighter turns to the nearest enemy and starts the first attack of the combo. The attack
/// states themselves (<see cref="Attack"/>) open the hit box and chain the combo.
/// </summary>
public sealed class CombatMechanics : Component
{
    public const float FadeTime = 0.1f;
    public const string FirstAttack = "Attack1";

    private const int MaxEnemies = 32;

    private static readonly int AttackModeId = Animator.StringToHash("AttackMode");
    private static readonly int IsAttackingId = Animator.StringToHash("IsAttacking");
    private static readonly int DamageReceivingId = Animator.StringToHash("DamageReceiving");
    private static readonly int Attack1State = Animator.StringToHash(FirstAttack);

    /// <summary>The fighter's striking volume, opened by the attack states.</summary>
    public HitBox? m_HitBox;

    /// <summary>The attack request of this frame (player input or the AI).</summary>
    [RuntimeOnly]
    public bool AttackInput;

    [RuntimeOnly]
    public bool AttackMode;

    [RuntimeOnly]
    public bool isAttacking;

    [RuntimeOnly]
    public bool DamageReceiving;

    /// <summary>Radius of the nearest-enemy search.</summary>
    public float ShpereRadius = 5f;

    /// <summary>Layers searched for enemies.</summary>
    public int layerMask;

    private Animator? m_Animator;
    private Vector3 Origin;

    // Reused by every search so an attack allocates nothing.
    private readonly Collider?[] _found = new Collider?[MaxEnemies];

    public Vector3 LastSearchOrigin => Origin;

    protected override void OnStart()
    {
        m_Animator = GetComponent<Animator>();
        CombatContentCheck.Report(this, m_Animator);
    }

    /// <summary>Called every frame by the driver; starts "Attack1" when asked and nothing blocks it.</summary>
    public void Attack()
    {
        m_Animator ??= GetComponent<Animator>();
        var a = m_Animator;
        if (a is null)
        {
            return;
        }

        AttackMode = a.GetBool(AttackModeId);
        isAttacking = a.GetBool(IsAttackingId);
        DamageReceiving = a.GetBool(DamageReceivingId);
        if (AttackInput && !AttackMode && !isAttacking && !DamageReceiving)
        {
            PlayerRotationTowardsEnemy();
            a.CrossFadeInFixedTime(Attack1State, FadeTime);
        }
    }

    /// <summary>Turns the fighter about the vertical at once toward the nearest enemy within <see cref="ShpereRadius"/>.</summary>
    public void PlayerRotationTowardsEnemy()
    {
        Origin = Transform.Position;
        int n = Physics.OverlapSphere(Origin, ShpereRadius, _found!, layerMask, QueryTriggerInteraction.Ignore);
        if (n == 0)
        {
            return;
        }

        // The fighter's own body may sit on a searched layer; facing oneself means nothing.
        for (int i = 0; i < n; i++)
        {
            if (_found[i] is { } c && ReferenceEquals(c.Object, Object))
            {
                _found[i] = null;
            }
        }

        var target = TarnMethods.GetClosestTranfrom(_found, Transform);
        Array.Clear(_found);
        if (target is not null)
        {
            TarnMethods.LookAt(target.Position, Transform);
        }
    }

    /// <summary>Hands the hit box another damage record (scene events).</summary>
    public void InitHitBox(HitData Data)
    {
        if (m_HitBox.IsAlive())
        {
            m_HitBox.hitData = Data;
        }
    }
}
