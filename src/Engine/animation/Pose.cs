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

    public void Clear()
    {
        Array.Clear(Sum);
        Array.Clear(Weight);
        HipsSum = Vector3.Zero;
        HipsWeight = 0f;
    }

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

    public void AddClip(AnimationClip clip, float time, float w, bool[] bound, Quaternion[] rest)
    {
        // The bones of a clip usually share one array of key times: the place in it is found once.
        float[]? cursorTimes = null;
        bool cursorWrap = false;
        KeyCursor cursor = default;
        for (int b = 0; b < HumanBones.Count; b++)
        {
            if (!bound[b])
            {
                continue;
            }

            var curve = clip.GetRotation((HumanBodyBones)b);
            if (curve is null)
            {
                Add(b, rest[b], w);
                continue;
            }

            if (!ReferenceEquals(curve.Times, cursorTimes) || curve.Wrap != cursorWrap)
            {
                cursorTimes = curve.Times;
                cursorWrap = curve.Wrap;
                cursor = KeyCursor.Locate(cursorTimes, cursorWrap, time);
            }

            Add(b, curve.Evaluate(in cursor), w);
        }

        HipsSum += (clip.HipsOffset?.Evaluate(time) ?? Vector3.Zero) * w;
        HipsWeight += w;
    }

    public void AddPose(Pose other, float w, bool[] bound)
    {
        for (int b = 0; b < HumanBones.Count; b++)
        {
            if (bound[b])
            {
                Add(b, other.Rotation[b], w);
            }
        }

        HipsSum += other.HipsOffset * w;
        HipsWeight += w;
    }

    public void Finish(Quaternion[] rest)
    {
        for (int b = 0; b < HumanBones.Count; b++)
        {
            Rotation[b] = Weight[b] > 1e-8f ? CurveMath.ToQuaternion(Sum[b]) : rest[b];
        }

        HipsOffset = HipsWeight > 1e-8f ? HipsSum / HipsWeight : Vector3.Zero;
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
