using Brackwater.Engine.IK;

namespace Tarn;

/// <summary>
/// An interaction point's hand IK: puts the character's hands on this prop's hand targets, poses
/// the fingers and starts the prop's follower, or takes all of that off again.
/// </summary>
public sealed class StateIK : Component
{
    /// <summary>When false, enabling and disabling the component switches the IK on and off.</summary>
    public bool Manual = true;

    /// <summary>Find the player's full-body IK when <see cref="Body"/> is not set.</summary>
    public bool IsPlayer;

    public FullBodyIK? Body;

    public bool EffectPostion = true;

    public bool EffectRotation;

    public Transform? RightHand;

    public Transform? LeftHand;

    public HandPoser? RightHandPoser;

    public HandPoser? LeftHandPoser;

    public Transform? RightHandPoseTransfrom;

    public Transform? LeftHandPoseTransForm;

    private TransformPositionLerp? m_lerp;
    private Vector3 DefaultPos;
    private Quaternion DefaultRot = Quaternion.Identity;

    protected override void OnCreated()
    {
        DefaultPos = Transform.Position;
        DefaultRot = Transform.Rotation;
    }

    protected override void OnEnabled()
    {
        if (!Manual)
        {
            SetIk(true);
        }
    }

    protected override void OnDisabled()
    {
        if (!Manual)
        {
            SetIk(false);
        }
    }

    public void SetIk(bool status)
    {
        m_lerp ??= GetComponent<TransformPositionLerp>();
        if (IsPlayer && !Body.IsAlive())
        {
            var player = GameManager.Instance?.Player;
            Body = player.IsAlive() ? player!.Object.GetComponentInChildren<FullBodyIK>(true) : null;
        }

        float w = status ? 1f : 0f;
        if (m_lerp.IsAlive())
        {
            m_lerp!.StartLerp(status);
        }

        if (Body.IsAlive())
        {
            if (LeftHand is not null)
            {
                Drive(Body!.LeftHand, LeftHand, w);
            }

            if (RightHand is not null)
            {
                Drive(Body!.RightHand, RightHand, w);
            }
        }

        if (RightHandPoser.IsAlive())
        {
            RightHandPoser!.PoseRoot = status ? RightHandPoseTransfrom : null;
            RightHandPoser.Enabled = status;
        }

        if (LeftHandPoser.IsAlive())
        {
            LeftHandPoser!.PoseRoot = status ? LeftHandPoseTransForm : null;
            LeftHandPoser.Enabled = status;
        }
    }

    /// <summary>Switches the IK off and puts the prop back where it was created.</summary>
    public void Reset()
    {
        SetIk(false);
        Transform.SetPositionAndRotation(DefaultPos, DefaultRot);
    }

    private void Drive(IKEffector effector, Transform target, float w)
    {
        effector.Target = target;
        if (EffectPostion)
        {
            effector.PositionWeight = w;
        }

        if (EffectRotation)
        {
            effector.RotationWeight = w;
        }
    }
}
