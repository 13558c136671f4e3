/*
 * Tests Tweens.ShakePosition, which swings a transform around its local position and brings it
 * back. Since the swings may be random, the tests check bounds and end states rather than exact
 * paths. The Run helper steps one frame at a time and collects the offsets from the starting
 * position, which the tests then compare with strength, fading and axis limits.
 */
using Brackwater.Engine.Tween;

namespace Brackwater.Engine.Tests.Tween;

public class ShakeTests : EngineTest
{
    /// <summary>Runs a shake to its end and returns the largest offset per axis and the largest distance seen.</summary>
    private static (Vector3 PerAxis, float Distance, List<float> Track) Run(Transform t, int frames)
    {
        // Offsets are measured from the position at the time of the call, so Run has to be called
        // before the shake has moved the transform.
        var start = t.LocalPosition;
        var per = Vector3.Zero;
        float dist = 0;
        var track = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            Frames(1);
            var o = t.LocalPosition - start;
            per = Vector3.Max(per, Vector3.Abs(o));
            dist = Math.Max(dist, o.Length());
            // Entry i holds the distance after frame i + 1, which lets callers compare early and
            // late stretches.
            track.Add(o.Length());
        }

        return (per, dist, track);
    }

    [Theory]
    [InlineData(1f, 0.5f, 10, 90f, true)]
    [InlineData(2f, 0.5f, 20, 90f, false)]
    [InlineData(0.3f, 3f, 30, 0f, true)]
    [InlineData(0.5f, 0.5f, 40, 180f, true)]
    public void ShakeStaysWithinStrengthAndEndsWhereItStarted(float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        var o = new SceneObject("Cam");
        var start = new Vector3(3, 2, -5);
        o.Transform.LocalPosition = start;
        bool done = false;
        Tweens.ShakePosition(o.Transform, duration, strength, vibrato, randomness, false, fadeOut).OnComplete(() => done = true);
        // Two frames beyond the nominal length absorb the truncation to int and any rounding of
        // the summed frame times, so the shake has surely ended.
        var (_, dist, _) = Run(o.Transform, (int)(duration * 60) + 2);
        Assert.True(done);
        Assert.Equal(start, o.Transform.LocalPosition);
        // The lower bound rejects a shake that hardly moves; the upper one allows a little float
        // error above the strength.
        Assert.InRange(dist, strength * 0.3f, strength + 1e-4f);
    }

    [Fact]
    public void FadingShakeShrinks()
    {
        var o = new SceneObject("Cam");
        Tweens.ShakePosition(o.Transform, 2f, 1f, 10, 90f, false, fadeOut: true);
        var (_, _, track) = Run(o.Transform, 121);
        // Of 121 frames, the first 30 are compared with the last 31. Maxima are used because a
        // single frame may fall where a swing crosses the centre.
        float early = track.Take(30).Max();
        float late = track.Skip(90).Max();
        Assert.True(late < early * 0.5f, $"late swings {late} are not clearly smaller than early ones {early}");
    }

    [Fact]
    public void AxisWithoutStrengthStaysStill()
    {
        var o = new SceneObject("Cam");
        // Strength is given per axis here. Zero on Y must leave it at exactly 0, while X and Z are
        // held to their own limits.
        Tweens.ShakePosition(o.Transform, 1f, new Vector3(1, 0, 0.5f), 20);
        var (per, _, _) = Run(o.Transform, 61);
        Assert.Equal(0f, per.Y);
        Assert.InRange(per.X, 0.01f, 1f + 1e-4f);
        Assert.InRange(per.Z, 0f, 0.5f + 1e-4f);
    }

    [Fact]
    public void SnappingKeepsWholeNumbers()
    {
        var o = new SceneObject("Panel");
        o.Transform.LocalPosition = new Vector3(100, 50, 0);
        Tweens.ShakePosition(o.Transform, 0.5f, 300f, 30, 90f, snapping: true);
        // An object that stayed put would pass the whole-number checks too, so movement is
        // recorded separately.
        bool moved = false;
        for (int i = 0; i < 31; i++)
        {
            Frames(1);
            var p = o.Transform.LocalPosition;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
            moved |= p != new Vector3(100, 50, 0);
        }

        Assert.True(moved);
        Assert.Equal(new Vector3(100, 50, 0), o.Transform.LocalPosition);
    }

    [Fact]
    public void ZeroRandomnessSwingsStraightBackAndForth()
    {
        var o = new SceneObject("Cam");
        Tweens.ShakePosition(o.Transform, 1f, 1f, 10, 0f, false, fadeOut: false);
        // With a vibrato of 10 over one second, samples 6 frames (0.1 s) apart fall on
        // neighbouring swings. Without randomness they point in opposite directions, so the dot
        // product of the unit vectors is -1.
        Frames(6);
        var first = Vector3.Normalize(o.Transform.LocalPosition);
        Frames(6);
        var second = Vector3.Normalize(o.Transform.LocalPosition);
        Assert.Equal(-1f, Vector3.Dot(first, second), 3);
    }

    [Fact]
    public void ShakeFollowsAMoveOfItsStartOnlyAtTheStart()
    {
        var o = new SceneObject("Cam");
        o.Transform.LocalPosition = new Vector3(1, 1, 1);
        Tweens.ShakePosition(o.Transform, 0.5f, 0.2f).SetDelay(0.25f);
        // The delay is 15 frames, so the move after 5 comes before the shake begins. The shake
        // takes its centre when the delay ends and must return to (9, 9, 9), not to (1, 1, 1).
        Frames(5);
        o.Transform.LocalPosition = new Vector3(9, 9, 9);
        Frames(60);
        Assert.Equal(new Vector3(9, 9, 9), o.Transform.LocalPosition);
    }
}
