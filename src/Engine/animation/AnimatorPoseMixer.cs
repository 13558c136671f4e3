namespace Brackwater.Engine.Animation;

/// <summary>
/// The humanoid bones below an animator and the poses written to them: finds the bones and
/// their rest pose, blends each layer's playing motions (clips and blend trees) into a pose,
/// lays the layers over each other through their masks and weights, and writes the bones.
/// </summary>
internal sealed class AnimatorPoseMixer
{
    private readonly AnimatorParameters _parameters;
    private readonly Transform?[] _bones = new Transform?[HumanBones.Count];
    private readonly bool[] _bound = new bool[HumanBones.Count];
    private int[] _boneList = [];

    // Counts bindings of the bones, so each layer's masked copy of the bound set knows when it is stale.
    private int _bindVersion;
    private readonly Quaternion[] _rest = new Quaternion[HumanBones.Count];
    private readonly Pose _final = new();
    private readonly Pose _work = new();
    private Vector3 _restHips;
    private bool _sampledOnce;

    public AnimatorPoseMixer(AnimatorParameters parameters) => _parameters = parameters;

    /// <summary>Whether the bones have been looked up since the last <see cref="Unbind"/>.</summary>
    public bool IsBound { get; private set; }

    /// <summary>The bones' local rotations as found when they were bound.</summary>
    public Quaternion[] Rest => _rest;

    /// <summary>The summed weight of the clips the base layer sampled at the last sample.</summary>
    public float SampledWeight { get; private set; }

    /// <summary>The bound bone, or null when the rig below has none by that name.</summary>
    public Transform? Bone(HumanBodyBones bone) => _bones[(int)bone];

    public bool HasBone(HumanBodyBones bone) => _bound[(int)bone];

    /// <summary>Forgets the bones; the next <see cref="Bind"/> looks them up again.</summary>
    public void Unbind() => IsBound = false;

    /// <summary>Finds every humanoid bone below <paramref name="root"/> by name and takes their current pose as rest.</summary>
    public void Bind(Transform root)
    {
        IsBound = true;
        _bindVersion++;
        _sampledOnce = false;
        for (int b = 0; b < HumanBones.Count; b++)
        {
            var t = root.FindDeep(HumanBones.NameOf((HumanBodyBones)b));
            _bones[b] = t;
            _bound[b] = t is not null;
            _rest[b] = t?.LocalRotation ?? Quaternion.Identity;
        }

        _restHips = _bones[(int)HumanBodyBones.Hips]?.LocalPosition ?? Vector3.Zero;
        _final.SetRest(_rest);
        int n = 0;
        for (int b = 0; b < HumanBones.Count; b++)
        {
            n += _bound[b] ? 1 : 0;
        }

        _boneList = new int[n];
        n = 0;
        for (int b = 0; b < HumanBones.Count; b++)
        {
            if (_bound[b])
            {
                _boneList[n++] = b;
            }
        }
    }

    /// <summary>
    /// Blends the layers into the bones. With an interval above 1 only every so many frames
    /// (offset by <paramref name="phase"/>) sample afresh; the others write the last pose again,
    /// so what IK moved after it is undone as on any frame. The first call after binding always
    /// samples: until then the bones stand in their bind pose.
    /// </summary>
    public void Mix(AnimatorLayerState[] layers, int interval, int phase)
    {
        bool sample = interval <= 1 || !_sampledOnce || (Time.FrameCount + phase) % interval == 0;
        _sampledOnce |= sample;
        BlendAndWrite(layers, sample);
    }

