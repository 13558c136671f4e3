using Brackwater.Engine.Animation;

/// <summary>
/// Makes the duel's rival really get out of the way: while the stream misses him (his "Dodge"
/// is set) he steps sideways, away from where the stream is aimed, and when he is soaked or the
/// stream stops he shuffles back to where he stood. His collider goes with him, so a step aside
/// keeps him dry until the aim finds him again.
/// </summary>
public sealed class SidestepOnDodge : Component
{
    private static readonly int DodgeId = Animator.StringToHash("Dodge");

    /// <summary>The rival's state machine, whose "Dodge" the duel sets.</summary>
    public Animator? Target;

    /// <summary>Where the stream is aimed; he steps to the side away from it.</summary>
    public Transform? AimPoint;

    /// <summary>How far from where he stood a dodge takes him, in metres.</summary>
    public float StepDistance = 0.8f;

    /// <summary>How fast he steps, in metres per second.</summary>
    public float StepSpeed = 4f;

    private Vector3 _home;
    private bool _dodging;
    private float _side = 1f;

    /// <summary>Where he stands when nothing makes him move.</summary>
    public Vector3 Home => _home;

    /// <summary>Which way the current (or last) dodge took him along his right: +1 or -1.</summary>
    public float Side => _side;

    protected override void OnStart()
    {
        _home = Transform.Position;
        if (!Target.IsAlive())
        {
            Target = GetComponent<Animator>();
        }
    }

    // Stepped with the duel's own physics steps, so how quickly she gets clear does not depend on the frame rate.
    protected override void OnFixedStep()
    {
        bool dodging = Target.IsAlive() && Target.GetBool(DodgeId);
        if (dodging && !_dodging)
        {
            _side = AwayFromAim();
        }

        _dodging = dodging;
        var goal = dodging ? _home + (Transform.Right * (_side * StepDistance)) : _home;
        Transform.Position = MathX.MoveTowards(Transform.Position, goal, StepSpeed * Time.FixedDeltaTime);
    }

    // The side of where he stood that the stream is not on; straight at him, the other way from the last dodge.
    private float AwayFromAim()
    {
        if (!AimPoint.IsAlive())
        {
            return -_side;
        }

        float across = Vector3.Dot(AimPoint.Position - _home, Transform.Right);
        if (MathF.Abs(across) < 0.01f)
        {
            return -_side;
        }

        return across > 0f ? -1f : 1f;
    }
}
