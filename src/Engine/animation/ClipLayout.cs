namespace Brackwater.Engine.Animation;

/// <summary>
/// The bones a clip animates, in bone order, with their curves and which key-time array each
/// curve reads. Curves of one clip mostly share one array of key times (a blink track has its
/// own), so a pose finds its place once per array and a bone only mixes its four keys.
/// Built once per clip and never changed, so animators on any thread may read it.
/// </summary>
internal sealed class ClipLayout
{
    private ClipLayout(int[] bones, RotationCurve[] curves, int[] group, float[][] groupTimes, bool[] groupWrap, bool[] animates)
    {
        Bones = bones;
        Curves = curves;
        Group = group;
        GroupTimes = groupTimes;
        GroupWrap = groupWrap;
        Animates = animates;
    }

    /// <summary>The animated bones, ascending.</summary>
    public int[] Bones { get; }

    /// <summary>The curve of each entry of <see cref="Bones"/>.</summary>
    public RotationCurve[] Curves { get; }

    /// <summary>The key-time array each entry of <see cref="Bones"/> reads, as an index into <see cref="GroupTimes"/>.</summary>
    public int[] Group { get; }

    public float[][] GroupTimes { get; }

    public bool[] GroupWrap { get; }

    /// <summary>Per bone: whether the clip has a curve for it.</summary>
    public bool[] Animates { get; }

    public int GroupCount => GroupTimes.Length;

    public static ClipLayout Of(AnimationClip clip)
    {
        var bones = new List<int>();
        var curves = new List<RotationCurve>();
        var group = new List<int>();
        var times = new List<float[]>();
        var wraps = new List<bool>();
        var animates = new bool[HumanBones.Count];
        for (int b = 0; b < HumanBones.Count; b++)
        {
            var curve = clip.GetRotation((HumanBodyBones)b);
            if (curve is null)
            {
                continue;
            }

            int g = 0;
            while (g < times.Count && !(ReferenceEquals(times[g], curve.Times) && wraps[g] == curve.Wrap))
            {
                g++;
            }

            if (g == times.Count)
            {
                times.Add(curve.Times);
                wraps.Add(curve.Wrap);
            }

            bones.Add(b);
            curves.Add(curve);
            group.Add(g);
            animates[b] = true;
        }

        return new ClipLayout(bones.ToArray(), curves.ToArray(), group.ToArray(), times.ToArray(), wraps.ToArray(), animates);
    }
}
