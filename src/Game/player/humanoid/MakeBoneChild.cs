using Brackwater.Engine.Animation;

namespace Tarn;

/// <summary>Attaches this object to a bone of a character, placed by a reference object whose coordinates are the offset from the bone.</summary>
public sealed class MakeBoneChild : Component
{
    public bool IsPlayer;

    public Animator? m_Animator;

    public HumanBodyBones BoneToFollow = HumanBodyBones.RightHand;

    public Transform? PositionRef;

    public void MakeChild()
    {
        if (IsPlayer && !m_Animator.IsAlive())
        {
            m_Animator = GameManager.Instance?.Player;
        }

        var bone = m_Animator.IsAlive() ? m_Animator!.GetBoneTransform(BoneToFollow) : null;
        if (bone is null)
        {
            return;
        }

        Transform.SetParent(bone, false);
        if (PositionRef.IsAlive())
        {
            Transform.LocalPosition = PositionRef!.Position;
            Transform.LocalRotation = PositionRef.Rotation;
        }
    }
}
