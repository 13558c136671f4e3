using Brackwater.Engine.Animation;

namespace Brackwater.Engine.IK;

/// <summary>
/// Holds one hand's fingers in a pose while enabled: copied from the like-named bones below
/// <see cref="PoseRoot"/> (a hand shape laid out on a prop) or, without a pose root, the built-in
/// open or grip pose. Runs after the hand effectors so the fingers close where the hand landed.
/// </summary>
public sealed class HandPoser : IKSolverComponent
{
    private const int FingerBones = 15;

    public bool LeftHand;

    public Transform? PoseRoot;

    public HandPose Pose = HandPose.Grip;

    /// <summary>0 (animated fingers) … 1 (the pose).</summary>
    public float Weight = 1f;

    /// <summary>How far each finger joint bends in the grip pose, degrees.</summary>
    public float GripAngle = 70f;

    private readonly Transform?[] _fingers = new Transform?[FingerBones];
    private readonly Quaternion[] _rest = new Quaternion[FingerBones];
    private readonly Transform?[] _source = new Transform?[FingerBones];
    private BoneMemo[] _memo = new BoneMemo[FingerBones];
    private Animator? _boundAnimator;
    private Transform? _boundPoseRoot;

    internal override int Stage => 3;

    protected override void RestorePose()
    {
        for (int i = _memo.Length - 1; i >= 0; i--)
        {
            _memo[i].Restore();
        }
    }

    internal override void Solve()
    {
        RestorePose();
        float w = float.IsFinite(Weight) ? Math.Clamp(Weight, 0f, 1f) : 0f;
        if (w <= 0f || !Bind())
        {
            return;
        }

        for (int i = 0; i < FingerBones; i++)
        {
            var bone = _fingers[i];
            if (bone is null)
            {
                continue;
            }

            Quaternion goal;
            if (PoseRoot.IsAlive())
            {
                var src = _source[i];
                if (src is null)
                {
                    continue;
                }

                goal = src.LocalRotation;
            }
            else
            {
                // The thumb folds across the palm less than the fingers curl.
                float angle = Pose == HandPose.Grip ? GripAngle * (i < 3 ? 0.5f : 1f) : 0f;
                goal = _rest[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * (MathF.PI / 180f));
            }

            _memo[i].Capture(bone);
            bone.LocalRotation = w >= 1f ? goal : Quaternion.Slerp(bone.LocalRotation, goal, w);
            _memo[i].Commit();
        }
    }

    private bool Bind()
    {
        var animator = ResolveAnimator();
        if (!ReferenceEquals(animator, _boundAnimator))
        {
            _boundAnimator = animator;
            _memo = new BoneMemo[FingerBones];
            var first = LeftHand ? HumanBodyBones.LeftThumbProximal : HumanBodyBones.RightThumbProximal;
            for (int i = 0; i < FingerBones; i++)
            {
                _fingers[i] = animator?.GetBoneTransform(first + i);
                _rest[i] = _fingers[i]?.LocalRotation ?? Quaternion.Identity;
            }

            _boundPoseRoot = null;
        }

        if (!ReferenceEquals(PoseRoot, _boundPoseRoot))
        {
            _boundPoseRoot = PoseRoot;
            for (int i = 0; i < FingerBones; i++)
            {
                var f = _fingers[i];
                _source[i] = f is not null && PoseRoot.IsAlive() ? PoseRoot!.FindDeep(f.Name) : null;
            }
        }

        return animator is not null;
    }
}
