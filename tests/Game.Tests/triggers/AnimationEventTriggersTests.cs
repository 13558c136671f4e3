/*
 * Checks how AnimationEventTriggers picks an entry by name and runs its list, and how a humanoid
 * forwards its animation events there. Tests fill AnimationCallBacks with named entries that call
 * EventProbe.Hit, raise a name, and read the probes' hit counts to see which entries ran.
 */
using Tarn;

namespace Brackwater.Game.Tests.Triggers;

public class AnimationEventTriggersTests : GameTest
{
    /// <summary>
    /// Two entries share the name Grab, so the expected 1 and 0 show that the search ends at the
    /// first match. The lower-case row shows that case counts, and names without an entry run
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("Grab", 1, 0, 0)]
    [InlineData("Drop", 0, 0, 1)]
    [InlineData("grab", 0, 0, 0)]
    [InlineData("Throw", 0, 0, 0)]
    [InlineData("", 0, 0, 0)]
    public void FirstEntryOfTheExactNameRunsAndNoOther(string name, int first, int second, int drop)
    {
        var a = new SceneObject("A").AddComponent<EventProbe>();
        var b = new SceneObject("B").AddComponent<EventProbe>();
        var c = new SceneObject("C").AddComponent<EventProbe>();
        var triggers = new SceneObject("Events").AddComponent<AnimationEventTriggers>();
        triggers.AnimationCallBacks =
        [
            new AnimationEvents { EventCallBack = "Grab", OnEventCallBack = CallOf(a, nameof(EventProbe.Hit)) },
            new AnimationEvents { EventCallBack = "Grab", OnEventCallBack = CallOf(b, nameof(EventProbe.Hit)) },
            new AnimationEvents { EventCallBack = "Drop", OnEventCallBack = CallOf(c, nameof(EventProbe.Hit)) },
        ];

        triggers.EventTrigger(name);

        Assert.Equal((first, second, drop), (a.Hits, b.Hits, c.Hits));
    }

    [Fact]
    public void AnEntryWithoutAListStopsTheSearchQuietly()
    {
        var later = new SceneObject("Later").AddComponent<EventProbe>();
        var triggers = new SceneObject("Events").AddComponent<AnimationEventTriggers>();
        triggers.AnimationCallBacks =
        [
            new AnimationEvents { EventCallBack = "Step" },
            new AnimationEvents { EventCallBack = "Step", OnEventCallBack = CallOf(later, nameof(EventProbe.Hit)) },
        ];

        triggers.EventTrigger("Step");

        Assert.Equal(0, later.Hits);
        Assert.Empty(Errors);
    }

    [Fact]
    public void HumanoidPassesItsAnimationEventsToTheReceiverItWasGiven()
    {
        var probe = new SceneObject("Probe").AddComponent<EventProbe>();
        var humanoid = new SceneObject("Npc").AddComponent<HumanoidBehavior>();
        // No receiver is set yet, so this event has to pass without an exception and without being
        // kept for later: the final count of 1 comes from the second call alone.
        humanoid.ActionEvents("Wave");

        var triggers = new SceneObject("Events").AddComponent<AnimationEventTriggers>();
        triggers.AnimationCallBacks = [new AnimationEvents { EventCallBack = "Wave", OnEventCallBack = CallOf(probe, nameof(EventProbe.Hit)) }];
        humanoid.AnimationTriggers = triggers;
        humanoid.ActionEvents("Wave");

        Assert.Equal(1, probe.Hits);
    }
}
