/*
 * Builds short clips with ClipBuilder and reads back their tracks, events and root motion. The
 * builder calls are chained and end in Build, after which the tests sample the rotation curves at
 * chosen times. Angle gives the error between two rotations in degrees, so the checks do not
 * depend on how a quaternion is stored.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Characters;

namespace Brackwater.Engine.Tests.Characters;

public class ClipBuilderTests
{
    /// <summary>
    /// The dot product is the cosine of half the angle, hence the doubling: 0.966 gives 15 and so
    /// 30 degrees. Abs treats q and -q as the same rotation, and the clamp keeps rounding just
    /// above 1 from making Acos return NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) => MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 2f * MathX.Rad2Deg;

    [Fact]
    public void KeysGivenOutOfOrderAreSortedAndOnlyPosedBonesAreAnimated()
    {
        var clip = new ClipBuilder("Nod", 1f, loop: false)
            .Key(1f, p => p.Set(HumanBodyBones.Head, 30f, 0f, 0f))
            .Key(0f, p => p.Set(HumanBodyBones.Head, 0f, 0f, 0f))
            .Build();

        var head = clip.GetRotation(HumanBodyBones.Head)!;
        Assert.Equal([0f, 1f], head.Times);
        Assert.True(Angle(MathX.Euler(30f, 0f, 0f), head.Evaluate(1f)) < 0.5f);
        Assert.True(Angle(MathX.Euler(15f, 0f, 0f), head.Evaluate(0.5f)) < 1f);
        // A bone that no pose sets gets no track, and without a hips offset in the poses there is
        // no offset curve either.
        Assert.False(clip.Animates(HumanBodyBones.LeftFoot));
        Assert.Null(clip.HipsOffset);
    }

    [Fact]
    public void ALoopedCycleClosesItsSeamAndCarriesRootMotionAndEvents()
    {
        var clip = new ClipBuilder("Sway", 2f, loop: true)
            .Cycle(4, (phase, p) => p.Set(HumanBodyBones.Spine, 0f, 0f, 10f * MathF.Sin(phase * MathF.Tau)).HipsOffset(0f, 0.02f * phase, 0f))
            .Root(new Vector3(0f, 0f, 1.2f), 15f)
            .Event(1.5f, "Step", "right")
            .Event(0.5f, "Step", "left")
            .Build();

        Assert.True(clip.Loop);
        var spine = clip.GetRotation(HumanBodyBones.Spine)!;
        // Four samples and one closing key at the end of the clip, which repeats the start so that
        // the loop has no jump.
        Assert.Equal(5, spine.KeyCount);
        Assert.True(Angle(spine.Evaluate(0f), spine.Evaluate(2f)) < 0.01f);
        Assert.NotNull(clip.HipsOffset);
        Assert.True(clip.HasRootMotion);
        Assert.Equal(15f, clip.RootTurnSpeed);
        // The events were added late one first and have to come out in order of time.
        Assert.Equal(["left", "right"], clip.Events.Select(e => e.stringParameter));
    }

    [Fact]
    public void AnOwnTrackOfABoneWinsOverWhatThePosesSay()
    {
        // The poses hold the eye at 50 degrees throughout, so the 0 and 90 read below can only
        // come from the bone's own track.
        var clip = new ClipBuilder("Wink", 1f, loop: false)
            .Key(0f, p => p.Set(HumanBodyBones.LeftEye, 50f, 0f, 0f))
            .Key(1f, p => p.Set(HumanBodyBones.LeftEye, 50f, 0f, 0f))
            .Track(HumanBodyBones.LeftEye, (0f, Vector3.Zero), (1f, new Vector3(90f, 0f, 0f)))
            .Build();

        var eye = clip.GetRotation(HumanBodyBones.LeftEye)!;
        Assert.True(Angle(Quaternion.Identity, eye.Evaluate(0f)) < 0.01f);
        Assert.True(Angle(MathX.Euler(90f, 0f, 0f), eye.Evaluate(1f)) < 0.5f);
    }

    [Fact]
    public void BlinksWrittenOutOfOrderCloseBothEyesAtTheirTimesOnOneTimeline()
    {
        var clip = new ClipBuilder("Blink", 2f, loop: false).Blinks(1.5f, 0.4f).Build();

        foreach (var bone in new[] { HumanBodyBones.LeftEye, HumanBodyBones.RightEye })
        {
            var eye = clip.GetRotation(bone)!;
            // A blink has three keys: 0.06 before its time, at its time and 0.08 after. For 0.4
            // that is 0.34, 0.4 and 0.48; the clip's ends at 0 and 2 are added. The times are
            // compared with a small tolerance because they are float sums.
            Assert.Equal([0f, 0.34f, 0.4f, 0.48f, 1.44f, 1.5f, 1.58f, 2f], eye.Times, (a, b) => MathF.Abs(a - b) < 1e-5f);
            Assert.True(Angle(MathX.Euler(92f, 0f, 0f), eye.Evaluate(0.4f)) < 0.5f);
            Assert.True(Angle(MathX.Euler(92f, 0f, 0f), eye.Evaluate(1.5f)) < 0.5f);
            Assert.True(Angle(Quaternion.Identity, eye.Evaluate(2f)) < 0.01f);
        }
    }

    [Fact]
    public void AnOwnTrackGivenOutOfOrderIsSortedAndLaterChangesToTheGivenKeysDoNotReachIt()
    {
        (float Time, Vector3 Euler)[] keys = [(1f, new Vector3(40f, 0f, 0f)), (0f, Vector3.Zero)];
        var builder = new ClipBuilder("Look", 1f, loop: false).Track(HumanBodyBones.Head, keys);
        // Changed after Track but before Build. A builder that held on to the caller's array would
        // end at -40 and not at 40.
        keys[0] = (1f, new Vector3(-40f, 0f, 0f));

        var head = builder.Build().GetRotation(HumanBodyBones.Head)!;

        Assert.Equal([0f, 1f], head.Times);
        Assert.True(Angle(MathX.Euler(40f, 0f, 0f), head.Evaluate(1f)) < 0.5f);
    }
}
