/*
 * Checks how an ActionTrigger starts an action on a humanoid and holds that humanoid at a seat
 * through the manager's per-frame chain. The constructor builds a level whose humanoid records the
 * actions it is told to start, plus a seat and a trigger aimed at that humanoid. A test then sets
 * further options, calls SetAction and steps frames. InChain looks the trigger up in the manager's
 * m_TickUpdate, which shows when positioning begins and ends. The frame counts rest on steps of
 * 1/60 second, so 30 frames make half a second.
 */
using Tarn;
using static Brackwater.Game.Tests.Triggers.TriggerFixture;

namespace Brackwater.Game.Tests.Triggers;

public class ActionTriggerTests : GameTest
{
    private readonly GameManager _manager;
    private readonly RecordingHumanoid _humanoid;
    private readonly ActionTrigger _trigger;
    private readonly Transform _seat;

    public ActionTriggerTests()
    {
        (_manager, _humanoid) = Level<RecordingHumanoid>();
        _seat = new SceneObject("Seat").Transform;
        // The seat lies 5 units from the origin (a 3-4-5 triangle) and is turned a quarter circle,
        // so a missing move and a missing turn both show.
        _seat.Position = new Vector3(3, 0, 4);
        _seat.Rotation = MathX.Euler(0, 90, 0);
        _trigger = new SceneObject("Sit").AddComponent<ActionTrigger>();
        _trigger.ActionToPerform = "Sit";
        _trigger.Behavior = _humanoid;
        Frames(1);
    }

    private bool InChain => _manager.m_TickUpdate.Contains(_trigger.TickUpdate);

    [Fact]
    public void SnapPinsTheHumanoidForHalfASecondThenReleasesIt()
    {
        _trigger.TeleportPosition = _seat;
        _trigger.SetAction();
        Assert.True(InChain);
        // SetAction joins the chain but does not move the humanoid itself; the first move comes
        // with the next frame.
        Assert.Equal(Vector3.Zero, _humanoid.Transform.Position);

        // These 29 frames stay just under the half second. The humanoid is pushed away before
        // every step, so the checks hold only if the trigger writes the position again each frame.
        for (int frame = 1; frame < 30; frame++)
        {
            _humanoid.Transform.Position = new Vector3(-5, 0, 0);
            Frames(1);
            Assert.Equal(_seat.Position, _humanoid.Transform.Position);
            Assert.True(MathX.Angle(_seat.Rotation, _humanoid.Transform.Rotation) < 0.01f);
            Assert.False(_trigger.PositionSet);
        }

        // Two more frames make 31, one past the 30-frame hold, which leaves room for rounding in
        // the summed frame time.
        Frames(2);
        Assert.True(_trigger.PositionSet);
        Assert.False(InChain);
        _humanoid.Transform.Position = new Vector3(-5, 0, 0);
        Frames(5);
        Assert.Equal(new Vector3(-5, 0, 0), _humanoid.Transform.Position);
    }

    [Fact]
    public void GlideClosesTheFactorOfTheRemainingDistanceEachFrameForTwoSeconds()
    {
        _trigger.TeleportPosition = _seat;
        _trigger.Lerp = true;
        _trigger.SetAction();

        float before = Vector3.Distance(_humanoid.Transform.Position, _seat.Position);
        Frames(1);
        float after = Vector3.Distance(_humanoid.Transform.Position, _seat.Position);
        // One frame closes 2/60 of the gap: 5 units shrink to about 4.833, a ratio of 0.967.
        Assert.Equal(1f - (2f / 60f), after / before, 3);

        // The glide has run 101 frames here, about 1.68 seconds, and 126 frames or 2.1 seconds
        // after the next step, so the two checks stand on either side of the two-second end.
        Frames(100);
        Assert.False(_trigger.PositionSet);
        Assert.True(InChain);
        Frames(25);
        Assert.True(_trigger.PositionSet);
        Assert.False(InChain);
        Assert.InRange(_trigger.timer, 2f, 2f + (1.5f / 60f));
        float left = Vector3.Distance(_humanoid.Transform.Position, _seat.Position);
        // Time ends the glide, not arrival. After 120 frames about 1.7 percent of the 5 units is
        // left, near 0.085, so the lower bound would fail if the trigger snapped onto the seat at
        // the end.
        Assert.InRange(left, 0.01f, before * 0.2f);
    }

