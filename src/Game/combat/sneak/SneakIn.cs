using Brackwater.Engine.Animation;
using Brackwater.Engine.Audio;
using Brackwater.Engine.Input;
using Brackwater.Engine.Navigation;
using Brackwater.Engine.Physics;
using Brackwater.Engine.Rendering;
using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// The player's side of a sneaking game: holding on creeps her from the spot she hides at towards
/// the next one with her detection box out; letting go sends her dashing back to her spot. The
/// scene's triggers decide what being seen costs and call back in (<see cref="ChangeState"/>,
/// <see cref="ResetSneak"/>).
/// </summary>
public sealed class SneakIn : Component
{
    public const float SneakSpeed = 0.2f;
    public const float RunBackSpeed = 5.5f;
    public const float ArrivalDistance = 0.6f;
    public const float SettleSeconds = 1f;

    /// <summary>The named button the desktop holds to sneak, besides the pointer.</summary>
    public const string SneakButton = "Sneak";

    private static readonly int SneakId = Animator.StringToHash("Sneak");
    private static readonly int GoingBackId = Animator.StringToHash("GoingBack");
    private static readonly int Condition1Id = Animator.StringToHash("Condition1");

    public TargetWalker? AI;
    public NavAgent? agent;
    public AgentCharacterDriver? controller;
    public Animator? anim;
    public CapsuleCollider? col;
    public Transform? StartPoint;
    public Transform? EndPoint;
    public List<Transform> EndingPoints = new();

    [RuntimeOnly]
    public int currentpoint;

    [RuntimeOnly]
    public bool start_raycast;

    [RuntimeOnly]
    public bool goingback;

    public bool Cando;
    public BoxCollider? PlayerDetectionBox;
    public ParticleEffect? Poof;
    public AudioSource? audioSource;
    public AudioSource? _audiosource;
    public List<AudioClip> Clips = new();
    public AudioClip? RunBackSound;
    public AudioClip? SneakSound;

    private bool _holding;
    private bool _pointerOnButton;
    private bool _warnedChainEnd;

    protected override void OnCreated()
    {
        agent ??= GetComponent<NavAgent>();
        controller ??= GetComponent<AgentCharacterDriver>();
        anim ??= GetComponentInChildren<Animator>();
        col ??= GetComponent<CapsuleCollider>();
        audioSource ??= GetComponent<AudioSource>();
    }

    protected override void OnStart()
    {
        if (EndingPoints.Count == 0)
        {
            Log.Warning($"{Object.Path}: SneakIn has no EndingPoints, so there is nowhere to sneak to");
        }
        else if (!EndPoint.IsAlive())
        {
            EndPoint = EndingPoints[0];
        }

        if (!AI.IsAlive())
        {
            Log.Warning($"{Object.Path}: SneakIn has no walker (AI) to move the character");
        }
    }

    protected override void OnFrame()
    {
        ReadHold(out bool pressed, out bool released);
        if (Cando)
        {
            if (pressed)
            {
                Press();
            }

            if (released)
            {
                Release();
            }
        }

        Move();
    }

    /// <summary>The finger (or the desktop's stand-in for it) goes down: start creeping.</summary>
    public void Press()
    {
        start_raycast = true;
        SetBox(true);
        if (_audiosource.IsAlive() && !_audiosource.IsPlaying && SneakSound is not null)
        {
            _audiosource.PlayOneShot(SneakSound);
        }
    }

    /// <summary>The finger lifts: dash back to the spot she left.</summary>
    public void Release()
    {
        start_raycast = false;
        SetBox(false);
        goingback = true;
        if (Poof.IsAlive())
        {
            Poof.Play();
        }

        if (_audiosource.IsAlive())
        {
            _audiosource.Stop();
        }

        if (audioSource.IsAlive() && !audioSource.IsPlaying && RunBackSound is not null)
        {
            audioSource.PlayOneShot(RunBackSound);
        }

        SetBool(GoingBackId, true);
    }

