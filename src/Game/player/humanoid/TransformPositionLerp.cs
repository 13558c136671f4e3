using Brackwater.Engine.Animation;

namespace Tarn;

/// <summary>
/// Carries a prop on a bone of a character while active: it closes on the bone (with an offset
/// in its own frame) at a rate that ramps up within a second, and turns with the character.
/// </summary>
public sealed class TransformPositionLerp : Component, IUpdateOptimizer
{
    /// <summary>The follow rate reached one second after the start.</summary>
    public const float TopSpeed = 1000f;

    public bool IsPlayer;

    /// <summary>While active, the prop rides under the character's root.</summary>
    public bool MakeChild;

    /// <summary>The prop rides under the followed bone.</summary>
    public bool MakeChildOfBone;

    public Animator? m_Animator;

    public HumanBodyBones BoneToFollow = HumanBodyBones.RightHand;

    /// <summary>Offset from the bone, in the prop's own rotated frame.</summary>
    public Vector3 PositionOffset;

    /// <summary>Rotation relative to the character's root, Euler degrees.</summary>
    public Vector3 RotationOffset;

    private bool LerpPosition;
    private float PositionLerpTimer;
    private Transform? currentParent;
    private float speed;

    public bool IsFollowing => LerpPosition;

    protected override void OnEnabled() => AddUpdate();

    protected override void OnDisabled() => RemoveUpdate();

    public void AddUpdate() => GameManager.AddTick(this);

    public void RemoveUpdate() => GameManager.RemoveTick(this);

    public void StartLerp(bool value)
    {
        if (IsPlayer && !m_Animator.IsAlive())
        {
            m_Animator = GameManager.Instance?.Player;
        }

        LerpPosition = value;
        if (MakeChild && m_Animator.IsAlive())
        {
            if (value)
            {
                if (Transform.Parent is not null)
                {
                    currentParent = Transform.Parent;
                }

                Transform.SetParent(m_Animator!.Transform, true);
            }
            else if (currentParent.IsAlive())
            {
                Transform.SetParent(currentParent, true);
            }
        }

        if (MakeChildOfBone && m_Animator.IsAlive())
        {
            var bone = m_Animator!.GetBoneTransform(BoneToFollow);
            if (bone is not null)
            {
                Transform.SetParent(bone, true);
            }
        }

        speed = 0f;
        PositionLerpTimer = 0f;
    }

    public void TickUpdate()
    {
        if (!LerpPosition || !m_Animator.IsAlive())
        {
            return;
        }

        float dt = Time.DeltaTime;
        PositionLerpTimer += dt;
        if (PositionLerpTimer < 100f)
        {
            speed = TopSpeed * Math.Clamp(PositionLerpTimer, 0f, 1f);
        }

        var bone = m_Animator!.GetBoneTransform(BoneToFollow);
        if (bone is null)
        {
            return;
        }

        var t = Transform;
        var target = bone.Position + Vector3.Transform(PositionOffset, t.Rotation);
        t.Position = Vector3.Lerp(t.Position, target, Math.Clamp(dt * speed, 0f, 1f));
        t.Rotation = m_Animator.Transform.Rotation * MathX.Euler(RotationOffset);
    }
}
