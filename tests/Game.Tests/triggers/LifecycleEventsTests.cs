/*
 * Checks when components that follow an object's life cycle run their lists. Both tests add the
 * component to an inactive object, fill in its lists, and only then switch the object on, so that
 * the first activation already finds them set.
 */
namespace Brackwater.Game.Tests.Triggers;

public class LifecycleEventsTests : GameTest
{
    [Fact]
    public void CreationAndStartFireOnceWhileEnablingAndDisablingFireEachTime()
    {
        var order = new CallLog();
        var target = new SceneObject("Target");
        target.SetActive(false);
        var events = target.AddComponent<EventTriggers>();
        OrderProbe Probe(string name)
        {
            var p = new SceneObject(name).AddComponent<OrderProbe>();
            p.Record = order;
            return p;
        }

        events.OnAwakeEvent = CallOf(Probe("awake"), nameof(OrderProbe.Note));
        events.OnEnableEvent = CallOf(Probe("enable"), nameof(OrderProbe.Note));
        events.OnStartEvent = CallOf(Probe("start"), nameof(OrderProbe.Note));
        events.OnDisableEvents = CallOf(Probe("disable"), nameof(OrderProbe.Note));
        // Frames pass while the object is inactive, and even the awake list must stay silent until
        // the first activation.
        Frames(2);
        Assert.Empty(order.Calls);

        target.SetActive(true);
        Frames(1);
        target.SetActive(false);
        target.SetActive(true);
        Frames(1);

        // The second activation adds a disable and an enable but no further awake or start,
        // although a frame has run after it.
        Assert.Equal<string>(["awake", "enable", "start", "disable", "enable"], order.Calls);
    }

    [Fact]
    public void EachEnablingFiresOnceAfterTheDelayOfGameTime()
    {
        var target = new SceneObject("Target");
        target.SetActive(false);
        var delayed = target.AddComponent<EventTriggersDelay>();
        delayed.EnableDelay = 1f;
        var probe = new SceneObject("Probe").AddComponent<EventProbe>();
        delayed.OnEnableEvent = CallOf(probe, nameof(EventProbe.Hit));

        target.SetActive(true);
        Seconds(0.9f);
        Assert.Equal(0, probe.Hits);
        Seconds(0.2f);
        Assert.Equal(1, probe.Hits);

        Time.TimeScale = 0f;
        target.SetActive(false);
        target.SetActive(true);
        // The object was switched on again during the pause, and three seconds without game time
        // do not use up its one-second delay. The second hit comes 1.1 seconds after time resumes.
        Seconds(3f);
        Assert.Equal(1, probe.Hits);
        Time.TimeScale = 1f;
        Seconds(1.1f);
        Assert.Equal(2, probe.Hits);
    }
}
