/*
 * Builds the skeleton shared by the IK tests and supplies their comparisons. Humanoid chains Bone
 * calls from the hips outward, then adds the Animator to the root once the named bones exist.
 * Rotations stay at identity, so a bone's world position is the sum of the offsets above it: the
 * head ends at (0, 1.6, 0) and the hand at (0.75, 1.45, -0.02).
 */
using Brackwater.Engine.Animation;

namespace Brackwater.Engine.Tests.IK;

/// <summary>A small humanoid: spine chain with head, and a right arm held out sideways with a slight bend.</summary>
internal static class IKFixture
{
    public const float Dt = 1f / 60f;

    public static (SceneObject Root, Animator Animator) Humanoid()
    {
        var root = new SceneObject("Hero");
        var hips = Bone("Hips", root.Transform, new Vector3(0, 1, 0));
        var spine = Bone("Spine", hips, new Vector3(0, 0.1f, 0));
        var chest = Bone("Chest", spine, new Vector3(0, 0.2f, 0));
        var neck = Bone("Neck", chest, new Vector3(0, 0.2f, 0));
        Bone("Head", neck, new Vector3(0, 0.1f, 0));
        var upper = Bone("RightUpperArm", chest, new Vector3(0.2f, 0.15f, 0));
        var lower = Bone("RightLowerArm", upper, new Vector3(0.3f, 0f, -0.02f));
        var hand = Bone("RightHand", lower, new Vector3(0.25f, 0f, 0f));
        Bone("RightIndexProximal", hand, new Vector3(0.05f, 0f, 0f));
        var animator = root.AddComponent<Animator>();
        return (root, animator);
    }

    public static Transform Bone(string name, Transform parent, Vector3 local)
    {
        var t = new SceneObject(name).Transform;
        // Parenting comes first so that the position set next is read relative to the parent.
        t.SetParent(parent, false);
        t.LocalPosition = local;
        return t;
    }

    /// <summary>
    /// The limit itself passes. A NaN position fails, since a comparison with NaN is false.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Gives the unsigned angle, 0 to 180, so left and right turns look alike. The clamp is needed
    /// because rounding can push the dot product just past 1, where Acos returns NaN.
    /// </summary>
    public static float Degrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;
}
