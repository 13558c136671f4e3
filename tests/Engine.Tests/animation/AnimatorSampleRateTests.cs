/*
 * Checks how the animator's SampleInterval follows a character's position relative to the camera,
 * and what must stay the same when poses are sampled with gaps. Eye puts a camera at the origin, a
 * helper builds a looping character at a chosen point, and Runtime is stepped by AnimFixture.Dt
 * before the bones, state time or events are read. Where timing matters, a second character ten
 * units in front of the camera runs in the same frames and serves as the reference.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Tests.Animation;

/// <summary>
/// Characters the screen's camera barely sees are posed less often, but their state machines
/// keep time and their bones are written every frame, so nothing drifts or jumps.
/// </summary>
public class AnimatorSampleRateTests : EngineTest
{
    private static Camera Eye()
    {
        var eye = new SceneObject("Eye");
        var camera = eye.AddComponent<Camera>();
        eye.Transform.Position = Vector3.Zero;
        return camera;
    }

    /// <summary>
    /// The pitch climbs 90° in 2 s, so at 60 frames a second it moves 0.75° per frame. Every fresh
    /// sample is therefore visible as a change of the spine.
    /// </summary>
    private static (SceneObject Root, Animator Animator) SweepingCharacter(Vector3 at)
    {
        var c = new AnimatorController("sweep");
        c.BaseLayer.AddState("Sweep", AnimFixture.Sweep("sweep", 90f, length: 2f, loop: true));
        var (root, animator) = AnimFixture.Character(c);
        root.Transform.Position = at;
        return (root, animator);
    }

    /// <summary>
    /// The cases cover near and in view (1), far but in view (2), behind (4), and behind yet only 3
    /// units away, where closeness wins and the interval stays 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 1)]
    [InlineData(0f, 0f, 40f, 2)]
    [InlineData(0f, 0f, -10f, 4)]
    [InlineData(0f, 0f, -3f, 1)]
    public void ThePoseIsSampledEveryFrameNearAndInViewAndLessOftenFarOrBehind(float x, float y, float z, int interval)
    {
        Eye();
        var (root, animator) = SweepingCharacter(new Vector3(x, y, z));
        Runtime.Run(2, AnimFixture.Dt);
        Assert.Equal(interval, animator.SampleInterval);

        var spine = AnimFixture.Spine(root);
        int changes = 0;
        float last = AnimFixture.PitchOf(spine);
        // 24 divides evenly by 1, 2 and 4, so the count does not depend on where in its interval
        // the character starts: 24, 12 or 6 changes. The run ends long before the sweep's 2 s
        // seam.
        for (int i = 0; i < 24; i++)
        {
            Runtime.Step(AnimFixture.Dt);
            float now = AnimFixture.PitchOf(spine);
            if (MathF.Abs(now - last) > 1e-4f)
            {
                changes++;
            }

            last = now;
        }

        Assert.Equal(24 / interval, changes);
    }

    [Fact]
    public void ASpacedOutCharacterKeepsItsStateTimeAndUndoesWhatMovedItsBonesAfterThePose()
    {
        Eye();
        var (root, animator) = SweepingCharacter(new Vector3(0f, 0f, -10f));
        var (_, twinAnimator) = SweepingCharacter(new Vector3(0f, 0f, 10f));
        Runtime.Run(30, AnimFixture.Dt);
        Assert.Equal(4, animator.SampleInterval);
        Assert.Equal(twinAnimator.GetCurrentAnimatorStateInfo(0).normalizedTime, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);

        // Something after the animator (IK, a script) bends the spine each frame; every next frame, sampled or not, puts the pose back.
        var spine = AnimFixture.Spine(root);
        for (int i = 0; i < 8; i++)
        {
            float posed = AnimFixture.PitchOf(spine);
            spine.LocalRotation = AnimFixture.Pitch(posed + 30f);
            Runtime.Step(AnimFixture.Dt);
            // A new sample after four frames moves the spine by about 3°, which fits under 5°,
            // while a bend of 30° left in place would not. Eight frames cover both sampled and
            // skipped ones.
            Assert.True(MathF.Abs(AnimFixture.PitchOf(spine) - posed) < 5f, $"frame {i}: {AnimFixture.PitchOf(spine)} vs {posed}");
        }
    }

    [Fact]
    public void ACharacterAppearingOutOfViewIsPosedOnItsFirstFrameNotLeftInItsBindPose()
    {
        Eye();
        Runtime.Run(3, AnimFixture.Dt);
        var c = new AnimatorController("held");
        c.BaseLayer.AddState("Held", AnimFixture.Pose("held", 45f));
        var (root, animator) = AnimFixture.Character(c, "Late");
        root.Transform.Position = new Vector3(0f, 0f, -10f);
        // One step must both settle the interval at 4 and take a sample; waiting for the
        // character's turn would show the bind pose for up to three frames.
        Runtime.Step(AnimFixture.Dt);
        Assert.Equal(4, animator.SampleInterval);
        Assert.Equal(45f, AnimFixture.PitchOf(AnimFixture.Spine(root)), 2);
    }

    [Fact]
    public void WithoutACameraOrWithTheRateFixedEveryCharacterIsPosedEveryFrame()
    {
        var (_, alone) = SweepingCharacter(new Vector3(0f, 0f, -50f));
        Runtime.Run(2, AnimFixture.Dt);
        Assert.Equal(1, alone.SampleInterval);

        Eye();
        // The character still stands behind the new camera, so only this switch keeps its interval
        // at 1.
        alone.reduceRateWhenUnseen = false;
        Runtime.Run(2, AnimFixture.Dt);
        Assert.Equal(1, alone.SampleInterval);
    }

    private sealed class Listener : Component
    {
        public readonly List<string> Heard = new();

        /// <summary>
        /// Clip events reach this method by its name, so it must match the "Step" given to
        /// AddEvent. The frame number is stored too, so comparing two lists also compares when each
        /// event arrived.
        /// </summary>
        public void Step(string foot) => Heard.Add(foot + "@" + Time.FrameCount);
    }

    [Theory]
    [InlineData(0f, 0f, 40f, 2)]
    [InlineData(0f, 0f, -10f, 4)]
    public void ASpacedOutCharacterHearsEveryEventOnceInOrderAndTravelsAsFarAsOnePosedEveryFrame(float x, float y, float z, int interval)
    {
        Eye();
        AnimationClip Walk()
        {
            // Steps on either side of the loop's seam and two close together, root travel at 1.2 m/s.
            var clip = AnimFixture.Sweep("walk", 40f, length: 0.9f, loop: true);
            clip.AddEvent(0f, "Step", "seam");
            clip.AddEvent(0.02f, "Step", "left");
            clip.AddEvent(0.45f, "Step", "right");
            clip.AddEvent(0.46f, "Step", "scuff");
            clip.AddEvent(0.89f, "Step", "end");
            clip.RootVelocity = new Vector3(0f, 0f, 1.2f);
            return clip;
        }

        (SceneObject Root, Animator Animator, Listener Ears) Walker(Vector3 at)
        {
            var c = new AnimatorController("walker");
            c.BaseLayer.AddState("Walk", Walk());
            var (root, animator) = AnimFixture.Character(c);
            root.Transform.Position = at;
            return (root, animator, root.AddComponent<Listener>());
        }

        var far = Walker(new Vector3(x, y, z));
        var near = Walker(new Vector3(0f, 0f, 10f));
        // The walkers start at different points, so only their displacements can be compared.
        var farStart = far.Root.Transform.Position;
        var nearStart = near.Root.Transform.Position;

        Runtime.Run(200, AnimFixture.Dt);

        Assert.Equal(interval, far.Animator.SampleInterval);
        Assert.Equal(1, near.Animator.SampleInterval);
        Assert.Equal(near.Ears.Heard, far.Ears.Heard);
        string[] loop = ["seam", "left", "right", "scuff", "end"];
        // 200 frames are about 3.33 s, or 3.7 loops of 0.9 s. That is three full loops plus 0.63
        // s, which is past "scuff" at 0.46 but short of "end" at 0.89.
        string[] expected = [.. loop, .. loop, .. loop, .. loop[..4]];
        Assert.Equal(expected, near.Ears.Heard.Select(static h => h[..h.IndexOf('@', StringComparison.Ordinal)]));
        var farTravel = far.Root.Transform.Position - farStart;
        var nearTravel = near.Root.Transform.Position - nearStart;
        // 1.2 m/s over about 3.33 s gives roughly 4 m, so this rules out two walkers that agree
        // only because neither moved.
        Assert.True(nearTravel.Z > 3.9f, $"the walk moved {nearTravel}");
        Assert.True(Vector3.Distance(farTravel, nearTravel) < 1e-4f, $"{farTravel} vs {nearTravel}");
    }
}
