using Brackwater.Engine.Animation;
using Brackwater.Engine.Sequencer;
using Brackwater.Engine.Tests.Animation;

namespace Brackwater.Engine.Tests.Sequencer;

public class AnimationTrackTests : EngineTest
{
    /// <summary>
    /// B is an action that leaves for A as soon as its flag is down, as the characters'
    /// gestures do; a cutscene plays B from 0.5 s to 2 s of a 3-second take.
    /// </summary>
    private static (Animator Animator, Director Director) Take(bool flagDown = true)
    {
        var controller = AnimFixture.TwoStates(out var a, out var b);
        controller.AddBool("Action");
        b.AddTransition(a).IfNot("Action").Fade(0.1f);
        var (_, animator) = AnimFixture.Character(controller);
        animator.SetBool("Action", !flagDown);

        var asset = new Cutscene("wave") { FixedDuration = 3f };
        asset.Add(new AnimationTrack { StreamName = "Hero" }).PlayState(0.5f, 1.5f, "B");
        var o = new SceneObject("Cutscene");
        o.SetActive(false);
        var director = o.AddComponent<Director>();
        director.Asset = asset;
        director.PlayOnAwake = true;
        director.SetGenericBinding("Hero", animator);
        o.SetActive(true);
        return (animator, director);
    }

    private static void Seconds(float s) => Runtime.Run((int)MathF.Round(s / AnimFixture.Dt), AnimFixture.Dt);

    [Theory]
    [InlineData(0.9f)]
    [InlineData(1.5f)]
    [InlineData(1.95f)]
    public void AStateClipHoldsItsStateForTheClipsWholeSpan(float at)
    {
        var (animator, _) = Take();
        Seconds(at);
        Assert.Equal("B", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(animator.IsInTransition(0));
    }

    [Fact]
    public void AfterTheClipTheControllerTakesItsOwnWayAgain()
    {
        var (animator, director) = Take();
        Seconds(2.4f);
        Assert.False(animator.HoldTransitions);
        Assert.Equal("A", animator.GetCurrentAnimatorStateInfo(0).Name);

        // Stopping the take mid-clip gives the state machine back too.
        (animator, director) = Take();
        Seconds(1f);
        Assert.True(animator.HoldTransitions);
        director.Stop();
        Assert.False(animator.HoldTransitions);
    }
}
