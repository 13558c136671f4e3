using Brackwater.Engine.Animation;
using Brackwater.Engine.Audio;
using Brackwater.Engine.Events;
using Brackwater.Engine.Input;
using Brackwater.Engine.Physics;
using Brackwater.Engine.Rendering;
using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// The squirt duel. An unseen aim point hops between spots around the rival; while the fire
/// button is held the stream is aimed at it, and each physics step the line toward it either meets
/// the rival (a hit: damage grows, the camera shakes) or not (the rival dodges). Every spraying
/// step costs supply. Damage 100 wins, an empty supply loses.
/// </summary>
public sealed class GunMechanics : Component
{
    /// <summary>The named button that fires.</summary>
    public const string FireButton = "Pee";

    public const float SoundGap = 1.5f;

    private static readonly int HitId = Animator.StringToHash("Hit");
    private static readonly int DodgeId = Animator.StringToHash("Dodge");

    public float TotalAmount = 100f;
    public float AttackAmount = 0.01f;
    public ParticleEffect? Impact;
    public ParticleEffect? PeeParticle;
    public Slider? AttackGuage;
    public Image? CrossHair;
    public float movementDuration = 2f;
    public float waitBeforeMoving = 2f;
    public Transform? AimPoints;
    public Color onTarget = Color.Green;
    public Color offTarget = Color.Red;
    public Animator? Target;
    public int layerMask;
    public float Damage = 0.9f;
    public Slider? EnemyDamageGuage;
    public SceneEvent? OnCompleteEvents;
    public SceneEvent? OnFailedEvents;
    public AudioSource? _audioSource;
    public AudioSource? BabyAudioSource;
    public AudioClip[] HitSfx = [];
    public AudioClip[] DodgeSfx = [];
    public AudioClip[] BabySfx = [];

    private bool hasArrived;
    private int currentPoint;
    private int oldPoint;
    private float currentDamageStatus;
    private bool m_Input;
    private bool Dodge;
    private bool Hit;
    private bool canPlaySound = true;
    private Vector3 hitpoint;
    private float WaitForNextSound;

    // The hop in progress, stepped each frame without a routine object.
    private MovePhase _move;
    private Vector3 _moveFrom;
    private Quaternion _moveFromRotation;
    private Vector3 _moveTo;
    private Quaternion _moveToRotation;
    private float _moveTimer;
    private float _restLeft;
    private CameraManager? _camera;
    private bool _warnedSpots;
    private bool _warnedStream;

    private enum MovePhase
    {
        Still,
        Moving,
        Resting,
    }

    public float CurrentDamage => currentDamageStatus;

    public int CurrentPoint => currentPoint;

    /// <summary>True while the aim point is on its way to a spot or resting there.</summary>
    public bool IsRelocating => hasArrived;

    /// <summary>Whether the last spraying step hit.</summary>
    public bool LastStepHit => Hit;

    public bool LastStepDodged => Dodge;

    public Vector3 LastHitPoint => hitpoint;

    /// <summary>Whether the line toward the aim point meets the rival now (what the crosshair shows).</summary>
    public bool OnTarget { get; private set; }

    protected override void OnStart()
    {
        _camera = CameraManager.Instance;
        if (!PeeParticle.IsAlive())
        {
            WarnStream();
        }

        int spots = AimPoints.IsAlive() ? AimPoints.ChildCount : 0;
        if (spots < 2)
        {
            WarnSpots(spots);
        }
    }

    protected override void OnFixedStep()
    {
        if (!hasArrived && !Relocate())
        {
            return;
        }

        m_Input = Controls.GetButton(FireButton);
        if (PeeParticle.IsAlive())
        {
            if (m_Input && !PeeParticle.IsPlaying)
            {
                PeeParticle.Play();
            }
            else if (!m_Input && PeeParticle.IsPlaying)
            {
                PeeParticle.Stop();
            }
        }

        RaycastCheck(true);
        if (m_Input)
        {
            RaycastCheck(false);
            if (canPlaySound && BabyAudioSource.IsAlive() && !BabyAudioSource.IsPlaying)
            {
                var clip = Pick(BabySfx);
                if (clip is not null)
                {
                    BabyAudioSource.PlayOneShot(clip);
                }

                canPlaySound = false;
            }
        }
        else
        {
            Dodge = false;
            Hit = false;
            WaitForNextSound = 0f;
            canPlaySound = true;
        }

        if (Target.IsAlive())
        {
            Target.SetBool(HitId, Hit);
            Target.SetBool(DodgeId, Dodge);
        }

        if (PeeParticle.IsAlive())
        {
            PeeParticle.Transform.LookAt(Transform.Position);
        }

        CheckStatus();
        if (WaitForNextSound > 0f)
        {
            WaitForNextSound -= Time.FixedDeltaTime;
        }
    }

    // Picks the next spot; false ends this step, as a pick of the spot just left does.
    private bool Relocate()
    {
        int spots = AimPoints.IsAlive() ? AimPoints.ChildCount : 0;
        if (spots == 0)
        {
            // Nowhere to hop to: the aim point stays put and the duel goes on around it.
            return true;
        }

        currentPoint = GameRandom.Range(0, spots);

        // With a single spot the "not the same spot again" rule could never be met; that spot is taken.
        if (currentPoint == oldPoint && spots > 1)
        {
            GameRandom.Range(0, spots);
            return false;
        }

        hasArrived = true;
        oldPoint = currentPoint;
        if (_camera is not null && _camera.IsDestroyed)
        {
            _camera = CameraManager.Instance;
        }

        var spot = AimPoints!.GetChild(currentPoint);
        MoveToPoint(spot.Position, spot.Rotation);
        return true;
    }

