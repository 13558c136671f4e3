using System.Runtime.CompilerServices;

namespace Brackwater.Engine.Animation;

/// <summary>
/// A humanoid pose being blended: a running weighted slerp of each bone's rotation and a
/// weighted mean of the hips offset. Buffers are made once per animator.
/// </summary>
internal sealed class Pose
{
    public readonly Vector4[] Sum = new Vector4[HumanBones.Count];
    public readonly float[] Weight = new float[HumanBones.Count];
    public readonly Quaternion[] Rotation = new Quaternion[HumanBones.Count];
    public Vector3 HipsSum;
    public float HipsWeight;
    public Vector3 HipsOffset;

    /// <summary>Empties the sums of the listed bones (the others keep whatever they held: nobody reads them).</summary>
    public void Clear(int[] bones)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            Weight[bones[i]] = 0f;
        }

        HipsSum = Vector3.Zero;
        HipsWeight = 0f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int bone, Quaternion q, float w)
    {
        if (w <= 0f)
        {
            return;
        }

        // Running slerp: exact for two inputs (a cross-fade turns at an even rate), order-stable for more.
        float total = Weight[bone] + w;
        var v = CurveMath.ToVector(q);
        if (Weight[bone] > 0f && Sum[bone] != v)
        {
            Sum[bone] = CurveMath.Slerp(Sum[bone], v, w / total);
        }
        else if (Weight[bone] <= 0f)
        {
            Sum[bone] = v;
        }

        Weight[bone] = total;
    }

    /// <summary>
    /// Adds a clip at a time: each bone it animates from its curve, each other bone of
    /// <paramref name="bones"/> at rest. <paramref name="segments"/> holds where the clip's key
    /// times were found last, so the search starts there.
    /// </summary>
    public void AddClip(AnimationClip clip, float time, float w, bool[] bound, int[] bones, Quaternion[] rest, int[] segments)
    {
        var layout = clip.Layout;
        Span<KeyCursor> cursors = stackalloc KeyCursor[layout.GroupCount];
        for (int g = 0; g < cursors.Length; g++)
        {
            cursors[g] = KeyCursor.Locate(layout.GroupTimes[g], layout.GroupWrap[g], time, ref segments[g]);
        }

        var animated = layout.Bones;
        var curves = layout.Curves;
        var group = layout.Group;
        for (int i = 0; i < animated.Length; i++)
        {
            int b = animated[i];
            if (bound[b])
            {
                Add(b, curves[i].Evaluate(in cursors[group[i]]), w);
            }
        }

        var animates = layout.Animates;
        for (int i = 0; i < bones.Length; i++)
        {
            int b = bones[i];
            if (!animates[b])
            {
                Add(b, rest[b], w);
            }
        }

        HipsSum += (clip.HipsOffset?.Evaluate(time) ?? Vector3.Zero) * w;
        HipsWeight += w;
    }

    public void AddPose(Pose other, float w, int[] bones)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            int b = bones[i];
            Add(b, other.Rotation[b], w);
        }

        HipsSum += other.HipsOffset * w;
        HipsWeight += w;
    }

    /// <summary>The blended rotation of each listed bone, at rest where nothing was added.</summary>
    public void Finish(Quaternion[] rest, int[] bones)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            int b = bones[i];
            Rotation[b] = Weight[b] > 1e-8f ? CurveMath.ToQuaternion(Sum[b]) : rest[b];
        }

        HipsOffset = HipsWeight > 1e-8f ? HipsSum / HipsWeight : Vector3.Zero;
    }

    public void CopyFrom(Pose other, int[] bones)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            Rotation[bones[i]] = other.Rotation[bones[i]];
        }

        HipsOffset = other.HipsOffset;
    }

    public void CopyFrom(Pose other)
    {
        Array.Copy(other.Rotation, Rotation, HumanBones.Count);
        HipsOffset = other.HipsOffset;
    }

    public void SetRest(Quaternion[] rest)
    {
        Array.Copy(rest, Rotation, HumanBones.Count);
        HipsOffset = Vector3.Zero;
    }
}