    /// <summary>She reached the next spot: it becomes the one she hides at.</summary>
    public void ResetSneak()
    {
        if (_audiosource.IsAlive())
        {
            _audiosource.Stop();
        }

        if (audioSource.IsAlive() && Clips.Count > 0)
        {
            var clip = Clips[GameRandom.Range(0, Clips.Count)];
            if (clip is not null)
            {
                audioSource.PlayOneShot(clip);
            }
        }

        if (currentpoint + 1 < EndingPoints.Count)
        {
            StartPoint = EndingPoints[currentpoint];
            EndPoint = EndingPoints[currentpoint + 1];
            currentpoint++;
        }
        else if (!_warnedChainEnd)
        {
            // The last spot is for the scene to finish the activity on; the chain stays where it is.
            _warnedChainEnd = true;
            Log.Warning($"{Object.Path}: ResetSneak called at the last of the EndingPoints ({EndingPoints.Count})");
        }

        SetBool(GoingBackId, false);
        SetBool(SneakId, false);
        goingback = false;
        if (agent.IsAlive())
        {
            agent.Speed = RunBackSpeed;
        }
    }

    /// <summary>Back to her spot at once (caught, or a reset), with presses accepted when <paramref name="state"/> is true.</summary>
    public void ChangeState(bool state)
    {
        start_raycast = false;
        SetBox(false);
        if (Poof.IsAlive())
        {
            Poof.Stop();
        }

        Settle();
        Cando = state;
    }

    public void ChangeCondition(bool state) => SetBool(Condition1Id, state);

    public void ChangeStartPoint(Transform point) => StartPoint = point;

    public void ChangeEndPoint(Transform point) => EndPoint = point;

    public void SetPosition(Transform t)
    {
        if (!t.IsAlive())
        {
            return;
        }

        Transform.Position = t.Position;
        Transform.Rotation = t.Rotation;
        if (agent.IsAlive() && agent.IsActiveAndEnabled)
        {
            agent.Warp(t.Position);
        }
    }

    /// <summary>Parks the walker once she has settled at her spot.</summary>
    public void Test()
    {
        if (AI.IsAlive())
        {
            AI.Enabled = false;
        }
    }

    private void Move()
    {
        if (start_raycast)
        {
            if (AI.IsAlive())
            {
                AI.Enabled = true;
                AI.Target = EndPoint;
                SetKinematic(false);
            }

            if (col.IsAlive())
            {
                col.Enabled = true;
            }

            if (controller.IsAlive())
            {
                controller.Enabled = true;
                controller.AnimSpeedMultiplier = 1f;
            }

            SetBool(SneakId, true);
            SetSpeed(SneakSpeed);
        }
        else
        {
            if (AI.IsAlive())
            {
                AI.Target = StartPoint;
            }

            SetBool(SneakId, false);
            SetSpeed(RunBackSpeed);
            if (controller.IsAlive())
            {
                controller.AnimSpeedMultiplier = 2f;
            }
        }

        if (goingback && StartPoint.IsAlive() && Vector3.Distance(Transform.Position, StartPoint.Position) <= ArrivalDistance)
        {
            if (Poof.IsAlive())
            {
                Poof.Stop();
            }

            Settle();
        }
    }

    // Pose of the spot, movement parts off, walker parked a second later.
    private void Settle()
    {
        if (StartPoint.IsAlive())
        {
            SetPosition(StartPoint);
        }

        if (controller.IsAlive())
        {
            controller.AnimSpeedMultiplier = 1f;
            controller.Enabled = false;
        }

        if (col.IsAlive())
        {
            col.Enabled = false;
        }

        SetKinematic(true);
        SetBool(GoingBackId, false);
        CallLater(nameof(Test), SettleSeconds);
        goingback = false;
    }

    // The first pointer held anywhere but on a HUD button, or the bound key or pad button held.
    private void ReadHold(out bool pressed, out bool released)
    {
        if (Controls.PointerDown)
        {
            var hit = EventSystem.Raycast(Controls.PointerPosition);
            _pointerOnButton = hit is not null && hit.GetComponentInParent<Button>() is not null;
        }

        bool held = (Controls.PointerHeld && !_pointerOnButton) || Controls.GetButton(SneakButton);
        pressed = held && !_holding;
        released = !held && _holding;
        _holding = held;
    }

    private void SetBox(bool on)
    {
        if (PlayerDetectionBox.IsAlive())
        {
            PlayerDetectionBox.Enabled = on;
        }
    }

    private void SetKinematic(bool on)
    {
        if (AI.IsAlive() && AI.Body.IsAlive())
        {
            AI.Body.IsKinematic = on;
        }
    }

    private void SetSpeed(float speed)
    {
        if (agent.IsAlive())
        {
            agent.Speed = speed;
        }
    }

    private void SetBool(int id, bool value)
    {
        if (anim.IsAlive())
        {
            anim.SetBool(id, value);
        }
    }
}
