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

    // A held move keeps the camera frame it began in until it turns this far (cosine of 25°).
    private const float SameMoveCosine = 0.906f;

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
    private int _lookX = -1;
    private int _lookY = -1;

    // The camera frame a held move is steered in: while the player holds one direction, the
    // camera coming round behind her on its own does not bend her path.
    private Vector3 _heldForward;
    private Vector3 _heldRight;
    private Vector2 _heldStick;
    private bool _holdingMove;

    internal bool IsRunning => m_Run;

    /// <summary>The move vector sent in the last controlled tick.</summary>
    public Vector3 LastMove => m_Move;

    public Vector3 CameraForward => m_CamForward;

    /// <summary>The sideways axis the stick is steered along: the camera's right as it was when the held move began.</summary>
    public Vector3 CameraRight => _heldRight;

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
        _lookX = input.AxisSlot("Mouse X");
        _lookY = input.AxisSlot("Mouse Y");
    }

    public void TickUpdate() => InputHandler();

    /// <summary>
    /// Takes the camera's frame afresh when a move starts, turns by more than a little, stops,
    /// or the player looks around; otherwise keeps the frame the move began in.
    /// </summary>
    private void HoldCameraFrame(float h, float v)
    {
        var stick = new Vector2(h, v);
        float length = stick.Length();
        var direction = length > 1e-4f ? stick / length : Vector2.Zero;
        bool looking = Controls.GetAxisRaw(_lookX) != 0f || Controls.GetAxisRaw(_lookY) != 0f;
        if (!_holdingMove || looking || length < 0.1f || Vector2.Dot(direction, _heldStick) < SameMoveCosine)
        {
            var forward = m_Cam!.Forward;
            _heldForward = MathX.SafeNormalize(new Vector3(forward.X, 0f, forward.Z));
            _heldRight = m_Cam.Right;
            _heldStick = direction;
            _holdingMove = length >= 0.1f;
        }

        m_CamForward = _heldForward;
    }

    /// <summary>Switches to running (the HUD's attack-button mode wants a running heroine).</summary>
    public void DefaultRun() => m_Run = true;

    /// <summary>The per-frame input step.</summary>
    public void InputHandler()
    {
        if (!CanControl)
        {
            _holdingMove = false;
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
            HoldCameraFrame(h, v);
            m_Move = (v * m_CamForward) + (h * _heldRight);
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
