using Brackwater.Engine.Animation;

namespace Brackwater.Engine.Tests.Animation;

/// <summary>
/// A pose samples a clip starting from the key segment it found the last time, instead of
/// searching the key times afresh. Whatever the order of the times asked for, each bone must
/// come out as its own curve evaluated on its own, and the bones the clip leaves alone at rest.
/// </summary>
public class ClipCursorSamplingTests
{
    public static TheoryData<string, float[]> Playbacks => new()
    {
        // Frame by frame through two and a half loops of a 0.9 s walk, then a stop on the seam.
        { "forward", Frames(0f, 1f / 60f, 140) },
        { "looping wrap", [0.85f, 0.88f, 0.899f, 0.9f, 0.001f, 0.02f, 0.89f, 0f, 0.03f] },
        // Jumps back (a Play at an earlier time) and forward past several keys at once.
        { "backward seek", [0.7f, 0.71f, 0.1f, 0.11f, 0.6f, 0.05f, 0.05f, 0.0375f, 0.85f, 0.2f] },
        { "exact keys", [0f, 0.0375f, 0.075f, 0.45f, 0.4125f, 0.9f, 0.0375f] },
        { "outside the keys", [-0.2f, 0.3f, 1.5f, 0.4f, -1f, 0.01f] },
    };

    [Theory]
    [MemberData(nameof(Playbacks))]
    public void EveryBoneMatchesItsOwnCurveWhateverTheOrderOfTimes(string playback, float[] times)
    {
        var clips = new[] { Walk(loop: true), Walk(loop: false), OneKey() };
        foreach (var clip in clips)
        {
            var segments = new int[clip.Layout.GroupCount];
            var pose = new Pose();
            var (bound, bones, rest) = Rig();
            foreach (float t in times)
            {
                pose.Clear(bones);
                pose.AddClip(clip, t, 1f, bound, bones, rest, segments);
                pose.Finish(rest, bones);
                foreach (int b in bones)
                {
                    var curve = clip.GetRotation((HumanBodyBones)b);
                    var want = curve is null ? rest[b] : curve.Evaluate(t);
                    var got = pose.Rotation[b];
                    Assert.True(
                        Near(want, got),
                        $"{playback}, {clip.Name}, bone {(HumanBodyBones)b} at {t}: {got} vs {want}");
                }
            }
        }
    }

    [Fact]
    public void AStaleSegmentFromAnotherClipOrBeyondTheKeysIsSearchedAfresh()
    {
        var clip = Walk(loop: true);
        var (bound, bones, rest) = Rig();
        var pose = new Pose();
        var segments = new int[clip.Layout.GroupCount];
        Array.Fill(segments, 999);
        pose.Clear(bones);
        pose.AddClip(clip, 0.5f, 1f, bound, bones, rest, segments);
        pose.Finish(rest, bones);
        var spine = clip.GetRotation(HumanBodyBones.Spine)!;
        Assert.True(Near(spine.Evaluate(0.5f), pose.Rotation[(int)HumanBodyBones.Spine]));
        Assert.All(segments, s => Assert.InRange(s, 0, 24));
    }

    private static float[] Frames(float from, float step, int count)
    {
        var times = new float[count];
        for (int i = 0; i < count; i++)
        {
            // The play position as a looping state reports it: wrapped into the clip.
            float t = from + (i * step);
            times[i] = t - (MathF.Floor(t / 0.9f) * 0.9f);
        }

        return times;
    }

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-5f;

    // Spine, chest, legs, eyes and a finger bound; the clips leave some of them alone.
    private static (bool[] Bound, int[] Bones, Quaternion[] AtRest) Rig()
    {
        HumanBodyBones[] names =
        [
            HumanBodyBones.Hips, HumanBodyBones.LeftUpperLeg, HumanBodyBones.RightUpperLeg, HumanBodyBones.Spine,
            HumanBodyBones.Chest, HumanBodyBones.LeftEye, HumanBodyBones.RightEye, HumanBodyBones.LeftIndexProximal,
        ];
        var bound = new bool[HumanBones.Count];
        var rest = new Quaternion[HumanBones.Count];
        for (int b = 0; b < rest.Length; b++)
        {
            rest[b] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, b * 0.01f);
        }

        foreach (var n in names)
        {
            bound[(int)n] = true;
        }

        var bones = names.Select(static n => (int)n).Order().ToArray();
        return (bound, bones, rest);
    }

    // A walk cycle: body bones on one array of 25 key times, each eye on its own blink keys, the chest not animated.
    private static AnimationClip Walk(bool loop)
    {
        const float length = 0.9f;
        var clip = new AnimationClip(loop ? "walk" : "walk once", length, loop);
        var times = new float[25];
        for (int i = 0; i < times.Length; i++)
        {
            times[i] = length * i / 24f;
        }

        Quaternion[] Swing(float degrees, float phase)
        {
            var values = new Quaternion[times.Length];
            for (int i = 0; i < values.Length; i++)
            {
                float a = degrees * MathF.Sin((2f * MathF.PI * i / 24f) + phase) * MathF.PI / 180f;
                values[i] = Quaternion.CreateFromYawPitchRoll(a * 0.3f, a, a * 0.1f);
            }

            return values;
        }

        clip.SetRotation(HumanBodyBones.Hips, new RotationCurve(times, Swing(5f, 0f), loop));
        clip.SetRotation(HumanBodyBones.LeftUpperLeg, new RotationCurve(times, Swing(30f, 0f), loop));
        clip.SetRotation(HumanBodyBones.RightUpperLeg, new RotationCurve(times, Swing(30f, MathF.PI), loop));
        clip.SetRotation(HumanBodyBones.Spine, new RotationCurve(times, Swing(8f, 1f), loop));
        clip.SetRotation(HumanBodyBones.LeftIndexProximal, new RotationCurve(times, Swing(20f, 2f), loop));
        float[] blink = [0f, 0.39f, 0.45f, 0.53f, length];
        var closed = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.6f);
        Quaternion[] lids = [Quaternion.Identity, Quaternion.Identity, closed, Quaternion.Identity, Quaternion.Identity];
        clip.SetRotation(HumanBodyBones.LeftEye, new RotationCurve(blink, lids, false));
        clip.SetRotation(HumanBodyBones.RightEye, new RotationCurve((float[])blink.Clone(), lids, false));
        return clip;
    }

    private static AnimationClip OneKey()
    {
        var clip = new AnimationClip("held", 1f, true);
        clip.SetRotation(HumanBodyBones.Spine, new RotationCurve([0.4f], [Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f)], true));
        return clip;
    }
}
