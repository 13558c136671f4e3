/*
 * Corrects both arms once per frame when the IKSystem calls Solve. Each solve first undoes its
 * previous correction, rebinds the bones if the animator changed, then handles each arm on its
 * own. Bones and memos share indices: 0 to 2 are the left upper arm, forearm and hand, 3 to 5 the
 * right. An arm with a missing bone or no weight is left as animated.
 */
using Brackwater.Engine.Animation;

namespace Brackwater.Engine.IK;

/// <summary>
/// Pulls a humanoid's hands onto effector targets after animation and look-at: each arm is
/// bent with a two-bone solve (upper arm, forearm, hand), the hand then turned toward the
/// target's rotation. Elbows bend backward and outward when the arm starts out straight.
/// </summary>
public sealed class FullBodyIK : IKSolverComponent
{
    public IKEffector LeftHand = new();

    public IKEffector RightHand = new();

    private BoneMemo[] _memo = new BoneMemo[6];
    private readonly Transform?[] _bones = new Transform?[6];
    private Animator? _boundAnimator;

    /// <summary>
    /// Runs after the feet (0) and the look-at (1), which move the body the arms hang from, and
    /// before the finger poses (3).
    /// </summary>
    internal override int Stage => 2;

    public IKEffector Effector(bool left) => left ? LeftHand : RightHand;

    protected override void RestorePose()
    {
        for (int i = _memo.Length - 1; i >= 0; i--)
        {
            _memo[i].Restore();
        }
    }

    internal override void Solve()
    {
        // Must come before Bind, which replaces the memos when the animator changes and would lose
        // the poses still to be given back.
        RestorePose();
        if (!Bind())
        {
            return;
        }

        SolveArm(LeftHand, 0, -1f);
        SolveArm(RightHand, 3, 1f);
    }

    private void SolveArm(IKEffector effector, int first, float side)
    {
        var upper = _bones[first];
        var lower = _bones[first + 1];
        var hand = _bones[first + 2];
        if (upper is null || lower is null || hand is null)
        {
            return;
        }

        // Clamp lets NaN through, so a non-finite weight is turned into 0 first; 1.5 becomes 1.
        float pw = float.IsFinite(effector.PositionWeight) ? Math.Clamp(effector.PositionWeight, 0f, 1f) : 0f;
        float rw = float.IsFinite(effector.RotationWeight) ? Math.Clamp(effector.RotationWeight, 0f, 1f) : 0f;
        if (pw <= 0f && rw <= 0f)
        {
            return;
        }

        // Taken before the solver writes and committed after it, so the next restore can tell the
        // solver's pose from one written by animation.
        for (int i = 0; i < 3; i++)
        {
            _memo[first + i].Capture(_bones[first + i]);
        }

        var root = _boundAnimator!.Transform;
        // With the root unrotated (right X, up Y, forward Z) the right arm gets about (0.41,
        // -0.41, -0.82); side -1 mirrors X for the left.
        var hint = Vector3.Normalize((-root.Forward) + (root.Right * side * 0.5f) - (root.Up * 0.5f));
        if (pw > 0f)
        {
            TwoBoneIK.Solve(upper, lower, hand, effector.GoalPosition, pw, hint);
        }

        if (rw > 0f)
        {
            // Done after the position solve, because turning the arm bones carries the hand's
            // world rotation along.
            hand.Rotation = Quaternion.Slerp(hand.Rotation, effector.GoalRotation, rw);
        }

        for (int i = 0; i < 3; i++)
        {
            _memo[first + i].Commit();
        }
    }

    private bool Bind()
    {
        var animator = ResolveAnimator();
        if (!ReferenceEquals(animator, _boundAnimator))
        {
            _boundAnimator = animator;
            _memo = new BoneMemo[6];
            _bones[0] = animator?.GetBoneTransform(HumanBodyBones.LeftUpperArm);
            _bones[1] = animator?.GetBoneTransform(HumanBodyBones.LeftLowerArm);
            _bones[2] = animator?.GetBoneTransform(HumanBodyBones.LeftHand);
            _bones[3] = animator?.GetBoneTransform(HumanBodyBones.RightUpperArm);
            _bones[4] = animator?.GetBoneTransform(HumanBodyBones.RightLowerArm);
            _bones[5] = animator?.GetBoneTransform(HumanBodyBones.RightHand);
        }

        // True even when some arm bones are missing; SolveArm checks those per arm.
        return _boundAnimator is not null;
    }
}