    /// <summary>Poses the bones straight from a clip, over what they hold by <paramref name="weight"/>.</summary>
    public void SampleClip(AnimationClip clip, float time, float weight)
    {
        float t = clip.Loop ? time - (MathF.Floor(time / clip.Length) * clip.Length) : Math.Clamp(time, 0f, clip.Length);
        weight = Math.Clamp(weight, 0f, 1f);
        for (int b = 0; b < HumanBones.Count; b++)
        {
            var curve = clip.GetRotation((HumanBodyBones)b);
            var bone = _bones[b];
            if (curve is null || bone is null)
            {
                continue;
            }

            bone.LocalRotation = weight >= 1f ? curve.Evaluate(t) : Quaternion.Slerp(bone.LocalRotation, curve.Evaluate(t), weight);
        }

        var hips = _bones[(int)HumanBodyBones.Hips];
        if (clip.HipsOffset is not null && hips is not null)
        {
            hips.LocalPosition = Vector3.Lerp(hips.LocalPosition, _restHips + clip.HipsOffset.Evaluate(t), weight);
        }
    }

    private void BlendAndWrite(AnimatorLayerState[] layers, bool sample)
    {
        for (int li = 0; sample && li < layers.Length; li++)
        {
            var l = layers[li];
            if (li > 0 && l.Weight <= 0f)
            {
                continue;
            }

            var acc = _work;
            var bound = l.Bones(_bound, _bindVersion);
            var bones = l.BoneList(_bound, _bindVersion);

            // The base layer decides every bound bone (those outside its mask stay at rest); a
            // layer above only the bones inside its mask.
            var decided = li == 0 ? _boneList : bones;
            acc.Clear(decided);
            float w = l.Progress;
            if (l.FromFrozen)
            {
                acc.AddPose(l.Frozen, 1f - w, bones);
            }
            else if (l.Current.Plays)
            {
                Sample(l.CursorOf(l.Current.State!), l.Current.State!.Motion, l.Current.Time, l.InTransition ? 1f - w : 1f, acc, bound, bones);
            }

            if (l.InTransition && l.Next.Plays)
            {
                Sample(l.CursorOf(l.Next.State!), l.Next.State!.Motion, l.Next.Time, w, acc, bound, bones);
            }

            acc.Finish(_rest, decided);
            l.Output.CopyFrom(acc, decided);
            l.HasOutput = true;

            if (li == 0)
            {
                SampledWeight = acc.HipsWeight;
                _final.CopyFrom(acc, decided);
                continue;
            }

            for (int i = 0; i < bones.Length; i++)
            {
                int b = bones[i];
                _final.Rotation[b] = Quaternion.Slerp(_final.Rotation[b], acc.Rotation[b], l.Weight);
            }

            var mask = l.Layer.Mask;
            if (mask is null || mask[(int)HumanBodyBones.Hips])
            {
                _final.HipsOffset = Vector3.Lerp(_final.HipsOffset, acc.HipsOffset, l.Weight);
            }
        }

        var list = _boneList;
        for (int i = 0; i < list.Length; i++)
        {
            int b = list[i];
            var bone = _bones[b];
            // Writing only what changed spares still bones (fingers, a held pose) the hierarchy update.
            if (bone is not null && !bone.IsDestroyed && bone.LocalRotation != _final.Rotation[b])
            {
                bone.LocalRotation = _final.Rotation[b];
            }
        }

        var hips = _bones[(int)HumanBodyBones.Hips];
        if (hips is not null && !hips.IsDestroyed && hips.LocalPosition != _restHips + _final.HipsOffset)
        {
            hips.LocalPosition = _restHips + _final.HipsOffset;
        }
    }

    private void Sample(MotionCursor cursor, Motion? motion, float normalizedTime, float weight, Pose acc, bool[] bound, int[] bones)
    {
        if (weight <= 0f)
        {
            return;
        }

        switch (motion)
        {
            case AnimationClip clip:
                acc.AddClip(clip, clip.TimeAt(normalizedTime), weight, bound, bones, _rest, cursor.SegmentsOf(clip));
                break;
            case BlendTree tree when tree.Children.Count > 0:
                {
                    Span<float> w = stackalloc float[tree.Children.Count];
                    _parameters.TreeWeights(tree, w);
                    for (int i = 0; i < w.Length; i++)
                    {
                        if (w[i] > 0f)
                        {
                            Sample(cursor.Child(i, tree.Children[i].motion), tree.Children[i].motion, normalizedTime, weight * w[i], acc, bound, bones);
                        }
                    }

                    break;
                }
        }
    }
}
