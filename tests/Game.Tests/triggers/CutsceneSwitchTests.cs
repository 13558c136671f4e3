/*
 * Checks that switching a cutscene object on and off enters and leaves cutscene mode. The
 * constructor builds a player with a mesh, a HUD, a timeline manager with a skip button, and
 * inactive objects for the cameras and the cutscene. A test adds TimelineEvents or IntroEvents to
 * the cutscene object and toggles it with SetActive, which is the sole trigger for the effects
 * under test. Start and end lists call OrderProbe.Note, and the probes write into one shared log,
 * so the order across both lists can be compared.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Triggers;

public class CutsceneSwitchTests : GameTest
{
    private readonly GameManager _manager;
    private readonly UIManager _hud;
    private readonly TimelineManager _timelines;
    private readonly Button _skip;
    private readonly SceneObject _mesh;
    private readonly SceneObject _cameras;
    private readonly SceneObject _cutscene;
    private readonly CallLog _order = new();

    public CutsceneSwitchTests()
    {
        _manager = new SceneObject("GameManager").AddComponent<GameManager>();
        var player = new SceneObject("Player") { Tag = "Player" };
        _manager.Player = player.AddComponent<Animator>();
        player.AddComponent<ControllerInputManager>();
        _mesh = new SceneObject("Body");
        _mesh.Transform.SetParent(player.Transform, false);
        _manager.PlayerMesh = _mesh;
        _hud = new SceneObject("HUD").AddComponent<UIManager>();
        _timelines = new SceneObject("Timelines").AddComponent<TimelineManager>();
        _skip = UiBuilder.CreateButton("Skip", UiBuilder.CreateCanvas().Transform, "Skip");
        _timelines.SkipButton = _skip;
        _cameras = new SceneObject("CutsceneCameras");
        _cameras.SetActive(false);
        _cutscene = new SceneObject("Cutscene");
        // The cutscene object must be inactive before its event component is added; otherwise the
        // component would be enabled before the tests have filled in its cameras and lists.
        _cutscene.SetActive(false);
        Frames(1);
    }

    /// <summary>
    /// Adds the component to the inactive cutscene object, so nothing runs until the test activates
    /// that object. Both probes get the same log, which then reads Start, End in the order of the
    /// calls.
    /// </summary>
    private TimelineEvents Events(bool skipAble, bool activePlayer)
    {
        var events = _cutscene.AddComponent<TimelineEvents>();
        events.SkipAble = skipAble;
        events.ActivePlayer = activePlayer;
        events.Cameras = _cameras;
        var start = new SceneObject("Start").AddComponent<OrderProbe>();
        start.Record = _order;
        var end = new SceneObject("End").AddComponent<OrderProbe>();
        end.Record = _order;
        events.OnTimelineStart = CallOf(start, nameof(OrderProbe.Note));
        events.OnTimelineEnd = CallOf(end, nameof(OrderProbe.Note));
        return events;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void SwitchingOnEntersCutsceneModeAndOffLeavesIt(bool skipAble, bool activePlayer)
    {
        Events(skipAble, activePlayer);
        // The skip button has to be hidden beforehand, so that its visible state in the skippable
        // rows comes from the switch.
        Assert.False(_skip.Object.ActiveSelf);

        _cutscene.SetActive(true);

        Assert.True(_cameras.ActiveSelf);
        Assert.Equal(skipAble, _skip.Object.ActiveSelf);
        Assert.True(_timelines.IsTimelinePlaying);
        Assert.True(_hud.isFocus);
        // Player control is taken away in all four rows; activePlayer decides only whether the
        // player's mesh stays visible.
        Assert.False(_manager.Controller!.CanControl);
        Assert.Equal(activePlayer, _mesh.ActiveSelf);
        Assert.Equal<string>(["Start"], _order.Calls);

        _cutscene.SetActive(false);

        Assert.False(_cameras.ActiveSelf);
        Assert.False(_skip.Object.ActiveSelf);
        Assert.False(_timelines.IsTimelinePlaying);
        Assert.False(_hud.isFocus);
        Assert.True(_manager.Controller.CanControl);
        // The mesh is visible again whether or not it was hidden, so leaving needs no case of its
        // own for activePlayer.
        Assert.True(_mesh.ActiveSelf);
        Assert.Equal<string>(["Start", "End"], _order.Calls);
    }

    [Fact]
    public void SwitchingOffAndOnAgainRestartsTheWholeSequence()
    {
        Events(skipAble: true, activePlayer: false);
        _cutscene.SetActive(true);
        _cutscene.SetActive(false);

        // The second activation must repeat every effect of the first, so the component may not
        // treat its start as a one-time step.
        _cutscene.SetActive(true);

        Assert.True(_cameras.ActiveSelf);
        Assert.True(_skip.Object.ActiveSelf);
        Assert.True(_hud.isFocus);
        Assert.False(_mesh.ActiveSelf);
        Assert.Equal<string>(["Start", "End", "Start"], _order.Calls);
    }

    [Fact]
    public void OtherCharactersHandTheirStateMachinesToTheCutsceneAndTakeThemBack()
    {
        var events = Events(skipAble: false, activePlayer: true);
        var npc = new SceneObject("Npc");
        var animator = npc.AddComponent<Animator>();
        var controller = new AnimatorController("npc");
        animator.controller = controller;
        var handler = npc.AddComponent<TimelineHandler>();
        events.OtherCharacters = [handler];

        _cutscene.SetActive(true);
        // The animator loses its controller while the cutscene runs, which leaves the character to
        // the timeline. The handler has to remember that controller, since the same instance is
        // expected back afterwards.
        Assert.Null(animator.controller);

        _cutscene.SetActive(false);
        Assert.Same(controller, animator.controller);
    }

    [Fact]
    public void IntroShowsItsCamerasAndRunsItsListsWithoutTakingControl()
    {
        var intro = _cutscene.AddComponent<IntroEvents>();
        intro.Cameras = _cameras;
        var start = new SceneObject("Start").AddComponent<OrderProbe>();
        start.Record = _order;
        var end = new SceneObject("End").AddComponent<OrderProbe>();
        end.Record = _order;
        intro.OnTimelineStart = CallOf(start, nameof(OrderProbe.Note));
        intro.OnTimelineEnd = CallOf(end, nameof(OrderProbe.Note));

        _cutscene.SetActive(true);
        Assert.True(_cameras.ActiveSelf);
        // The intro differs from TimelineEvents here: the HUD gets no focus, no timeline counts as
        // playing and the player's mesh stays visible.
        Assert.False(_hud.isFocus);
        Assert.False(_timelines.IsTimelinePlaying);
        Assert.True(_mesh.ActiveSelf);

        _cutscene.SetActive(false);
        Assert.False(_cameras.ActiveSelf);
        Assert.Equal<string>(["Start", "End"], _order.Calls);
    }

    [Fact]
    public void WithoutATimelineManagerTheSwitchReportsAndStillRunsItsLists()
    {
        // The manager is removed before the cutscene is switched on. The missing manager must be
        // reported as an error without cutting the sequence short, so cameras and start list still
        // work.
        Objects.Destroy(_timelines.Object);
        Events(skipAble: true, activePlayer: true);

        _cutscene.SetActive(true);

        Assert.True(_cameras.ActiveSelf);
        Assert.Equal<string>(["Start"], _order.Calls);
        Assert.NotEmpty(Errors);
    }
}

/// <summary>Writes its object's name into a shared record when called.</summary>
public sealed class OrderProbe : Component
{
    /// <summary>
    /// The fresh log is just a default. Tests replace it with one log shared by several probes,
    /// without which calls on different objects could not be put in order.
    /// </summary>
    [RuntimeOnly]
    public CallLog Record = new();

    public void Note() => Record.Add(Object.Name);
}
