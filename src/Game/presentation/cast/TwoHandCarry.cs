using Brackwater.Engine.Animation;

namespace Brackwater.Game.Cast;

/// <summary>
/// Holds a prop in both of a character's arms: after the pose of each frame the prop sits
/// between the two hands, turned with the character. When the hands part further than
/// <see cref="MaxSpan"/> (the character lets go to wave or walks with its arms swinging) the
/// prop stays in the left hand alone, hanging from it as a bag hangs from its top.
/// </summary>
public sealed class TwoHandCarry : Component
{
    /// <summary>The character; its bones place the prop.</summary>
    public Animator? m_Animator;

    /// <summary>Offset from the point between the hands, in the character's own frame.</summary>
    public Vector3 PositionOffset = new(0f, -0.25f, -0.07f);

    /// <summary>Rotation, Euler degrees, relative to the character.</summary>
    public Vector3 RotationOffset;

    /// <summary>The widest gap between the hands, in metres, that still holds the prop between them.</summary>
    public float MaxSpan = 0.36f;

    /// <summary>Offset from the left hand, in the character's frame, while that hand holds the prop alone.</summary>
    public Vector3 HangOffset = new(0f, -0.34f, 0f);

    private Transform? _left;
    private Transform? _right;

    /// <summary>True while the prop sits between both hands (false while one hand holds it).</summary>
    public bool InBothHands { get; private set; }

    protected override void OnLateFrame() => Follow();

    /// <summary>Places the prop for the character's current pose.</summary>
    public void Follow()
    {
        if (m_Animator is null)
        {
            return;
        }

        _left ??= m_Animator.GetBoneTransform(HumanBodyBones.LeftHand);
        _right ??= m_Animator.GetBoneTransform(HumanBodyBones.RightHand);
        if (_left is null || _right is null)
        {
            return;
        }

        var turn = m_Animator.Transform.Rotation;
        var left = _left.Position;
        var right = _right.Position;
        InBothHands = Vector3.Distance(left, right) <= MaxSpan;
        Transform.Position = InBothHands
            ? ((left + right) * 0.5f) + Vector3.Transform(PositionOffset, turn)
            : left + Vector3.Transform(HangOffset, turn);
        Transform.Rotation = turn * MathX.Euler(RotationOffset);
    }
}
