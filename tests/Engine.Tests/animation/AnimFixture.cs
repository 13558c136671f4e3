using Brackwater.Engine.Animation;

namespace Brackwater.Engine.Tests.Animation;

/// <summary>A four-bone stand-in skeleton and clips that pose it, for state machine tests.</summary>
internal static class AnimFixture
{
    public const float Dt = 1f / 60f;

    public static (SceneObject Root, Animator Animator) Character(AnimatorController controller, string name = "Hero")
    {
        var root = new SceneObject(name);
        var hips = new SceneObject("Hips");
        hips.Transform.SetParent(root.Transform, false);
        hips.Transform.LocalPosition = new Vector3(0, 1, 0);
        var spine = new SceneObject("Spine");
        spine.Transform.SetParent(hips.Transform, false);
        spine.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var head = new SceneObject("Head");
        head.Transform.SetParent(spine.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        return (root, animator);
    }

    /// <summary>A clip holding the spine pitched by a fixed angle (and the head by another).</summary>
    public static AnimationClip Pose(string name, float spinePitch, float length = 1f, bool loop = true, float headPitch = 0f)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.SetRotation(HumanBodyBones.Spine, new RotationCurve([0f, length], [Pitch(spinePitch), Pitch(spinePitch)], loop));
        clip.SetRotation(HumanBodyBones.Head, new RotationCurve([0f, length], [Pitch(headPitch), Pitch(headPitch)], loop));
        return clip;
    }

    /// <summary>A clip sweeping the spine's pitch linearly from 0 to <paramref name="to"/> degrees over its length.</summary>
    public static AnimationClip Sweep(string name, float to, float length = 1f, bool loop = false)
    {
        var clip = new AnimationClip(name, length, loop);
        const int keys = 11;
        var times = new float[keys];
        var values = new Quaternion[keys];
        for (int i = 0; i < keys; i++)
        {
            times[i] = length * i / (keys - 1);
            values[i] = Pitch(to * i / (keys - 1));
        }

        clip.SetRotation(HumanBodyBones.Spine, new RotationCurve(times, values, false));
        return clip;
    }

    public static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>The pitch of a bone in degrees (its rotation about x).</summary>
    public static float PitchOf(Transform bone)
    {
        var q = bone.LocalRotation;
        return 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
    }

    public static Transform Spine(SceneObject root) => root.Transform.FindDeep("Spine")!;

    public static Transform Head(SceneObject root) => root.Transform.FindDeep("Head")!;

    /// <summary>States A (spine 0°) and B (spine 90°) on the base layer, both 1 s loops.</summary>
    public static AnimatorController TwoStates(out AnimatorState a, out AnimatorState b)
    {
        var c = new AnimatorController("test");
        a = c.BaseLayer.AddState("A", Pose("a", 0f));
        b = c.BaseLayer.AddState("B", Pose("b", 90f));
        return c;
    }
}
