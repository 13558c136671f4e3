using Brackwater.Engine.Animation;
using Brackwater.Engine.Physics;

namespace Brackwater.Engine.IK;

/// <summary>
/// Plants a humanoid's feet on uneven ground after animation: finds the ground under each foot,
/// lowers the hips onto the lower foot's ground and bends each leg so its foot lands on its own
/// ground, everything scaled by <see cref="Weight"/>. Steps higher than <see cref="MaxStep"/> are ignored.
/// </summary>
public sealed class FootGrounder : IKSolverComponent
{
    /// <summary>0 (animated legs) … 1 (feet fully on the ground).</summary>
    public float Weight = 1f;

    public float MaxStep = 0.5f;

    /// <summary>What counts as ground; the character's own layer is left out unless it is the default layer the level stands on.</summary>
    public int LayerMask = -1;

    // Ground nearer than this to the character's base (a tenth of a millimetre) counts as where the foot already is.
    private const float FlatTolerance = 1e-4f;

    private readonly Transform?[] _bones = new Transform?[7];
    private BoneMemo[] _memo = new BoneMemo[7];
    private Animator? _boundAnimator;

    internal override int Stage => 0;

    /// <summary>Height of the ground under the left and right foot relative to the character's base, after the last solve.</summary>
    public Vector2 LastOffsets { get; private set; }

    public void SetWeight(float weight) => Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;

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

        var hips = _bones[0];
        if (hips is null)
        {
            return;
        }

        var root = _boundAnimator!.Transform;
        var up = Vector3.UnitY;
        int own = root.Object.Layer;
        int mask = own == 0 ? LayerMask : LayerMask & ~(1 << own);
        float left = GroundOffset(_bones[3], root, mask);
        float right = GroundOffset(_bones[6], root, mask);
        LastOffsets = new Vector2(left, right);

        // Both feet already on their ground (a flat floor, the usual case): bending the legs
        // to where they are would only cost the frame and wobble them by rounding.
        if (MathF.Abs(left) <= FlatTolerance && MathF.Abs(right) <= FlatTolerance)
        {
            return;
        }

        float drop = MathF.Min(0f, MathF.Min(left, right));

        for (int i = 0; i < _bones.Length; i++)
        {
            _memo[i].Capture(_bones[i]);
        }

        var leftFoot = _bones[3]?.Position ?? Vector3.Zero;
        var rightFoot = _bones[6]?.Position ?? Vector3.Zero;
        hips.Position += up * (drop * w);
        Plant(1, leftFoot + (up * left), w);
        Plant(4, rightFoot + (up * right), w);

        for (int i = 0; i < _bones.Length; i++)
        {
            if (_bones[i] is not null)
            {
                _memo[i].Commit();
            }
        }
    }

    private void Plant(int first, Vector3 goal, float w)
    {
        var upper = _bones[first];
        var lower = _bones[first + 1];
        var foot = _bones[first + 2];
        if (upper is null || lower is null || foot is null)
        {
            return;
        }

        var root = _boundAnimator!.Transform;
        TwoBoneIK.Solve(upper, lower, foot, goal, w, root.Forward);
    }

    private float GroundOffset(Transform? foot, Transform root, int mask)
    {
        if (foot is null)
        {
            return 0f;
        }

        float baseY = root.Position.Y;
        var p = foot.Position;
        var origin = new Vector3(p.X, baseY + MaxStep, p.Z);
        if (!Brackwater.Engine.Physics.Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, MaxStep * 2f, mask, QueryTriggerInteraction.Ignore))
        {
            return 0f;
        }

        return Math.Clamp(hit.Point.Y - baseY, -MaxStep, MaxStep);
    }

    private bool Bind()
    {
        var animator = ResolveAnimator();
        if (!ReferenceEquals(animator, _boundAnimator))
        {
            _boundAnimator = animator;
            _memo = new BoneMemo[7];
            _bones[0] = animator?.GetBoneTransform(HumanBodyBones.Hips);
            _bones[1] = animator?.GetBoneTransform(HumanBodyBones.LeftUpperLeg);
            _bones[2] = animator?.GetBoneTransform(HumanBodyBones.LeftLowerLeg);
            _bones[3] = animator?.GetBoneTransform(HumanBodyBones.LeftFoot);
            _bones[4] = animator?.GetBoneTransform(HumanBodyBones.RightUpperLeg);
            _bones[5] = animator?.GetBoneTransform(HumanBodyBones.RightLowerLeg);
            _bones[6] = animator?.GetBoneTransform(HumanBodyBones.RightFoot);
        }

        return animator is not null;
    }
}
