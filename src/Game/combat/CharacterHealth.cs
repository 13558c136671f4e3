using Brackwater.Engine.Animation;
using Brackwater.Engine.Events;
using Brackwater.Engine.Tween;
using Brackwater.Engine.UI;

namespace Tarn;

/// <summary>
/// A fighter's health: an accepted hit costs health, plays the hurt state, turns the fighter to
/// the attacker, grants a short invulnerability, slows both fighters for a moment, shakes the
/// camera and moves the bars; running out of health with a bar assigned is death, once.
/// </summary>
public sealed class CharacterHealth : Component, IDamageAble
{
    public const float HurtFadeTime = 0.1f;

    /// <summary>Playback speed of both fighters during the hit pause.</summary>
    public const float HitPauseSpeed = 0.5f;

    /// <summary>The bars show health against this fixed scale, whatever <see cref="MaxHealth"/> is.</summary>
    public const float BarScale = 100f;

    public const float DamageBarDelay = 0.5f;

    // Hits land at most every hit pause plus a window apart; a few pending bar moves cover any fight.
    private const int PendingBarUpdates = 8;
    public const float DamageBarTweenTime = 1f;

    private static readonly int DamageReceivingId = Animator.StringToHash("DamageReceiving");
    private static readonly int IsDeadId = Animator.StringToHash("isdead");
    private static readonly int DeadState = Animator.StringToHash("Dead");

    public float MaxHealth = 100f;
    public float MinHealth;
    public bool IsPlayer;
    public SceneEvent? OnDead;
    public SceneEvent? OnDamage;

    [RuntimeOnly]
    public float currentHealth;

    /// <summary>The lagging bar that catches up after a hit.</summary>
    public Slider? DamageBar;

    /// <summary>The bar that drops at once.</summary>
    public Image? HealthBar;

    [RuntimeOnly]
    public bool IsDead;

    [RuntimeOnly]
    public bool Recovering;

    private Animator? m_Animator;
    private Animator? _lastAttacker;

    // The state machines the running hit pause has slowed, so the pause can always be undone,
    // also when this fighter is switched off or unloaded before the pause ends.
    private Animator? _pausedSelf;
    private Animator? _pausedEnemy;
    private bool _pausing;

    // Plain clocks instead of timed routines, so that a hit allocates nothing.
    private float _recoverUntil;
    private float _pauseUntilReal;
    private readonly float[] _barDue = new float[PendingBarUpdates];
    private int _barsPending;

    /// <summary>The attacker of the last accepted hit.</summary>
    public Animator? LastAttacker => _lastAttacker;

    protected override void OnCreated() => currentHealth = MaxHealth;

    protected override void OnStart()
    {
        m_Animator = GetComponent<Animator>();
        currentHealth = MaxHealth;
    }

    protected override void OnFrame()
    {
        if (_pausing && Time.UnscaledNow >= _pauseUntilReal)
        {
            EndHitPause();
        }

        if (Recovering && Time.Now >= _recoverUntil)
        {
            Recovering = false;
        }

        if (_barsPending > 0 && Time.Now >= _barDue[0])
        {
            for (int i = 1; i < _barsPending; i++)
            {
                _barDue[i - 1] = _barDue[i];
            }

            _barsPending--;
            AnimateHealth();
        }
    }

    protected override void OnDisabled()
    {
        EndHitPause();

        // Its clock stopped with the object; a fighter woken again must not stay untouchable
        // for good, nor see bar moves that were due while it slept.
        Recovering = false;
        _barsPending = 0;
    }

    protected override void OnDestroyed() => EndHitPause();

    public void Damage(HitData Data)
    {
        if (IsDead || Recovering)
        {
            return;
        }

        m_Animator ??= GetComponent<Animator>();
        var animator = m_Animator;
        if (animator is not null)
        {
            animator.SetBool(DamageReceivingId, true);
            if (Data.DamageAnimation.Length > 0)
            {
                animator.CrossFadeInFixedTime(Data.DamageAnimation, HurtFadeTime);
            }
        }

        HealthLose(Data.Damage);

        var enemy = Data.Enemy;
        if (enemy.IsAlive())
        {
            TarnMethods.LookAt(enemy.Transform.Position, Transform);
        }

        Recovering = true;
        _recoverUntil = Time.Now + Data.RecoverTime;

        BeginHitPause(animator, enemy, Data.HitPause);

        var shaker = CameraManager.Instance?.DefaultCameraShaker;
        if (shaker.IsAlive())
        {
            shaker.GenerateImpulse();
        }

        _lastAttacker = enemy;
        if (OnDamage is { IsEmpty: false })
        {
            OnDamage.Invoke();
        }
    }

    /// <summary>Sets the immediate bar now and the lagging bar a little later.</summary>
    public void ReduceHealth()
    {
        if (HealthBar.IsAlive())
        {
            HealthBar.FillAmount = currentHealth / BarScale;
        }

        if (_barsPending < PendingBarUpdates)
        {
            _barDue[_barsPending++] = Time.Now + DamageBarDelay;
        }
    }

    /// <summary>Eases the lagging bar to the current health.</summary>
    public void AnimateHealth()
    {
        if (DamageBar.IsAlive())
        {
            Tweens.Value(DamageBar, currentHealth / BarScale, DamageBarTweenTime);
        }
    }

    private void HealthLose(float Dmg)
    {
        currentHealth -= Dmg;
        if (HealthBar.IsAlive() && currentHealth <= MinHealth)
        {
            Die();
        }

        ReduceHealth();
    }

    private void Die()
    {
        var animator = m_Animator;
        if (animator is not null)
        {
            if (animator.GetCurrentAnimatorStateInfo(0).shortNameHash != DeadState)
            {
                animator.CrossFadeInFixedTime(DeadState, HurtFadeTime, 0);
            }

            animator.SetBool(IsDeadId, true);
        }

        IsDead = true;
        if (OnDead is { IsEmpty: false })
        {
            OnDead.Invoke();
        }
    }

    private void BeginHitPause(Animator? self, Animator? enemy, float seconds)
    {
        EndHitPause();
        _pausedSelf = self;
        _pausedEnemy = enemy;
        if (self is not null)
        {
            self.speed = HitPauseSpeed;
        }

        if (enemy.IsAlive())
        {
            enemy.speed = HitPauseSpeed;
        }

        // Real time, so a pause of the game that falls inside the hit pause cannot hold both
        // fighters at half speed until play resumes.
        _pausing = true;
        _pauseUntilReal = Time.UnscaledNow + seconds;
    }

    private void EndHitPause()
    {
        _pausing = false;

        if (_pausedSelf.IsAlive())
        {
            _pausedSelf.speed = 1f;
        }

        if (_pausedEnemy.IsAlive())
        {
            _pausedEnemy.speed = 1f;
        }

        _pausedSelf = null;
        _pausedEnemy = null;
    }
}
