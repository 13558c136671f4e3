using Brackwater.Engine.Animation;
using Brackwater.Engine.Rendering;

namespace Brackwater.Game.Tests.Cast;

/// <summary>Measures how skin vertices sit against the bones that carry them: each bone as a segment to the next bone of its chain.</summary>
internal static class SkinChains
{
    public static void Rest(Transform?[] bones)
    {
        foreach (var b in bones)
        {
            if (b is not null)
            {
                b.LocalRotation = Quaternion.Identity;
            }
        }
    }

    /// <summary>Each bone's segment, from it to the end of its chain link, in the model's space.</summary>
    public static void Segments(Transform?[] bones, Transform model, (Vector3 From, Vector3 To)[] into)
    {
        var toModel = model.WorldToLocal;
        for (int b = 0; b < bones.Length; b++)
        {
            if (bones[b] is { } bone)
            {
                var from = Vector3.Transform(bone.Position, toModel);
                into[b] = (from, EndOf(bone) is { } end ? Vector3.Transform(end.Position, toModel) : from);
            }
        }
    }

    /// <summary>Shortest distance from a vertex (in the model's space) to the segments of the bones that move it.</summary>
    public static float DistanceToChain(Vector3 v, BoneWeight weight, (Vector3 From, Vector3 To)[] segments)
    {
        var w = weight.Normalized();
        float best = float.MaxValue;
        for (int k = 0; k < 4; k++)
        {
            if (w.WeightAt(k) > 0.05f)
            {
                var (from, to) = segments[w.IndexAt(k)];
                best = MathF.Min(best, DistanceToSegment(v, from, to));
            }
        }

        return best;
    }

    /// <summary>Where a bone's segment ends: its child along the chain (the spine for the hips, the middle finger for the hand).</summary>
    public static Transform? EndOf(Transform bone)
    {
        string name = bone.Object.Name;
        if (name == HumanBones.NameOf(HumanBodyBones.Hips))
        {
            return bone.Find(HumanBones.NameOf(HumanBodyBones.Spine));
        }

        if (name == HumanBones.NameOf(HumanBodyBones.UpperChest))
        {
            return bone.Find(HumanBones.NameOf(HumanBodyBones.Neck));
        }

        Transform? far = null;
        for (int i = 0; i < bone.ChildCount; i++)
        {
            var c = bone.GetChild(i);
            if (c.GetComponent<MeshRenderer>() is null && (far is null || c.LocalPosition.Length() > far.LocalPosition.Length()))
            {
                far = c;
            }
        }

        return far;
    }

    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return Vector3.Distance(p, a + (ab * t));
    }
}
