using Brackwater.Engine.Input;

namespace Tarn;

/// <summary>
/// Turns the player's stick and buttons into a camera-relative move, jump and attack requests
/// once per tick. Anything that takes control away from the player clears <see cref="CanControl"/>.
/// </summary>
public sealed class ControllerInputManager : Component, IUpdateOptimizer
{
    private const float WalkFactor = 0.5f;
    private const float RunFactor = 1f;

    /// <summary>While false the player's input is ignored and the character is told to stand still.</summary>
    public bool CanControl = true;

    private CharacterController? m_Character;
    private Transform? m_Cam;
    private Vector3 m_CamForward;
    private Vector3 m_Move;
    private bool m_Jump;
    private bool m_Run;
    private CombatMechanics? m_Combat;

    // Input slots resolved once: a lookup by name each tick would hash the name every frame.
    private int _horizontal = -1;
    private int _vertical = -1;
    private int _jumpButton = -1;
    private int _attackButton = -1;
    private int _runButton = -1;

    internal bool IsRunning => m_Run;

    /// <summary>The move vector sent in the last controlled tick.</summary>
    public Vector3 LastMove => m_Move;

    public Vector3 CameraForward => m_CamForward;

    public Transform? CameraFrame => m_Cam;

    public CharacterController? Character => m_Character;

    public CombatMechanics? Combat => m_Combat;

    protected override void OnEnabled() => AddUpdate();

    protected override void OnDisabled() => RemoveUpdate();

    protected override void OnStart() => Init();

    public void AddUpdate() => GameManager.AddTick(this);

    public void RemoveUpdate() => GameManager.RemoveTick(this);

    /// <summary>Finds the camera frame and the controller and combat pieces beside this one.</summary>
    public void Init()
    {
        var brain = CameraManager.Instance?.CameraBrain;
        m_Cam = brain.IsAlive() ? brain.Transform : null;
        m_Character = GetComponent<CharacterController>();
        m_Combat = GetComponent<CombatMechanics>();
        var input = Runtime.System<InputSystem>();
        _horizontal = input.AxisSlot("Horizontal");
        _vertical = input.AxisSlot("Vertical");
        _jumpButton = input.ButtonSlot("Jump");
        _attackButton = input.ButtonSlot("Attack");
        _runButton = input.ButtonSlot("Run");
    }

    public void TickUpdate() => InputHandler();

    /// <summary>Switches to running (the HUD's attack-button mode wants a running heroine).</summary>
    public void DefaultRun() => m_Run = true;

    /// <summary>The per-frame input step.</summary>
    public void InputHandler()
    {
        if (!CanControl)
        {
            m_Character?.Move(Vector3.Zero, false);
            return;
        }

        if (_horizontal < 0)
        {
            Init();
        }

        float h = Controls.GetAxisRaw(_horizontal);
        float v = Controls.GetAxisRaw(_vertical);
        if (!m_Jump)
        {
            m_Jump = Controls.GetButtonDown(_jumpButton);
        }

        if (m_Combat is not null)
        {
            m_Combat.AttackInput = Controls.GetButtonDown(_attackButton);
        }

        if (m_Cam.IsAlive())
        {
            var forward = m_Cam.Forward;
            m_CamForward = MathX.SafeNormalize(new Vector3(forward.X, 0f, forward.Z));
            m_Move = (v * m_CamForward) + (h * m_Cam.Right);
        }
        else
        {
            m_Move = (v * MathX.Forward) + (h * MathX.Right);
        }

        if (Controls.GetButtonDown(_runButton))
        {
            m_Run = !m_Run;
        }

        m_Move *= m_Run ? RunFactor : WalkFactor;
        m_Character?.Move(m_Move, m_Jump);
        m_Combat?.Attack();
        m_Jump = false;
    }
}
