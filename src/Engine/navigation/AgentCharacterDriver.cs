using Brackwater.Engine.Animation;

namespace Brackwater.Engine.Navigation;

/// <summary>
/// Animates a character from how its navigation agent moves: the agent's velocity, seen from the
/// character, becomes a forward and a turn parameter of the state machine, and the whole machine
/// plays at <see cref="AnimSpeedMultiplier"/>, so a slow creep and a dash can share one walk cycle.
/// The parameter names are the character's, set by content.
/// </summary>
public sealed class AgentCharacterDriver : Component
{
    public float AnimSpeedMultiplier = 1f;

    /// <summary>Agent speed that counts as a forward value of 1.</summary>
    public float FullForwardSpeed = 1f;

    public string ForwardParameter = "Forward";

    public string TurnParameter = "Turn";

    /// <summary>Seconds the parameters take to settle on a new value.</summary>
    public float DampTime = 0.1f;

    public NavAgent? Agent;

    public Animator? Animator;

    private int _forwardId;
    private int _turnId;

    /// <summary>The forward value given to the state machine this frame.</summary>
    public float Forward { get; private set; }

    /// <summary>The turn value (-1 … 1, positive to the right) given to the state machine this frame.</summary>
    public float Turn { get; private set; }

    protected override void OnStart()
    {
        Agent ??= GetComponent<NavAgent>();
        Animator ??= GetComponentInChildren<Animator>();
        _forwardId = Animator.StringToHash(ForwardParameter);
        _turnId = Animator.StringToHash(TurnParameter);
    }

    protected override void OnDisabled()
    {
        Forward = 0f;
        Turn = 0f;
        if (Animator.IsAlive())
        {
            Animator.speed = 1f;
            SetParameters(0f, 0f, 0f);
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        var velocity = Agent.IsAlive() ? Agent.Velocity : Vector3.Zero;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        float forward = 0f;
        float turn = 0f;
        if (flat.LengthSquared() > 1e-6f)
        {
            var facing = Transform.Forward;
            facing.Y = 0f;
            float along = Vector3.Dot(flat, facing.LengthSquared() > 1e-6f ? Vector3.Normalize(facing) : facing);
            forward = FullForwardSpeed > 0f ? MathF.Max(0f, along) / FullForwardSpeed : 0f;
            turn = Math.Clamp(MathX.SignedAngle(facing, flat, MathX.Up) / 90f, -1f, 1f);
        }

        Forward = forward;
        Turn = turn;
        if (Animator.IsAlive())
        {
            Animator.speed = AnimSpeedMultiplier;
            SetParameters(forward, turn, dt);
        }
    }

    private void SetParameters(float forward, float turn, float dt)
    {
        var animator = Animator!;
        if (dt > 0f && DampTime > 0f)
        {
            animator.SetFloat(_forwardId, forward, DampTime, dt);
            animator.SetFloat(_turnId, turn, DampTime, dt);
        }
        else
        {
            animator.SetFloat(_forwardId, forward);
            animator.SetFloat(_turnId, turn);
        }
    }
}