    /// <summary>Glides the aim point to a spot over <see cref="movementDuration"/>, rests <see cref="waitBeforeMoving"/>, then lets the next spot be picked.</summary>
    public void MoveToPoint(Vector3 targetPos, Quaternion targetRot)
    {
        _moveFrom = Transform.Position;
        _moveFromRotation = Transform.Rotation;
        _moveTo = targetPos;
        _moveToRotation = targetRot;
        _moveTimer = 0f;
        _move = MovePhase.Moving;
        hasArrived = true;
    }

    protected override void OnFrame()
    {
        switch (_move)
        {
            case MovePhase.Moving:
                if (_moveTimer < movementDuration)
                {
                    _moveTimer += Time.DeltaTime;
                    float f = movementDuration > 0f ? MathF.Min(_moveTimer / movementDuration, 1f) : 1f;
                    Transform.Position = Vector3.Lerp(_moveFrom, _moveTo, f);
                    Transform.Rotation = Quaternion.Lerp(_moveFromRotation, _moveToRotation, f);
                }
                else
                {
                    if (Impact.IsAlive())
                    {
                        Impact.Stop();
                    }

                    _restLeft = waitBeforeMoving;
                    _move = MovePhase.Resting;
                }

                break;
            case MovePhase.Resting:
                _restLeft -= Time.DeltaTime;
                if (_restLeft <= 0f)
                {
                    _move = MovePhase.Still;
                    hasArrived = false;
                }

                break;
        }
    }

    // The crosshair pass (aim) only tints; the spraying pass scores.
    private void RaycastCheck(bool aim)
    {
        bool hit = false;
        if (PeeParticle.IsAlive())
        {
            var origin = PeeParticle.Transform.Position;
            var toward = Transform.Position - origin;
            if (toward.LengthSquared() > 1e-10f
                && Physics.Raycast(origin, Vector3.Normalize(toward), out var rayHit, float.PositiveInfinity, layerMask))
            {
                hit = true;
                hitpoint = rayHit.Point;
            }
        }

        if (aim)
        {
            if (hit)
            {
                AimIn();
            }
            else
            {
                AimOut();
            }
        }
        else if (hit)
        {
            PeeHit();
        }
        else
        {
            PeeDefault();
        }
    }

    public void AimIn()
    {
        OnTarget = true;
        if (CrossHair.IsAlive())
        {
            CrossHair.Color = onTarget;
        }
    }

    public void AimOut()
    {
        OnTarget = false;
        if (CrossHair.IsAlive())
        {
            CrossHair.Color = offTarget;
        }
    }

    public void PeeHit()
    {
        Dodge = false;
        Hit = true;
        Progress();
        Fire();
        if (Impact.IsAlive())
        {
            Impact.Transform.Position = hitpoint;
            if (!Impact.IsPlaying)
            {
                Impact.Play();
            }
        }

        // Looked up at the start and again between hops only if it went: with no rig in the scene, a search every hit step would churn memory.
        if (_camera.IsAlive())
        {
            _camera.Shake();
        }
        PlaySFX(Pick(HitSfx));
    }

    public void PeeDefault()
    {
        Dodge = true;
        Hit = false;
        Fire();
        if (Impact.IsAlive())
        {
            Impact.Stop();
        }

        PlaySFX(Pick(DodgeSfx));
    }

    public void Progress()
    {
        currentDamageStatus += Damage;
        if (EnemyDamageGuage.IsAlive())
        {
            EnemyDamageGuage.Value = currentDamageStatus / 100f;
        }
    }

    public void Fire()
    {
        TotalAmount -= AttackAmount;
        if (AttackGuage.IsAlive())
        {
            AttackGuage.Value = TotalAmount / 100f;
        }
    }

    public void PlaySFX(AudioClip? clip)
    {
        if (!_audioSource.IsAlive() || _audioSource.IsPlaying || WaitForNextSound > 0f)
        {
            return;
        }

        if (clip is not null)
        {
            _audioSource.PlayOneShot(clip);
        }

        WaitForNextSound = SoundGap;
    }

    public void CheckStatus()
    {
        bool over = false;
        if (TotalAmount <= 0f && OnFailedEvents is not null)
        {
            OnFailedEvents.Invoke();
            over = true;
        }

        if (currentDamageStatus >= 100f && OnCompleteEvents is not null)
        {
            OnCompleteEvents.Invoke();
            over = true;
        }

        if (over)
        {
            Object.SetActive(false);
        }
    }

    /// <summary>Picks a new spot now, as the next physics step would.</summary>
    public void CalculatePoint() => Relocate();

    private static AudioClip? Pick(AudioClip[] clips) => clips.Length == 0 ? null : clips[GameRandom.Range(0, clips.Length)];

    private void WarnSpots(int spots)
    {
        if (_warnedSpots)
        {
            return;
        }

        _warnedSpots = true;
        Log.Warning(spots == 0
            ? $"{Object.Path}: GunMechanics has no AimPoints spots, so the aim point never moves"
            : $"{Object.Path}: GunMechanics has one AimPoints spot, so the aim point always rests there");
    }

    private void WarnStream()
    {
        if (!_warnedStream)
        {
            _warnedStream = true;
            Log.Warning($"{Object.Path}: GunMechanics has no PeeParticle, so the stream has nowhere to start and every shot misses");
        }
    }
}
