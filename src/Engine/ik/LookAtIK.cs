using Brackwater.Engine.Animation;

namespace Brackwater.Engine.IK;

/// <summary>
/// Turns a humanoid's upper spine and head toward a target after animation. The overall
/// <see cref="Weight"/> blends between the animated pose and the full turn; the spine takes
/// <see cref="BodyWeight"/> of the turn and the neck and head the rest; the turn never takes
/// the face more than <see cref="ClampAngle"/> degrees away from the way the character faces.
/// </summary>
public sealed class LookAtIK : IKSolverComponent
{
    private static readonly HumanBodyBones[] Chain =
    [
        HumanBodyBones.Spine, HumanBodyBones.Chest, HumanBodyBones.UpperChest, HumanBodyBones.Neck, HumanBodyBones.Head,
    ];

    public Transform? Target;

    /// <summary>World point looked at when there is no <see cref="Target"/>.</summary>
    public Vector3 IKPosition;

    /// <summary>0 (animation only) … 1 (full turn).</summary>
    public float Weight;

    /// <summary>Share of the turn taken by the spine below the neck.</summary>
    public float BodyWeight = 0.3f;

    /// <summary>Share of the rest taken by the neck and head (1: the face points at the target).</summary>
    public float HeadWeight = 1f;

    /// <summary>Largest angle in degrees between the character's facing and where it looks.</summary>
    public float ClampAngle = 70f;

    private readonly BoneMemo[] _memo = new BoneMemo[Chain.Length];
    private readonly Transform?[] _bones = new Transform?[Chain.Length];
    private Animator? _boundAnimator;
    private Vector3 _faceAxis;
    private bool _axisKnown;

    internal override int Stage => 1;

    /// <summary>Sets the overall weight, kept within 0…1 (a bad number counts as 0).</summary>
    public void SetLookAtWeight(float weight) => Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;

    public void SetLookAtWeight(float weight, float bodyWeight, float headWeight, float clampAngle)
    {
        SetLookAtWeight(weight);
        BodyWeight = Math.Clamp(bodyWeight, 0f, 1f);
        HeadWeight = Math.Clamp(headWeight, 0f, 1f);
        ClampAngle = Math.Clamp(clampAngle, 0f, 180f);
    }

    /// <summary>The head bone, or null when the character has none.</summary>
    public Transform? Head => Bind() ? _bones[^1] : null;

    /// <summary>The direction the face points in now.</summary>
    public Vector3 FaceDirection
    {
        get
        {
            var head = Head;
            if (head is null)
            {
                return Transform.Forward;
            }

            EnsureAxis(head);
            return Vector3.Transform(_faceAxis, head.Rotation);
        }
    }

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
        float weight = float.IsFinite(Weight) ? Math.Clamp(Weight, 0f, 1f) : 0f;
        if (weight <= 0f || !Bind())
        {
            return;
        }

        var head = _bones[^1]!;
        var goal = Target.IsAlive() ? Target!.Position : IKPosition;
        var toGoal = goal - head.Position;
        if (toGoal.LengthSquared() < 1e-8f || !IKMath.IsFinite(toGoal))
        {
            return;
        }

        EnsureAxis(head);
        for (int i = 0; i < _bones.Length; i++)
        {
            _memo[i].Capture(_bones[i]);
        }

        var facing = CharacterForward();
        var wanted = Vector3.Normalize(toGoal);
        float limit = ClampAngle * (MathF.PI / 180f);
        float off = IKMath.AngleBetween(facing, wanted);
        if (off > limit && off > 1e-5f)
        {
            // Pull the look back onto the edge of the allowed cone.
            var axis = Vector3.Cross(facing, wanted);
            axis = axis.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(axis);
            wanted = Vector3.Transform(facing, Quaternion.CreateFromAxisAngle(axis, limit));
        }

        var face0 = Vector3.Transform(_faceAxis, head.Rotation);
        var full = IKMath.FromTo(face0, wanted);

        int spineCount = 0;
        int headCount = 0;
        for (int i = 0; i < _bones.Length; i++)
        {
            if (_bones[i] is not null)
            {
                if (i < 3)
                {
                    spineCount++;
                }
                else
                {
                    headCount++;
                }
            }
        }

        // The spine turns the face part of the way, the neck and head the rest.
        float body = Math.Clamp(BodyWeight, 0f, 1f);
        float headShare = Math.Clamp(HeadWeight, 0f, 1f);
        var weighted = Quaternion.Slerp(Quaternion.Identity, full, weight);
        var spineGoal = Vector3.Transform(face0, Quaternion.Slerp(Quaternion.Identity, weighted, spineCount > 0 ? body : 0f));
        var headGoal = Vector3.Transform(face0, Quaternion.Slerp(Quaternion.Identity, weighted, spineCount > 0 ? body + ((1f - body) * headShare) : headShare));
        int leftSpine = spineCount;
        int leftHead = headCount;
        for (int i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone is null)
            {
                continue;
            }

            // Each bone takes an even part of what is still left, so the last one lands on the goal.
            var face = Vector3.Transform(_faceAxis, head.Rotation);
            var rest = i < 3 ? IKMath.FromTo(face, spineGoal) : IKMath.FromTo(face, headGoal);
            float share = i < 3 ? 1f / leftSpine-- : 1f / leftHead--;
            IKMath.RotateWorld(bone, Quaternion.Slerp(Quaternion.Identity, rest, share));
        }

        for (int i = 0; i < _bones.Length; i++)
        {
            if (_bones[i] is not null)
            {
                _memo[i].Commit();
            }
        }
    }

    private Vector3 CharacterForward()
    {
        var root = _boundAnimator?.Transform ?? Transform;
        var f = root.Forward;
        return f.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(f);
    }

    private void EnsureAxis(Transform head)
    {
        if (_axisKnown)
        {
            return;
        }

        // The face axis in the head's own frame, taken from the pose the character stands in.
        _faceAxis = Vector3.Normalize(Vector3.Transform(CharacterForward(), Quaternion.Inverse(head.Rotation)));
        _axisKnown = true;
    }

    private bool Bind()
    {
        var animator = ResolveAnimator();
        if (!ReferenceEquals(animator, _boundAnimator))
        {
            _boundAnimator = animator;
            _axisKnown = false;
            for (int i = 0; i < Chain.Length; i++)
            {
                _bones[i] = animator?.GetBoneTransform(Chain[i]);
            }
        }

        return _bones[^1].IsAlive();
    }
}
