/*
 * Checks that an animator's cycle offset moves the start of the default state, both on Rebind and
 * on enabling again, and leaves a state entered through Play at its top. The clips sweep the spine
 * linearly, so a bone's pitch tells the place in the cycle.
 */
using Brackwater.Engine.Animation;

namespace Brackwater.Engine.Tests.Animation;

public class AnimatorCycleOffsetTests : EngineTest
{
    private static AnimatorController Looping() =>
        Controller(AnimFixture.Sweep("sweep", 80f, 2f, loop: true));

    private static AnimatorController Controller(AnimationClip clip)
    {
        var c = new AnimatorController("c");
        c.BaseLayer.AddState("Idle", clip);
        return c;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 20f)]
    [InlineData(0.5f, 40f)]
    public void TheDefaultStateStartsThatFarIntoItsCycleAndPosesTheBonesThere(float offset, float pitch)
    {
        var (root, anim) = AnimFixture.Character(Looping());
        anim.cycleOffset = offset;
        anim.Rebind();
        Assert.Equal(offset, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // A tiny step poses the bones while hardly moving time: 0.0001 s of a 2 s clip. At offset
        // 0.25 the 80 degree sweep stands at 20.
        Runtime.Step(1e-4f);
        Assert.Equal(pitch, AnimFixture.PitchOf(AnimFixture.Spine(root)), 0);
    }

    [Fact]
    public void ReEnablingStartsAgainAtTheOffsetWhileOtherStatesStartAtTheirTop()
    {
        var c = Looping();
        c.BaseLayer.AddState("Other", AnimFixture.Sweep("other", 30f, 1f, loop: true));
        var (_, anim) = AnimFixture.Character(c);
        anim.cycleOffset = 0.4f;
        anim.Rebind();
        // Half a second adds 0.25 of the 2 s cycle, so without a restart the time would read about
        // 0.65, not 0.4.
        Runtime.Run(30, AnimFixture.Dt);
        anim.Enabled = false;
        anim.Enabled = true;
        Assert.Equal(0.4f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        anim.Play("Other");
        Runtime.Run(1, AnimFixture.Dt);
        Assert.Equal("Other", anim.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime < 0.1f);
    }
}
