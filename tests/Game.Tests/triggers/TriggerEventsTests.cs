/*
 * Checks how a TriggerEvents zone answers a tagged body that enters and leaves it, by counting
 * EventProbe hits. Each test builds a zone, wires probes to its events or to attached conditional
 * handlers, then calls Enter and Leave. Those two run frames before they return, so hits can be
 * read straight after. The last test asks the tag check directly, without any movement.
 */
using Brackwater.Engine.UI;
using Tarn;
using static Brackwater.Game.Tests.Triggers.TriggerFixture;

namespace Brackwater.Game.Tests.Triggers;

public class TriggerEventsTests : GameTest
{
    /// <summary>
    /// With null tags the zone keeps its own default TriggerTags, while a given array replaces
    /// them. The enter and exit lists get separate probes so that a call on the wrong side shows
    /// up.
    /// </summary>
    private static (TriggerEvents Zone, EventProbe Enter, EventProbe Exit) ZoneWithProbes(string[]? tags = null)
    {
        var zone = Zone<TriggerEvents>();
        if (tags is not null)
        {
            zone.TriggerTags = tags;
        }

        var enter = new SceneObject("EnterProbe").AddComponent<EventProbe>();
        var exit = new SceneObject("ExitProbe").AddComponent<EventProbe>();
        zone.OnTriggerEnterEvent = CallOf(enter, nameof(EventProbe.Hit));
        zone.OnTriggerExitEvent = CallOf(exit, nameof(EventProbe.Hit));
        return (zone, enter, exit);
    }

    /// <summary>
    /// The count follows list entries, not distinct tags: "Player,Player" makes one entry of a
    /// Player body fire twice. The match is case-sensitive, so "player" fires nothing against the
    /// default list.
    /// </summary>
    [Theory]
    [InlineData(null, "Player", 1)]
    [InlineData(null, "Enemy", 0)]
    [InlineData(null, "Untagged", 0)]
    [InlineData(null, "player", 0)]
    [InlineData("Enemy,Player", "Player", 1)]
    [InlineData("Enemy,NPC", "NPC", 1)]
    [InlineData("Player,Player", "Player", 2)]
    [InlineData("", "Player", 0)]
    public void EntryAndExitFireOncePerMatchingListedTag(string? tags, string colliderTag, int fires)
    {
        // A null string stays null through the conditional call, which is how the null rows reach
        // the zone's default tags.
        var (_, enter, exit) = ZoneWithProbes(tags?.Split(',', StringSplitOptions.RemoveEmptyEntries));
        var mover = Mover(colliderTag);
        Frames(2);

        Enter(mover);
        Assert.Equal(fires, enter.Hits);
        Assert.Equal(0, exit.Hits);
        // Ten more frames inside the zone prove that staying adds no hits; only the crossing
        // counts.
        Frames(10);
        Assert.Equal(fires, enter.Hits);

        Leave(mover);
        Assert.Equal(fires, enter.Hits);
        Assert.Equal(fires, exit.Hits);
    }

    [Fact]
    public void ConditionalHandlerRunsOnlyWhileAttached()
    {
        var (zone, enter, exit) = ZoneWithProbes();
        var stepProbe = new SceneObject("Step").AddComponent<EventProbe>();
        var step = new SceneObject("StepHandler").AddComponent<ConditionalTriggerEvents>();
        step.OnTriggerEvent = CallOf(stepProbe, nameof(EventProbe.Hit));
        var leaveProbe = new SceneObject("Leave").AddComponent<EventProbe>();
        var leave = new SceneObject("LeaveHandler").AddComponent<ConditionalTriggerEvents>();
        leave.OnTriggerEvent = CallOf(leaveProbe, nameof(EventProbe.Hit));
        var mover = Mover("Player");

        Enter(mover);
        Leave(mover);
        // The tuples read enter, exit, step, leave. The two conditional handlers exist but are not
        // attached yet, so only the lists fire.
        Assert.Equal((1, 1, 0, 0), (enter.Hits, exit.Hits, stepProbe.Hits, leaveProbe.Hits));

        zone.AddOnEnterConditionalEvent(step);
        zone.AddOnExitConditionalEvent(leave);
        Enter(mover);
        Leave(mover);
        // An attached handler runs in addition to the zone's own list, so all four counts rise by
        // one.
        Assert.Equal((2, 2, 1, 1), (enter.Hits, exit.Hits, stepProbe.Hits, leaveProbe.Hits));

        zone.RemoveOnEnterConditionalEvent();
        Enter(mover);
        Leave(mover);
        // Removing the enter handler must not touch the exit one: step stays at 1 while leave goes
        // on to 2.
        Assert.Equal((3, 3, 1, 2), (enter.Hits, exit.Hits, stepProbe.Hits, leaveProbe.Hits));

        zone.RemoveOnExitConditionalEvent();
        Enter(mover);
        Leave(mover);
        Assert.Equal((4, 4, 1, 2), (enter.Hits, exit.Hits, stepProbe.Hits, leaveProbe.Hits));
    }

