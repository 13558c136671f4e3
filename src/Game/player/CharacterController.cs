using Brackwater.Engine.Animation;
using Brackwater.Engine.Characters;
using Brackwater.Engine.IK;
using Brackwater.Engine.Physics;

namespace Tarn;

/// <summary>
/// Moves a humanoid from a requested move vector: forward and turn amounts, body turn, ground
/// or air, jumps and landings, the animation parameters, and in the root-motion step the
/// horizontal velocity of the body. It never reads input; the player's input manager and the
/// AI drive it through <see cref="Move"/>.
/// </summary>
public sealed class CharacterController : Component, IAnimatorMove
{
    public const string NoGrounderMessage = "There is No Grounder Assign To this Object";

    private const float DampTime = 0.1f;
    private const float FadeTime = 0.1f;
    private const float LeanRate = 5f;
    private const float RisingCheckDistance = 0.01f;

    private static readonly int WalkId = Animator.StringToHash("Walk");
    private static readonly int TurnId = Animator.StringToHash("Turn");
    private static readonly int OnGroundId = Animator.StringToHash("OnGround");
    private static readonly int CanMoveId = Animator.StringToHash("CanMove");
    private static readonly int JumpHeightId = Animator.StringToHash("JumpHeight");
    private static readonly int JumpForwardId = Animator.StringToHash("JumpForward");
    private static readonly int AngleDeltaRadId = Animator.StringToHash("AngleDeltaRad");
    private static readonly int JumpingId = Animator.StringToHash("Jumping");
    private static readonly int InteractingId = Animator.StringToHash("Interacting");
    private static readonly int JumpState = Animator.StringToHash("Jump");
    private static readonly int LandState = Animator.StringToHash("Land");
    private static readonly int RunLandState = Animator.StringToHash("RunLand");

    /// <summary>The visual model: it takes the lean, and the camera aims at it.</summary>
    public Animator? m_Character;

    /// <summary>Ground speed from the clips' root motion (true) or from the speed settings (false).</summary>
    public bool UseRootMotion = true;

    [Designer]
    private float m_WalkMovementSpeed = 2f;

    [Designer]
    private MinMax m_RunMovementSpeed = new(2f, 5f);

    [Designer]
    private float m_MovingTurnSpeed = 360f;

    [Designer]
    private float m_StationaryTurnSpeed = 180f;

    [Designer]
    private float m_JumpPower = 12f;

    [Designer]
    private float m_AirMovementSpeed = 5f;

    [Designer]
    private float m_MoveSpeedMultiplier = 1f;

    [Designer]
    private float m_AnimSpeedMultiplier = 1f;

    [Designer]
    private float m_LeanAngle = 10f;

    /// <summary>Layers that block forward movement.</summary>
    public int ForwardMask;

    /// <summary>Height above the character's position of the forward obstacle ray.</summary>
    public float ForwarCastHeight;

    /// <summary>Length of the forward obstacle ray.</summary>
    public float ForwarCastDistance;

    [Designer]
    private Grounder? m_Grounder;

    [Designer]
    private float m_GravityMultiplier = 2f;

    [Designer]
    private float m_GroundCheckDistance = 0.2f;

    [Designer]
    private float m_GroundCheckDistanceOffset = 0.1f;

    /// <summary>Layers that count as ground.</summary>
    public int GroundMask;

    private Rigidbody? m_Rigidbody;
    private Animator? m_Animator;
    private CapsuleCollider? m_Capsule;
    private bool m_IsGrounded;
    private float m_TurnAmount;
    private float m_ForwardAmount;
    private float m_RunAmount;
    private float m_OrigGroundCheckDistance;
    private float m_OrigGroundCheckOffsetDistance;
    private float m_AngleDiff;
    private Transform? m_Transform;
    private Vector3 m_MoveDirection;
    private Transform? m_LeanTarget;
    private FootGrounder? m_GrounderIK;
    private bool m_Jumping;

    /// <summary>False when something blocks the way straight ahead.</summary>
    [RuntimeOnly]
    public bool CanMoveForward;

    /// <summary>Raised by the animation while an interaction plays; move requests are then ignored.</summary>
    [RuntimeOnly]
    public bool Interacting;

    public bool IsGrounded => m_IsGrounded;

    public float ForwardAmount => m_ForwardAmount;

    public float TurnAmount => m_TurnAmount;

    public float RunAmount => m_RunAmount;

    public float AngleDiff => m_AngleDiff;

    public Vector3 MoveDirection => m_MoveDirection;

    public bool Jumping => m_Jumping;

    public Rigidbody? Body => m_Rigidbody;

    /// <summary>The foot-placement solver below this object, if there is one.</summary>
    public FootGrounder? FootIK => m_GrounderIK;

    public Animator? StateMachine => m_Animator;

    public CapsuleCollider? Capsule => m_Capsule;

    public Grounder? GroundSettings
    {
        get => m_Grounder;
        set => m_Grounder = value;
    }

