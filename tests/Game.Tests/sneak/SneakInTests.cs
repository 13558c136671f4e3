/*
 * Drives a SneakIn through scripted input and stepped frames, and checks how she creeps out while
 * a control is held and runs home when it is let go. Build makes the scene and returns a Yard of
 * its parts; Hold then changes the input state, and Frames, Seconds or RunUntil let the game react
 * before the asserts. The tests cover pausing, moving along the chain of spots, being switched
 * off, HUD clicks, allocation and being caught by the watcher. An input change does nothing until
 * a frame has run, so the order of Hold, step and assert matters.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Audio;
using Brackwater.Engine.Input;
using Brackwater.Engine.Navigation;
using Brackwater.Engine.Physics;
using Brackwater.Engine.Rendering;
using Tarn;

namespace Brackwater.Game.Tests.Sneak;

public class SneakInTests : GameTest
{
    /// <summary>
    /// One provider serves the whole test, so a key stays down across frames until Hold releases
    /// it.
    /// </summary>
    private readonly ScriptedInputProvider _input = new();

    public SneakInTests()
    {
        ControlBindings.Install();
        Runtime.System<InputSystem>().Provider = _input;
    }

    /// <summary>
    /// The references are null until the scene callback in Build has run, so a Yard is of use only
    /// once Build returns it.
    /// </summary>
    private sealed class Yard
    {
        public SneakIn Sneak = null!;
        public Transform Home = null!;
        public List<Transform> Spots = new();
        public BoxCollider Box = null!;
        public CapsuleCollider Capsule = null!;
        public TargetWalker Walker = null!;
        public NavAgent Agent = null!;
        public Rigidbody Body = null!;
        public AgentCharacterDriver Driver = null!;
        public Animator Anim = null!;
        public ParticleEffect Poof = null!;
        public AudioSource Voice = null!;
        public AudioSource Creep = null!;

        /// <summary>
        /// Read afresh on each access, so a test keeps it in a local when it needs the earlier
        /// place to compare with.
        /// </summary>
        public Vector3 At => Sneak.Transform.Position;
    }

    /// <summary>
    /// The sample array is never filled, so the clip is silent; the tests only ask whether a source
    /// is playing.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[4000], 1000);

    /// <summary>
    /// The callback fills the Yard while the scene loads. With spots at 0 the chain is empty, which
    /// one test relies on; with cando false she starts out not allowed to sneak.
    /// </summary>
    private Yard Build(int spots = 3, bool cando = true)
    {
        var y = new Yard();
        LoadScene("Yard", b =>
        {
            var ground = b.CreateObject("Ground");
            ground.Layer = GameLayers.Ground;
            // The box is 1 high and centred at -0.5, so its top lies at y = 0. It reaches from z =
            // -10 to z = 30, which takes in Home and the spots.
            ground.Transform.Position = new Vector3(0, -0.5f, 10);
            ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 40);

            y.Home = b.CreateObject("Home").Transform;
            y.Home.Position = new Vector3(0, 0, 0);
            y.Home.Rotation = MathX.LookRotation(MathX.Forward, MathX.Up);
            for (int i = 0; i < spots; i++)
            {
                var spot = b.CreateObject("Spot" + i).Transform;
                // Spots lie 3 apart in a straight line ahead of Home: z = 3, 6 and 9 for the
                // default three.
                spot.Position = new Vector3(0, 0, 3 * (i + 1));
                y.Spots.Add(spot);
            }

            var nell = b.CreateObject("Nell");
            nell.Transform.Position = y.Home.Position;
            var controller = new AnimatorController("sneaker");
            controller.AddBool("Sneak");
            controller.AddBool("GoingBack");
            controller.AddBool("Condition1");
            controller.AddFloat("Forward");
            controller.AddFloat("Turn");
            controller.BaseLayer.AddState("Idle", new AnimationClip("idle", 1f, true));
            y.Anim = nell.AddComponent<Animator>();
            y.Anim.controller = controller;
            y.Agent = nell.AddComponent<NavAgent>();
            y.Agent.Acceleration = 100f;
            y.Body = nell.AddComponent<Rigidbody>();
            // A kinematic body with capsule and walker off is her resting state. A press clears
            // the kinematic flag, and the settling test looks for all three to be back.
            y.Body.IsKinematic = true;
            y.Capsule = nell.AddComponent<CapsuleCollider>();
            y.Capsule.Enabled = false;
            y.Walker = nell.AddComponent<TargetWalker>();
            y.Walker.Enabled = false;
            y.Driver = nell.AddComponent<AgentCharacterDriver>();
            y.Voice = nell.AddComponent<AudioSource>();
            y.Voice.PlayOnAwake = false;
            var box = b.CreateObject("DetectionBox");
            box.Transform.SetParent(nell.Transform, false);
            y.Box = box.AddComponent<BoxCollider>();
            y.Box.IsTrigger = true;
            y.Box.Enabled = false;
            var poof = b.CreateObject("Poof");
            poof.Transform.SetParent(nell.Transform, false);
            y.Poof = poof.AddComponent<ParticleEffect>();
            y.Poof.PlayOnAwake = false;
            var creep = b.CreateObject("CreepSound");
            y.Creep = creep.AddComponent<AudioSource>();
            y.Creep.PlayOnAwake = false;

            y.Sneak = nell.AddComponent<SneakIn>();
            y.Sneak.AI = y.Walker;
            y.Sneak.StartPoint = y.Home;
            y.Sneak.EndingPoints = y.Spots;
            y.Sneak.Cando = cando;
            y.Sneak.PlayerDetectionBox = y.Box;
            y.Sneak.Poof = y.Poof;
            // Creeping has its own source on a separate object, while Voice sits on Nell herself.
            // That lets a test tell the creeping sound from the one heard on running back.
            y.Sneak._audiosource = y.Creep;
            y.Sneak.SneakSound = Clip("creep");
            y.Sneak.RunBackSound = Clip("dash");
            y.Sneak.Clips = [Clip("phew")];
        });
        // The ground exists only once the scene is loaded, so navigation data is invalidated here
        // and two frames run before a test begins.
        NavSystem.Instance.Invalidate();
        Frames(2);
        return y;
    }

    /// <summary>
    /// Turns a control's name and a direction into provider calls. In each pair the guarded case is
    /// the press and the plain one below it takes what is left, the release; an unknown name
    /// throws.
    /// </summary>
    private void Hold(string how, bool down)
    {
        switch (how)
        {
            case "mouse" when down: _input.MousePosition = new Vector2(900, 500); _input.HoldMouse(MouseButton.Left); break;
            case "mouse": _input.ReleaseMouse(MouseButton.Left); break;
            case "space" when down: _input.HoldKey(Key.Space); break;
            case "space": _input.ReleaseKey(Key.Space); break;
            case "pad" when down: _input.GamepadConnected = true; _input.HoldGamepadButton(GamepadButton.South); break;
            case "pad": _input.ReleaseGamepadButton(GamepadButton.South); break;
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// Runs the whole cycle once per control: press, creep, release, dash, settle. The three
    /// controls must give the same result.
    /// </summary>
    [Theory]
    [InlineData("mouse")]
    [InlineData("space")]
    [InlineData("pad")]
    public void HoldingCreepsTowardsTheNextSpotAndLettingGoRunsBackAndSettles(string how)
    {
        var y = Build();
        Hold(how, true);
        Frames(1);
        Assert.True(y.Sneak.start_raycast);
        Assert.True(y.Box.Enabled);
        Assert.True(y.Creep.IsPlaying);
        Assert.True(y.Anim.GetBool("Sneak"));
        Assert.False(y.Body.IsKinematic);
        Assert.Same(y.Spots[0], y.Walker.Target);

        Seconds(5f);
        Assert.Equal(SneakIn.SneakSpeed, y.Agent.Speed);
        // Five seconds take her about 0.95 out, or roughly 0.19 a second. That is well short of
        // the spot at 3 but beyond 0.6, so letting go starts a real dash instead of settling at
        // once.
        Assert.InRange(y.At.Z, 0.85f, 1.05f);
        Assert.Equal(1f, y.Driver.AnimSpeedMultiplier);

        Hold(how, false);
        Frames(1);
        Assert.False(y.Sneak.start_raycast);
        Assert.False(y.Box.Enabled);
        Assert.True(y.Sneak.goingback);
        Assert.True(y.Anim.GetBool("GoingBack"));
        Assert.True(y.Poof.IsPlaying);
        Assert.False(y.Creep.IsPlaying);
        Assert.True(y.Voice.IsPlaying);
        Assert.Same(y.Home, y.Walker.Target);
        Assert.Equal(SneakIn.RunBackSpeed, y.Agent.Speed);
        Assert.Equal(2f, y.Driver.AnimSpeedMultiplier);

        // Outside 0.6 she dashes; once inside she is put on the spot's pose and the movement parts go off.
        Assert.True(Runtime.RunUntil(() => !y.Sneak.goingback, 120));
        // Exact equality holds because settling sets her position; walking alone would stop only
        // near the spot.
        Assert.Equal(y.Home.Position, y.At);
        Assert.False(y.Poof.IsPlaying);
        Assert.False(y.Capsule.Enabled);
        Assert.False(y.Driver.Enabled);
        Assert.True(y.Body.IsKinematic);
        Assert.False(y.Anim.GetBool("GoingBack"));
        // The walker outlives the settling frame and is switched off by a delayed call, so it is
        // still on here and off 1.05 seconds later.
        Assert.True(y.Walker.Enabled);
        Seconds(1.05f);
        Assert.False(y.Walker.Enabled);
    }

    [Fact]
    public void APressAndAReleaseInOneFrameLeaveHerRunningBackAndSheSettlesAtOnceOnHerSpot()
    {
        var y = Build();
        // Press and Release are called directly, with no frame between them, to get both into the
        // same frame.
        y.Sneak.Press();
        y.Sneak.Release();
        Assert.True(y.Sneak.goingback);
        Assert.False(y.Box.Enabled);
        Frames(1);

        // She never left, so she is within 0.6 on the same frame.
        Assert.False(y.Sneak.goingback);
        Assert.Equal(y.Home.Position, y.At);
    }

    [Fact]
    public void APressWhileRunningBackTurnsHerRoundTowardsTheNextSpot()
    {
        var y = Build();
        Hold("space", true);
        // At about 0.19 a second she is some 0.76 out after four seconds. That is past the 0.6
        // limit, so she is still running back three frames after the release.
        Seconds(4f);
        Hold("space", false);
        Frames(3);
        Assert.True(y.Sneak.goingback);
        Hold("space", true);
        Frames(1);
        Assert.True(y.Sneak.start_raycast);
        Assert.True(y.Box.Enabled);
        Assert.Same(y.Spots[0], y.Walker.Target);
        Assert.Equal(SneakIn.SneakSpeed, y.Agent.Speed);
    }

    /// <summary>
    /// Stops time once while creeping and once while running back. Her place and her state must
    /// both survive, and each movement must carry on when time does.
    /// </summary>
    [Fact]
    public void APauseHoldsHerWhereSheIsWhetherCreepingOrRunningBack()
    {
        var y = Build();
        Hold("space", true);
        Seconds(3f);
        var creptTo = y.At;
        Time.TimeScale = 0f;
        // Frames still run while the time scale is 0, so this would show any movement that ignores
        // the scale.
        Seconds(5f);
        Assert.Equal(creptTo, y.At);
        Assert.True(y.Sneak.start_raycast);
        Time.TimeScale = 1f;
        Seconds(2f);
        // Two more seconds add about 0.38, so a margin of 0.2 proves she moved on without
        // depending on the exact speed.
        Assert.True(y.At.Z > creptTo.Z + 0.2f, $"at {y.At}");

        Hold("space", false);
        Frames(3);
        Assert.True(y.Sneak.goingback);
        var dashingAt = y.At;
        Time.TimeScale = 0f;
        Seconds(5f);
        Assert.Equal(dashingAt, y.At);
        Assert.True(y.Sneak.goingback);
        Time.TimeScale = 1f;
        Assert.True(Runtime.RunUntil(() => !y.Sneak.goingback, 120));
        Assert.Equal(y.Home.Position, y.At);
    }

    [Fact]
    public void ResetSneakWalksTheChainAndStopsSaneAtItsEnd()
    {
        var y = Build(spots: 3);
        Assert.Same(y.Spots[0], y.Sneak.EndPoint);
        y.Sneak.ResetSneak();
        // Each reset makes the old end the new start and takes the next end from the chain at the
        // raised index: first Spots[0] to Spots[1] with index 1, then Spots[1] to Spots[2] with
        // index 2.
        Assert.Equal((y.Spots[0], y.Spots[1], 1), (y.Sneak.StartPoint, y.Sneak.EndPoint, y.Sneak.currentpoint));
        Assert.True(y.Voice.IsPlaying);
        y.Sneak.ResetSneak();
        Assert.Equal((y.Spots[1], y.Spots[2], 2), (y.Sneak.StartPoint, y.Sneak.EndPoint, y.Sneak.currentpoint));

        // A chain of three allows two; a third call keeps her where she is and says so once.
        y.Sneak.ResetSneak();
        y.Sneak.ResetSneak();
        Assert.Equal((y.Spots[1], y.Spots[2], 2), (y.Sneak.StartPoint, y.Sneak.EndPoint, y.Sneak.currentpoint));
        // Two calls went past the end, yet only one warning line may appear.
        Assert.Single(Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("ResetSneak", StringComparison.Ordinal));
    }

    /// <summary>
    /// Calls ResetSneak while the key is still down, so the hold must carry over to the next leg
    /// without a new press.
    /// </summary>
    [Fact]
    public void HoldingOnPastASpotCarriesOnToTheNextOne()
    {
        var y = Build(spots: 3);
        y.Agent.Speed = 1f;
        Hold("space", true);
        Frames(1);
        // The limit is thirty seconds at sixty steps a second. Coming within 0.3 of the spot at 3
        // means covering 2.7, which takes about fourteen seconds at creeping speed.
        Assert.True(Runtime.RunUntil(() => Vector3.Distance(y.At, y.Spots[0].Position) < 0.3f, 60 * 30), $"at {y.At}");
        y.Sneak.ResetSneak();
        Frames(1);
        Assert.True(y.Sneak.start_raycast);
        Assert.Same(y.Spots[1], y.Walker.Target);
        Seconds(6f);
        // From about 2.7, six seconds bring her to roughly 3.8, so passing 3.1 shows that she did
        // not stop at the first spot.
        Assert.True(y.At.Z > y.Spots[0].Position.Z + 0.1f, $"at {y.At}");

        // Letting go now runs her back to the spot she reached, not to where she began.
        Hold("space", false);
        Frames(1);
        Assert.True(y.Sneak.goingback);
        Assert.True(Runtime.RunUntil(() => !y.Sneak.goingback, 120));
        Assert.Equal(y.Spots[0].Position, y.At);
    }

    [Fact]
    public void ChangeStateFalsePutsHerBackAndIgnoresHoldingUntilTrue()
    {
        var y = Build();
        Hold("space", true);
        Seconds(3f);
        y.Sneak.ChangeState(false);
        // No frame runs between ChangeState and this check, so she must be put back within the
        // call itself.
        Assert.Equal(y.Home.Position, y.At);
        Assert.False(y.Box.Enabled);
        Assert.False(y.Sneak.Cando);
        Assert.True(y.Body.IsKinematic);

        // The key is let go and pressed again so that what gets ignored is a fresh press, not just
        // the old hold.
        Hold("space", false);
        Frames(2);
        Hold("space", true);
        Seconds(2f);
        Assert.False(y.Sneak.start_raycast);
        Assert.Equal(y.Home.Position, y.At);

        y.Sneak.ChangeState(true);
        // The key is still down from the ignored press. It has to come up for a frame before the
        // next Hold counts as a new press.
        Hold("space", false);
        Frames(1);
        Hold("space", true);
        Frames(1);
        Assert.True(y.Sneak.start_raycast);
    }

    [Fact]
    public void AMousePressOnAHudButtonIsNotASneak()
    {
        var y = Build();
        var button = LoadCentredButton();
        // The pointer is placed before the button goes down, so the press begins over the HUD
        // button.
        _input.MousePosition = button.ScreenRect.Center;
        _input.HoldMouse(MouseButton.Left);
        Frames(3);
        Assert.False(y.Sneak.start_raycast);
    }

    /// <summary>
    /// Adds a canvas with one button on top of the loaded yard. The local is set inside the scene
    /// callback, so it can be returned only after the load and the step.
    /// </summary>
    private static Brackwater.Engine.UI.RectTransform LoadCentredButton()
    {
        Brackwater.Engine.UI.RectTransform? made = null;
        SceneManager.AddSource(new CodeSceneSource().Add("Hud", b =>
        {
            var canvas = b.CreateObject("Canvas").AddComponent<Brackwater.Engine.UI.Canvas>();
            var button = b.CreateObject("Pause");
            button.Transform.SetParent(canvas.Transform, false);
            var rect = button.AddComponent<Brackwater.Engine.UI.RectTransform>();
            rect.SizeDelta = new Vector2(300, 300);
            made = rect;
            button.AddComponent<Brackwater.Engine.UI.Image>();
            button.AddComponent<Brackwater.Engine.UI.Button>();
        }));
        // Additive loading keeps the yard and Nell in place; replacing the scene would remove what
        // the test is about.
        SceneManager.LoadScene("Hud", SceneLoadMode.Additive);
        Runtime.Step(Frame);
        return made!;
    }

    [Fact]
    public void CreepingAndRunningBackAllocateNothing()
    {
        var y = Build();
        // Two full rounds come first so that one-time costs, such as compiling methods and growing
        // buffers, fall before the measurement.
        for (int round = 0; round < 2; round++)
        {
            Hold("space", true);
            Seconds(5f);
            Hold("space", false);
            Seconds(2f);
        }

        // From the press to the last frame of the dash back; the settling frame books its delayed call, which is the engine's.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Hold("space", true);
        Seconds(5f);
        Hold("space", false);
        Frames(1);
        // The loop ends 0.2 outside the arrival distance, which keeps the settling frame out of
        // the measured stretch.
        while (Vector3.Distance(y.At, y.Home.Position) > SneakIn.ArrivalDistance + 0.2f)
        {
            Frames(1);
        }

        // Taken before the asserts, so nothing they allocate is counted. The goingback check below
        // confirms that the measured part ended during the dash.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(y.Sneak.goingback);
        Assert.Equal(0L, allocated);
    }

    // The watcher stands at the far end; her sight, while it is out, covers the lane between the spots.
    [Fact]
    public void HoldingAllTheTimeGetsHerCaughtOnTheWatchersFirstLookAndSentBackToHerSpot()
    {
        var y = Build();
        y.Box.Object.Tag = "Player";
        y.Box.Size = new Vector3(0.6f, 1.6f, 0.6f);
        // The box is 1.6 high and raised by 0.8, so it stands on the ground instead of being half
        // sunk in it.
        y.Box.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        EventProbe caught = null!;
        Eyesight eye = null!;
        SceneManager.AddSource(new CodeSceneSource().Add("Watcher", b =>
        {
            var sight = b.CreateObject("Sight");
            sight.Transform.Position = new Vector3(0, 1, 1.5f);
            var volume = sight.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            // Around its centre at (0, 1, 1.5) this covers z = 0 to 3, the lane from Home to the
            // first spot, and y = 0 to 2, which takes in her box.
            volume.Size = new Vector3(4, 2, 3);
            caught = Make<EventProbe>(b, "Caught");
            var trigger = sight.AddComponent<TriggerEvents>();
            // A catch passes true to ChangeState, so she goes back to her spot but stays allowed
            // to sneak. The probe counts the same event.
            trigger.OnTriggerEnterEvent = new Brackwater.Engine.Events.SceneEvent()
                .AddCall(y.Sneak, nameof(SneakIn.ChangeState), Brackwater.Engine.Events.EventArgument.Of(true))
                .AddCall(caught, nameof(EventProbe.Hit));
            // The sight starts switched off and the watcher brings it out, so she cannot be caught
            // from the first frame.
            sight.SetActive(false);
            eye = Make<Eyesight>(b, "Watcher");
            eye.Sight = sight;
        }));
        SceneManager.LoadScene("Watcher", SceneLoadMode.Additive);
        Frames(1);

        Hold("space", true);
        float furthest = 0f;
        bool sawLook = false;
        for (int i = 0; i < 60 * 12 && caught.Hits == 0; i++)
        {
            Frames(1);
            furthest = MathF.Max(furthest, y.At.Z);
            // Updated before the assert below, because the look can begin and catch her within the
            // same frame.
            sawLook |= eye.Phase == EyesightPhase.Look;

            // Before the first look she creeps unseen.
            Assert.True(sawLook || caught.Hits == 0);
        }

        Assert.Equal(1, caught.Hits);
        // She is already home when the loop ends, so the greatest distance has to be recorded
        // along the way.
        Assert.True(furthest > 0.3f, $"she only got {furthest} out");
        Assert.Equal(y.Home.Position, y.At);
        Assert.False(y.Box.Enabled);
        Assert.True(y.Sneak.Cando);

        // Still holding: caught again is only possible after a fresh press, so the look now sees no one.
        Seconds(1f);
        Assert.Equal(1, caught.Hits);
        Assert.False(y.Sneak.start_raycast);
    }

    /// <summary>
    /// A hold, a release and a ResetSneak all meet the empty chain, yet only one line may be
    /// written. It names her object and does not count as an error.
    /// </summary>
    [Fact]
    public void AnEmptyChainIsReportedOnceWithThePath()
    {
        var y = Build(spots: 0);
        Hold("space", true);
        Seconds(1f);
        Hold("space", false);
        Seconds(1f);
        y.Sneak.ResetSneak();
        Assert.Single(Lines, l => l.Contains("Nell", StringComparison.Ordinal) && l.Contains("no EndingPoints", StringComparison.Ordinal));
        Assert.Empty(Errors);
    }
}
