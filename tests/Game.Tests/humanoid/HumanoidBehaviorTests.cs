/*
 * Tests HumanoidBehavior: starting and stopping a named action, the default action, passing on
 * animation events and turning toward a target. Level loads the humanoid scene, adds the behavior
 * and runs a frame so that it has started. ActionProbe plays both outside roles, as the trigger
 * that sets an action and as the receiver that records events.
 */
using Brackwater.Engine.Animation;
using Tarn;

namespace Brackwater.Game.Tests.Humanoid;

public class HumanoidBehaviorTests : GameTest
{
    private sealed class ActionProbe : Component, IHumanoidAction, IAnimationEventReceiver
    {
        public HumanoidBehavior? Behavior;
        public string Action = "Sit";
        public readonly List<string> Events = new();

        /// <summary>
        /// Passes itself as the trigger, so Behavior must be assigned before this is called.
        /// </summary>
        public void SetAction() => Behavior!.SetAction(Action, this);

        public void EventTrigger(string str) => Events.Add(str);
    }

    private static (HumanoidLevel Level, HumanoidBehavior Behavior) Level()
    {
        var level = new HumanoidLevel();
        LoadScene("Level", level.Build);
        var behavior = level.Player.AddComponent<HumanoidBehavior>();
        Frames(1);
        return (level, behavior);
    }

    [Fact]
    public void AnActionCrossFadesToItsStateWithTheActionFlagAndStoppingReturnsToNone()
    {
        var (level, behavior) = Level();
        var trigger = new SceneObject("Chair").AddComponent<ActionProbe>();

        // The action name is also the name of the animator state, so it has to be one that
        // HumanoidLevel adds. The flag, the name and the trigger are set at once; the state
        // follows with the cross-fade.
        behavior.SetAction("Sit", trigger);
        Assert.True(level.Animator.GetBool("Action"));
        Assert.Equal("Sit", behavior.ActionPerforming);
        Assert.Same(trigger, behavior.CurrentTrigger);
        // Ten frames, a sixth of a second, have to be enough for the animator to report the new
        // state.
        Frames(10);
        Assert.Equal("Sit", level.Animator.GetCurrentAnimatorStateInfo(0).Name);

        behavior.StopAction();
        Assert.False(level.Animator.GetBool("Action"));
        Frames(10);
        Assert.Equal("None", level.Animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void TheDefaultActionStartsWhenTheHumanoidStartsAndAgainOnRequest()
    {
        var level = new HumanoidLevel();
        ActionProbe? probe = null;
        // The behavior is added while the scene is built, so DefaultAction is in place before it
        // starts. The Level helper would be too late, as it has already run a frame when it
        // returns.
        LoadScene("Level", b =>
        {
            level.Build(b);
            var behavior = level.Player.AddComponent<HumanoidBehavior>();
            probe = b.CreateObject("Phone").AddComponent<ActionProbe>();
            probe.Behavior = behavior;
            probe.Action = "Phone";
            behavior.DefaultAction = probe;
        });
        Frames(1);
        var humanoid = level.Player.GetComponent<HumanoidBehavior>()!;
        Assert.Equal("Phone", humanoid.ActionPerforming);
        Assert.Same(probe, humanoid.CurrentTrigger);

        humanoid.StopAction();
        // After StopAction the default action does not come back by itself; SetDefaultState is the
        // request that starts it again.
        humanoid.SetDefaultState();
        Assert.True(level.Animator.GetBool("Action"));
    }

    [Fact]
    public void AnimationEventsGoToTheActionsReceiverAndAreDroppedWithoutOne()
    {
        var (_, behavior) = Level();
        // There is no receiver yet, so this event is lost and not kept for later. That is why the
        // final list holds a single Drink.
        behavior.ActionEvents("Drink");
        var receiver = new SceneObject("Cup").AddComponent<ActionProbe>();
        behavior.AnimationTriggers = receiver;
        behavior.ActionEvents("Drink");
        behavior.ActionEvents("PutDown");
        Assert.Equal<string>(["Drink", "PutDown"], receiver.Events);
    }

    [Theory]
    [InlineData(1f, 1.5f)]
    [InlineData(6f, 9f)]
    [InlineData(30f, 45f)]
    [InlineData(1000f, 90f)]
    public void LookAtTurnsAStepTowardTheTargetAboutTheVerticalOnly(float timer, float expectedDegrees)
    {
        var (level, behavior) = Level();
        var target = new SceneObject("Friend").Transform;
        // Level with the player this is a quarter turn from forward; the height of 3 must not tilt
        // the body.
        target.Position = new Vector3(5, 3, 0);

        behavior.LookAt(target, timer);

        // A spherical step of frame time x timer of the 90 degree turn, at most all of it.
        var rotation = level.Player.Transform.Rotation;
        // At 60 frames a second a timer of 6 gives 6/60 of 90 degrees, which is 9. A timer of 1000
        // would give more than the whole turn and is held at 90.
        Assert.Equal(expectedDegrees, MathX.Angle(Quaternion.Identity, rotation), 1);
        Assert.Equal(0f, MathX.ToEuler(rotation).X, 3);
        Assert.Equal(0f, MathX.ToEuler(rotation).Z, 3);
    }

    [Fact]
    public void LookAtWithoutATargetDoesNothing()
    {
        var (level, behavior) = Level();
        behavior.LookAt(null!, 100f);
        Assert.Equal(Quaternion.Identity, level.Player.Transform.Rotation);
    }
}