    public float GroundCheckDistance => m_GroundCheckDistance;

    public float GroundCheckDistanceOffset => m_GroundCheckDistanceOffset;

    public float WalkMovementSpeed
    {
        get => m_WalkMovementSpeed;
        set => m_WalkMovementSpeed = value;
    }

    public MinMax RunMovementSpeed
    {
        get => m_RunMovementSpeed;
        set => m_RunMovementSpeed = value;
    }

    public float JumpPower
    {
        get => m_JumpPower;
        set => m_JumpPower = value;
    }

    public float GravityMultiplier => m_GravityMultiplier;

    public float AnimSpeedMultiplier
    {
        get => m_AnimSpeedMultiplier;
        set => m_AnimSpeedMultiplier = value;
    }

    public float LeanAngle => m_LeanAngle;

    /// <summary>
    /// The transform that leans and that cameras aim at: the model's own. When the model's
    /// animator sits on this root (as with generated characters) its "Model" child is used,
    /// because leaning the root would also turn the body's heading and tilt its ray origins;
    /// with no such child there is nothing that may lean (null).
    /// </summary>
    public Transform? ModelTransform
    {
        get
        {
            if (m_LeanTarget.IsAlive())
            {
                return m_LeanTarget;
            }

            if (!m_Character.IsAlive())
            {
                return null;
            }

            var t = m_Character.Transform;
            if (ReferenceEquals(m_Character.Object, Object))
            {
                t = t.Find(HumanoidRig.ModelName);
            }

            m_LeanTarget = t;
            return t;
        }
    }

    protected override void OnStart()
    {
        m_Animator = GetComponent<Animator>();
        m_Rigidbody = GetComponent<Rigidbody>();
        m_Capsule = GetComponent<CapsuleCollider>();
        m_GrounderIK = GetComponentInChildren<FootGrounder>(false);
        if (m_Rigidbody is not null)
        {
            m_Rigidbody.UseGravity = true;
            m_Rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
        }

        m_Transform = Transform;
        m_OrigGroundCheckDistance = m_GroundCheckDistance;
        m_OrigGroundCheckOffsetDistance = m_GroundCheckDistanceOffset;
        if (m_Grounder is null)
        {
            Log.Error(NoGrounderMessage);
        }
    }

    /// <summary>
    /// One request: <paramref name="move"/> is a world direction whose length (0…1, longer is
    /// clamped) carries the gait; <paramref name="jump"/> asks for a jump in this call.
    /// </summary>
    public void Move(Vector3 move, bool jump)
    {
        if (m_Grounder is null || m_Transform is null)
        {
            return;
        }

        if (Interacting)
        {
            move = Vector3.Zero;
        }

        var t = m_Transform;
        m_MoveDirection = move.LengthSquared() == 0f ? t.Forward : move;
        if (move.LengthSquared() > 1f)
        {
            move = Vector3.Normalize(move);
        }

        var local = t.InverseTransformDirection(move);
        m_IsGrounded = m_Grounder.Grounded(t, m_GroundCheckDistance, m_GroundCheckDistanceOffset, GroundMask, this);
        if (m_IsGrounded)
        {
            HandleGroundedMovement(jump);
        }
        else
        {
            HandleAirborneMovement();
        }

        CanMoveForward = CanMove(t.Forward);
        m_ForwardAmount = CanMoveForward ? local.Z : 0f;
        m_RunAmount = 100f * MathX.Clamp01(m_ForwardAmount);
        m_TurnAmount = local.X == 0f && local.Z == 0f ? 0f : MathF.Atan2(local.X, local.Z);

        float dt = Time.DeltaTime;
        float turnSpeed = MathX.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, MathX.Clamp01(m_ForwardAmount));
        t.Rotation = Quaternion.Normalize(MathX.AngleAxis(m_TurnAmount * turnSpeed * dt, MathX.Up) * t.Rotation);

        m_AngleDiff = MathX.DeltaAngle(Heading(t.Forward), Heading(m_MoveDirection));
        Leaning(local);
        UpdateAnimator(local);
        if (m_GrounderIK is not null)
        {
            // Feet reach for the ground fully when standing, halfway in the air.
            m_GrounderIK.SetWeight(MathX.MoveTowards(m_GrounderIK.Weight, m_IsGrounded ? 1f : 0.5f, 2f * dt));
        }

