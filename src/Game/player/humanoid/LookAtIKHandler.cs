using Brackwater.Engine.IK;
using Brackwater.Engine.Physics;
using Brackwater.Engine.Rendering;

namespace Tarn;

/// <summary>
/// Lets the player's head follow the look-at target only while the camera is beside or behind
/// her and she is not on the move, blending the weight in and out over half a second.
/// </summary>
public sealed class LookAtIKHandler : Component, IUpdateOptimizer
{
    /// <summary>Weight change per second.</summary>
    public const float BlendRate = 2f;

    /// <summary>Body speed above which the head looks ahead.</summary>
    public const float MovingSpeed = 1f;

    public Camera? camera;

    /// <summary>Full cone angle, degrees, in which the camera counts as seeing the face.</summary>
    public float viewAngle = 150f;

    private LookAtIK? LIK;
    private Rigidbody? m_RigidBody;
    private bool look;
    private float w;

    public float Weight => w;

    public bool IsLooking => look;

    protected override void OnStart()
    {
        LIK = GetComponent<LookAtIK>();
        var player = GameManager.Instance?.Player;
        m_RigidBody = player.IsAlive() ? player!.Object.GetComponent<Rigidbody>() : null;
    }

    protected override void OnEnabled() => AddUpdate();

    protected override void OnDisabled() => RemoveUpdate();

    public void AddUpdate() => GameManager.AddTick(this);

    public void RemoveUpdate() => GameManager.RemoveTick(this);

    public void TickUpdate() => Handler();

    private void Handler()
    {
        float target = 0f;
        look = false;
        if (camera.IsAlive())
        {
            var d = camera!.Transform.Position - Transform.Position;
            if (d.LengthSquared() > 1e-10f)
            {
                look = MathX.Angle(Transform.Forward, Vector3.Normalize(d)) >= viewAngle * 0.5f;
            }

            target = look ? 1f : 0f;
        }

        if (m_RigidBody.IsAlive() && m_RigidBody!.Velocity.Length() > MovingSpeed)
        {
            target = 0f;
            look = false;
        }

        w = MathX.MoveTowards(w, target, BlendRate * Time.DeltaTime);
        if (LIK.IsAlive())
        {
            LIK!.SetLookAtWeight(w);
        }
    }
}