    [Fact]
    public void AttachingReplacesTheHandlerAlreadyAttached()
    {
        var (zone, _, _) = ZoneWithProbes();
        var first = new SceneObject("First").AddComponent<EventProbe>();
        var second = new SceneObject("Second").AddComponent<EventProbe>();
        var a = new SceneObject("A").AddComponent<ConditionalTriggerEvents>();
        a.OnTriggerEvent = CallOf(first, nameof(EventProbe.Hit));
        var b = new SceneObject("B").AddComponent<ConditionalTriggerEvents>();
        b.OnTriggerEvent = CallOf(second, nameof(EventProbe.Hit));
        zone.AddOnEnterConditionalEvent(a);
        // Attached with no removal in between, so b has to take the place of a rather than join
        // it.
        zone.AddOnEnterConditionalEvent(b);
        var mover = Mover("Player");

        Enter(mover);

        Assert.Equal(0, first.Hits);
        Assert.Equal(1, second.Hits);
    }

    [Fact]
    public void ZoneWithoutListsStillRunsItsAttachedHandlers()
    {
        // Made without ZoneWithProbes, so neither event list is assigned by the test.
        var zone = Zone<TriggerEvents>();
        var probe = new SceneObject("Probe").AddComponent<EventProbe>();
        var handler = new SceneObject("Handler").AddComponent<ConditionalTriggerEvents>();
        handler.OnTriggerEvent = CallOf(probe, nameof(EventProbe.Hit));
        // One handler serves both sides, so the expected 2 is one hit from entering and one from
        // leaving.
        zone.AddOnEnterConditionalEvent(handler);
        zone.AddOnExitConditionalEvent(handler);
        var mover = Mover("Player");

        Enter(mover);
        Leave(mover);

        Assert.Equal(2, probe.Hits);
        Assert.Empty(Errors);
    }

    [Fact]
    public void LeavingTheZoneWithdrawsTheArmedButtonButKeepsItsListener()
    {
        var zone = Zone<TriggerEvents>();
        var assign = zone.Object.AddComponent<ButtonEventsAssign>();
        var canvas = UiBuilder.CreateCanvas();
        assign.Button = UiBuilder.CreateButton("Action", canvas.Transform, "Act");
        var clicked = new SceneObject("Clicked").AddComponent<EventProbe>();
        assign.OnButtonClick = CallOf(clicked, nameof(EventProbe.Hit));
        // Entering runs AssignEvents, which shows the button and gives it its click listener.
        zone.OnTriggerEnterEvent = CallOf(assign, nameof(ButtonEventsAssign.AssignEvents));
        var mover = Mover("Player");

        Enter(mover);
        Assert.True(assign.Button.Object.ActiveSelf);
        Leave(mover);

        Assert.False(assign.Button.Object.ActiveSelf);
        // The listener is still there, so the missing hit below comes from the button being
        // inactive, not from a lost listener.
        Assert.Equal(1, assign.Button.OnClick.ListenerCount);
        assign.Button.Click();
        Assert.Equal(0, clicked.Hits);
    }

    [Theory]
    [InlineData("Player", "Player", true)]
    [InlineData("Player", "Enemy", false)]
    [InlineData("Untagged", "Untagged", true)]
    public void CheckTagsReadsTheCollidersOwnTag(string colliderTag, string asked, bool expected)
    {
        var zone = Zone<TriggerEvents>();
        var mover = Mover(colliderTag);
        // The collider is taken from the mover, since CheckTags judges the body that touches the
        // zone and not the zone itself.
        var collider = mover.Object.GetComponent<Brackwater.Engine.Physics.SphereCollider>()!;

        Assert.Equal(expected, zone.CheckTags(collider, asked));
    }
}