        FreezeFor(m_IsGrounded);
    }

    /// <summary>Whether the way straight along <paramref name="moveDir"/> is clear for <see cref="ForwarCastDistance"/>.</summary>
    public bool CanMove(Vector3 moveDir)
    {
        if (!(ForwarCastDistance > 0f))
        {
            return true;
        }

        var origin = m_Transform!.Position + new Vector3(0f, ForwarCastHeight, 0f);
        return !Physics.Raycast(origin, moveDir, ForwarCastDistance, ForwardMask, QueryTriggerInteraction.Ignore);
    }

    private void HandleGroundedMovement(bool jump)
    {
        if (!jump)
        {
            return;
        }

        m_Animator?.CrossFadeInFixedTime(JumpState, FadeTime);

        // Rays of no length find nothing, so the body leaves the ground before it looks again.
        m_GroundCheckDistance = 0f;
        m_GroundCheckDistanceOffset = 0f;
        if (m_Rigidbody is not null)
        {
            m_Rigidbody.Constraints &= ~RigidbodyConstraints.FreezePositionY;
            var v = m_Rigidbody.Velocity;
            m_Rigidbody.Velocity = new Vector3(v.X, m_JumpPower, v.Z);
        }

        m_IsGrounded = false;
        if (m_Animator is not null)
        {
            m_Animator.applyRootMotion = false;
        }
    }

    private void HandleAirborneMovement()
    {
        if (m_Rigidbody is null)
        {
            return;
        }

        var gravity = Physics.Gravity;
        m_Rigidbody.AddForce((gravity * m_GravityMultiplier) - gravity, ForceMode.Force);

        // Only a falling body searches for the ground in earnest; rising, the rays stay short.
        if (m_Rigidbody.Velocity.Y < 0f)
        {
            m_GroundCheckDistance = m_OrigGroundCheckDistance;
            m_GroundCheckDistanceOffset = m_OrigGroundCheckOffsetDistance;
        }
        else
        {
            m_GroundCheckDistance = RisingCheckDistance;
            m_GroundCheckDistanceOffset = RisingCheckDistance;
        }
    }

    private void Leaning(Vector3 local)
    {
        if (!m_IsGrounded)
        {
            return;
        }

        var model = ModelTransform;
        if (model is null)
        {
            return;
        }

        float r = MathX.Clamp01(m_RunAmount);
        var target = MathX.Euler(local.Z * m_LeanAngle * r, 0f, -local.X * m_LeanAngle);
        model.LocalRotation = Quaternion.Normalize(Quaternion.Slerp(model.LocalRotation, target, MathX.Clamp01(Time.DeltaTime * LeanRate)));
    }

    private void UpdateAnimator(Vector3 local)
    {
        var a = m_Animator;
        if (a is null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        m_Jumping = a.GetBool(JumpingId);
        Interacting = a.GetBool(InteractingId);
        a.SetFloat(WalkId, m_ForwardAmount, DampTime, dt);
        a.SetFloat(TurnId, m_TurnAmount, DampTime, dt);
        a.SetBool(OnGroundId, m_IsGrounded);
        a.SetBool(CanMoveId, CanMoveForward);
        a.SetFloat(JumpHeightId, m_IsGrounded ? 0f : (m_Rigidbody?.Velocity.Y ?? 0f), DampTime, dt);
        a.SetFloat(JumpForwardId, m_ForwardAmount, DampTime, dt);
        if (m_Jumping && m_IsGrounded)
        {
            var state = a.GetCurrentAnimatorStateInfo(0);
            if (m_ForwardAmount <= 0.1f)
            {
                if (state.shortNameHash != LandState)
                {
                    a.CrossFadeInFixedTime(LandState, FadeTime, 0);
                }
            }
            else if (state.shortNameHash != RunLandState)
            {
                a.CrossFadeInFixedTime(RunLandState, FadeTime, 0);
            }
        }

        a.SetFloat(AngleDeltaRadId, m_AngleDiff * 0.017453292f);
        a.speed = m_IsGrounded && local.LengthSquared() > 0f ? m_AnimSpeedMultiplier : 1f;
    }

    private void FreezeFor(bool grounded)
    {
        if (m_Rigidbody is null)
        {
            return;
        }

        // On the ground the ground test owns the height; in the air physics does.
        if (grounded)
        {
            m_Rigidbody.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        }
        else
        {
            m_Rigidbody.Constraints &= ~RigidbodyConstraints.FreezePositionY;
        }
    }

    /// <summary>The root-motion step: the horizontal velocity of the body, after each animation update.</summary>
    public void OnAnimatorMove()
    {
        var body = m_Rigidbody;
        if (body is null || m_Transform is null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        Vector3 v;
        if (m_IsGrounded && !m_Jumping && dt > 0f)
        {
            if (UseRootMotion)
            {
                v = (m_Animator?.deltaPosition ?? Vector3.Zero) * m_MoveSpeedMultiplier / dt;
            }
            else
            {
                float speed = m_ForwardAmount < 0.75f
                    ? m_WalkMovementSpeed
                    : MathX.Lerp(m_RunMovementSpeed.min, m_RunMovementSpeed.max, MathX.Clamp01(m_RunAmount));
                v = m_Transform.Forward * m_ForwardAmount * speed;
            }
        }
        else
        {
            v = m_Transform.Forward * m_AirMovementSpeed * m_ForwardAmount;
        }

        body.Velocity = new Vector3(v.X, body.Velocity.Y, v.Z);
    }

    /// <summary>Heading in degrees of a direction about world up (0 along +z, 90 along +x).</summary>
    internal static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * 57.29578f;
}