    [Fact]
    public void WithoutAPositionTheTriggerNeverJoinsTheChain()
    {
        var started = new SceneObject("Started").AddComponent<EventProbe>();
        _trigger.OnActionStart = CallOf(started, nameof(EventProbe.Hit));

        _trigger.SetAction();
        Frames(3);

        Assert.False(InChain);
        Assert.Equal(1, started.Hits);
        Assert.Equal(new (string, IHumanoidAction?)[] { ("Sit", _trigger) }, _humanoid.Started);
        Assert.Equal("Sit", _humanoid.ActionPerforming);
        Assert.Same(_trigger, _humanoid.CurrentTrigger);
    }

    [Fact]
    public void SettingTwiceWhilePositioningRestartsTheHoldWithOneChainEntry()
    {
        _trigger.TeleportPosition = _seat;
        _trigger.SetAction();
        Frames(20);
        _trigger.SetAction();
        Assert.Equal(0f, _trigger.timer);

        // Counted from the first call this is frame 40, past the 30-frame hold, so an unfinished
        // state proves that the second call started the time again.
        Frames(20);
        Assert.False(_trigger.PositionSet);
        // A single removal must leave no entry behind, which shows that the second SetAction did
        // not add a duplicate.
        _manager.m_TickUpdate.Remove(_trigger.TickUpdate);
        Assert.False(InChain);
    }

    [Fact]
    public void PlayerActionTakesThePlayersHumanoidAndItsAnimationEventReceiver()
    {
        // With no humanoid set, IsPlayer makes SetAction look up the player's humanoid and store
        // it in Behavior.
        _trigger.Behavior = null;
        _trigger.IsPlayer = true;
        var receiver = new SceneObject("Receiver").AddComponent<AnimationEventTriggers>();
        _trigger.AnimationEvents = receiver;

        _trigger.SetAction();

        Assert.Same(_humanoid, _trigger.Behavior);
        Assert.Same(receiver, _humanoid.AnimationTriggers);
        Assert.Single(_humanoid.Started);
    }

    [Fact]
    public void StopRunsItsListButDoesNotEndPositioning()
    {
        var stopped = new SceneObject("Stopped").AddComponent<EventProbe>();
        _trigger.OnActionStop = CallOf(stopped, nameof(EventProbe.Hit));
        _trigger.TeleportPosition = _seat;
        _trigger.SetAction();
        Frames(5);

        _trigger.StopAction();

        Assert.Equal(1, stopped.Hits);
        Assert.True(InChain);
        // The humanoid is moved off the seat to show that the hold is still at work after
        // StopAction: one frame brings it back.
        _humanoid.Transform.Position = Vector3.Zero;
        Frames(1);
        Assert.Equal(_seat.Position, _humanoid.Transform.Position);
    }

    [Fact]
    public void MissingHumanoidIsReportedAndStartsNothing()
    {
        var started = new SceneObject("Started").AddComponent<EventProbe>();
        _trigger.OnActionStart = CallOf(started, nameof(EventProbe.Hit));
        _trigger.Behavior = null;
        _trigger.TeleportPosition = _seat;

        _trigger.SetAction();

        // The missing humanoid is found before anything else takes effect, so neither the start
        // list nor the chain is touched although a seat is set.
        Assert.Equal(0, started.Hits);
        Assert.False(InChain);
        Assert.Single(Errors);
    }

    [Fact]
    public void DefaultStateRestartsTheHumanoidsDefaultAction()
    {
        var idle = new SceneObject("Idle").AddComponent<ActionTrigger>();
        idle.ActionToPerform = "Idle";
        idle.Behavior = _humanoid;
        _humanoid.DefaultAction = idle;
        _trigger.SetAction();

        _humanoid.SetDefaultState();

        Assert.Equal<string>(["Sit", "Idle"], _humanoid.Started.Select(s => s.Action));
        Assert.Same(idle, _humanoid.CurrentTrigger);
    }
}
