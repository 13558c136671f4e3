/*
 * Drives the swipe minigame with scripted input and checks what its detector and its game raise in
 * answer. Two fixtures feed the tests: one loads a lone detector whose four direction events write
 * to a call log, the other wires the detector to a game with arrow images and probes for hits and
 * misses. A test picks a fixture, scripts keys, touches, mouse or gamepad on the shared input
 * provider, then runs frames so the engine can read them. Screen size has to be set before the
 * scene loads, because the least swipe distance is already worked out from it when loading
 * returns.
 */
using Brackwater.Engine.Events;
using Brackwater.Engine.Input;
using Brackwater.Engine.UI;

namespace Brackwater.Game.Tests.MiniGames;

public class SwipeTests : GameTest
{
    // The arrow pictures' order in the fixture; each direction list answers with its index.
    private const int Up = 0;
    /// <summary>
    /// These values double as indices into the image list and as the arguments passed to Swiping,
    /// so they must keep step with the order of ArrowNames.
    /// </summary>
    private const int Down = 1;
    private const int Left = 2;
    private const int Right = 3;

    /// <summary>
    /// Build creates the images by walking this array, so a name's position becomes its image's
    /// index: ArrowLeft is third and gets index 2, the value of Left.
    /// </summary>
    private static readonly string[] ArrowNames = ["ArrowUp", "ArrowDown", "ArrowLeft", "ArrowRight"];

    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so keys or fingers
    /// left down by one test don't reach the next.
    /// </summary>
    private readonly ScriptedInputProvider _input = new();

    public SwipeTests()
    {
        // Bindings and provider are in place before a scene is loaded, so the detector's first
        // frame already reads the scripted input.
        ControlBindings.Install();
        Runtime.System<InputSystem>().Provider = _input;
    }

    /// <summary>
    /// Holds the references a test needs after loading. Build leaves Directions empty, while
    /// BuildDetector fills just Detector and Directions, so Game, Panel, Hits and Misses stay null
    /// there.
    /// </summary>
    private sealed class Arrows
    {
        public SwipeManager Game = null!;
        public Swipe Detector = null!;
        public SceneObject Panel = null!;
        public List<Image> Images = new();
        public EventProbe Hits = null!;
        public EventProbe Misses = null!;
        public CallLog Directions = new();
    }

    /// <summary>
    /// Loads the whole game in its resting state: panel hidden, game object inactive, detector
    /// disabled. A test starts play by activating the game's object.
    /// </summary>
    private Arrows Build(int screenHeight = 1080)
    {
        // Integer arithmetic at 16:9, multiplied before dividing: 1080 gives 17280 / 9 = 1920.
        _input.ScreenSize = new Vector2(screenHeight * 16 / 9, screenHeight);
        var r = new Arrows();
        LoadScene("Stage", b =>
        {
            r.Panel = b.CreateObject("SwipePanel");
            foreach (string name in ArrowNames)
            {
                var arrow = b.CreateObject(name);
                arrow.Transform.SetParent(r.Panel.Transform, false);
                // Images are added in ArrowNames order, and this same list is handed to the game
                // below, so an index means the same arrow to test and game.
                r.Images.Add(arrow.AddComponent<Image>());
            }

            r.Panel.SetActive(false);
            r.Hits = Make<EventProbe>(b, "Hits");
            r.Misses = Make<EventProbe>(b, "Misses");
            var game = b.CreateObject("SwipeGame");
            // Switched off before the component is added, so the game cannot begin a turn while
            // its fields are still unset.
            game.SetActive(false);
            r.Detector = Make<Swipe>(b, "Detector");
            // Starts disabled so that finding it enabled later proves the game woke it.
            r.Detector.Enabled = false;
            r.Game = game.AddComponent<SwipeManager>();
            r.Game.SwipeUI = r.Panel;
            r.Game.SwipeImages = r.Images;
            r.Game.Swipe = r.Detector;
            r.Game.OnCorrectSwap = CallOf(r.Hits, nameof(EventProbe.Hit));
            r.Game.OnWrongSwap = CallOf(r.Misses, nameof(EventProbe.Hit));
            // Each direction event calls Swiping on the game with its own index, which is how the
            // game learns which way the player went.
            r.Detector.OnSwipeUp = Answer(r.Game, Up);
            r.Detector.OnSwipeDown = Answer(r.Game, Down);
            r.Detector.OnSwipeLeft = Answer(r.Game, Left);
            r.Detector.OnSwipeRight = Answer(r.Game, Right);
        });
        return r;
    }

    /// <summary>
    /// Binds the call by method name with a fixed integer argument, so the event itself carries the
    /// answer and the detector needs no knowledge of arrows.
    /// </summary>
    private static SceneEvent Answer(SwipeManager game, int index) =>
        new SceneEvent().AddCall(game, nameof(SwipeManager.Swiping), EventArgument.Of(index));

    // A detector alone, its lists written down.
    private Arrows BuildDetector(int screenHeight)
    {
        _input.ScreenSize = new Vector2(screenHeight * 16 / 9, screenHeight);
        var r = new Arrows();
        LoadScene("Pad", b =>
        {
            r.Detector = Make<Swipe>(b, "Detector");
        });
        // Fresh events replace whatever the detector held, so the log receives one word per raised
        // direction and its order is the order of the swipes.
        r.Detector.OnSwipeUp = new SceneEvent();
        r.Detector.OnSwipeUp.AddListener(() => r.Directions.Add("up"));
        r.Detector.OnSwipeDown = new SceneEvent();
        r.Detector.OnSwipeDown.AddListener(() => r.Directions.Add("down"));
        r.Detector.OnSwipeLeft = new SceneEvent();
        r.Detector.OnSwipeLeft.AddListener(() => r.Directions.Add("left"));
        r.Detector.OnSwipeRight = new SceneEvent();
        r.Detector.OnSwipeRight.AddListener(() => r.Directions.Add("right"));
        return r;
    }

    /// <summary>
    /// Drags from a fixed point by the given offset, with positive y meaning up, then runs enough
    /// frames for the swipe to be over when it returns. Callers can assert straight away.
    /// </summary>
    private void DragBy(float dx, float dy)
    {
        var from = new Vector2(600, 500);
        _input.Drag(from, from + new Vector2(dx, dy), 6);
        Frames(10);
    }

    /// <summary>
    /// The product is cut down to whole pixels, not rounded: 1079 * 0.15 is 161.85, and the
    /// expected distance is 161.
    /// </summary>
    [Theory]
    [InlineData(1080, 162f)]
    [InlineData(1079, 161f)]
    [InlineData(720, 108f)]
    public void TheLeastSwipeIsFifteenPercentOfTheScreenHeightInWholePixels(int height, float least)
    {
        var r = BuildDetector(height);
        Assert.Equal(least, r.Detector.dragDistance);
    }

    /// <summary>
    /// At height 1080 the limit is 162 and has to be exceeded, so 163 swipes and 162 does not. Each
    /// axis is measured alone: (100, -150) is about 180 long, yet neither side passes 162, so
    /// nothing is raised. When both sides are equal, as in (300, 300), the vertical direction wins.
    /// </summary>
    [Theory]
    [InlineData(163f, 0f, "right")]
    [InlineData(-170f, 40f, "left")]
    [InlineData(20f, 200f, "up")]
    [InlineData(0f, -163f, "down")]
    [InlineData(300f, 300f, "up")]
    [InlineData(-300f, -300f, "down")]
    [InlineData(162f, 0f, "")]
    [InlineData(100f, -150f, "")]
    public void ADragPastTheLeastTravelIsASwipeAlongItsLongerSide(float dx, float dy, string direction)
    {
        var r = BuildDetector(1080);
        DragBy(dx, dy);
        Assert.Equal(direction.Length == 0 ? [] : new[] { direction }, r.Directions.Calls);
    }

    [Fact]
    public void TouchesAreIgnoredWhileTwoFingersAreDown()
    {
        var r = BuildDetector(1080);
        // This finger is never lifted, so the drag that follows takes place with two touches down.
        // Its 400 pixels would otherwise be well past the limit.
        _input.TouchDown(1, new Vector2(100, 100));
        DragBy(400f, 0f);
        Assert.Empty(r.Directions.Calls);
    }

    [Fact]
    public void AMouseDragIsASwipe()
    {
        var r = BuildDetector(1080);
        _input.MousePosition = new Vector2(900, 500);
        // A frame passes with the pointer at its starting place before the button goes down, so
        // the jump to 900 is not part of the drag.
        Frames(1);
        _input.HoldMouse(MouseButton.Left);
        Frames(1);
        // Five steps of 60 pixels carry the pointer from 900 to 600, a travel of 300 to the left
        // against a limit of 162.
        for (int i = 1; i <= 5; i++)
        {
            _input.MousePosition = new Vector2(900 - (i * 60), 500);
            Frames(1);
        }

        _input.ReleaseMouse(MouseButton.Left);
        Frames(2);
        Assert.Equal(["left"], r.Directions.Calls);
    }

    /// <summary>
    /// Three held frames give three events, and the two frames after the release add none. Unlike a
    /// drag, a key repeats for as long as it is down.
    /// </summary>
    [Fact]
    public void AHeldKeyRaisesItsDirectionOnEveryFrame()
    {
        var r = BuildDetector(1080);
        _input.HoldKey(Key.W);
        Frames(3);
        _input.ReleaseKey(Key.W);
        Frames(2);
        Assert.Equal(["up", "up", "up"], r.Directions.Calls);
    }

    /// <summary>
    /// Events and log lines are counted apart: holds of 4 and 3 frames raise 7 events but write 2
    /// lines, one for each hold. The release between them is what allows the second line.
    /// </summary>
    [Fact]
    public void AHeldKeyIsLoggedOnceAHoldAndAgainWhenPressedAfresh()
    {
        var r = BuildDetector(1080);
        _input.HoldKey(Key.W);
        Frames(4);
        _input.ReleaseKey(Key.W);
        Frames(2);
        _input.HoldKey(Key.W);
        Frames(3);
        _input.ReleaseKey(Key.W);
        Frames(1);
        Assert.Equal(7, r.Directions.Calls.Count);
        Assert.Equal(2, Lines.FindAll(l => l == "log: Swipe Up").Count);
    }

    [Fact]
    public void FramesOfAKeptHoldBuildNothing()
    {
        _input.ScreenSize = new Vector2(1920, 1080);
        // No recording listeners are attached here, since whatever they allocated would be counted
        // against the detector.
        LoadScene("Pad", b => Make<Swipe>(b, "Detector"));
        _input.HoldKey(Key.W);
        // The first frames of the hold write the log line and may allocate, so they run before the
        // measurement. The 30 frames after it must allocate nothing on this thread.
        Frames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Single(Lines, l => l == "log: Swipe Up");
    }

    /// <summary>
    /// W stays down while D joins it, so the hold of one key must not reset the logging of the
    /// other. D is down for 3 frames and raises "right" 3 times.
    /// </summary>
    [Fact]
    public void TwoKeysHeldTogetherAreEachLoggedOnce()
    {
        var r = BuildDetector(1080);
        _input.HoldKey(Key.W);
        Frames(2);
        _input.HoldKey(Key.D);
        Frames(3);
        Assert.Single(Lines, l => l == "log: Swipe Up");
        Assert.Single(Lines, l => l == "log: Swipe Right");
        Assert.Equal(3, r.Directions.CountOf("right"));
    }

    /// <summary>
    /// The letters A, D and S answer like their arrows; W is exercised by the hold tests above.
    /// </summary>
    [Theory]
    [InlineData(Key.Up, "up")]
    [InlineData(Key.Down, "down")]
    [InlineData(Key.Left, "left")]
    [InlineData(Key.Right, "right")]
    [InlineData(Key.A, "left")]
    [InlineData(Key.D, "right")]
    [InlineData(Key.S, "down")]
    public void EachArrowKeySwipesItsWay(Key key, string direction)
    {
        var r = BuildDetector(1080);
        _input.HoldKey(key);
        Frames(1);
        Assert.Equal([direction], r.Directions.Calls);
    }

    /// <summary>
    /// Runs the same input twice, first at time scale 0 and then at 1. Expecting exactly one "up"
    /// at the end also shows that nothing from the pause was stored up and delivered late.
    /// </summary>
    [Theory]
    [InlineData("key")]
    [InlineData("drag")]
    [InlineData("stick")]
    public void WhileTheGameIsPausedNothingSwipesAndAfterItTheSameInputDoes(string how)
    {
        var r = BuildDetector(1080);
        _input.GamepadConnected = true;
        try
        {
            Time.TimeScale = 0f;
            Swipe(how);
            Assert.Empty(r.Directions.Calls);

            Time.TimeScale = 1f;
            Swipe(how);
            Assert.Equal(["up"], r.Directions.Calls);
        }
        finally
        {
            // The time scale is static, so it is put back even when an assertion throws; otherwise
            // later tests would run paused.
            Time.TimeScale = 1f;
        }

        // Each way lets go of its input before returning, so the second call starts from a neutral
        // state. The key and the stick are held for a single frame, because a longer hold of the
        // key would raise "up" more than once.
        void Swipe(string way)
        {
            switch (way)
            {
                case "key":
                    _input.HoldKey(Key.Up);
                    Frames(1);
                    _input.ReleaseKey(Key.Up);
                    Frames(1);
                    break;
                case "drag":
                    DragBy(0f, 300f);
                    break;
                default:
                    _input.SetGamepadAxis(GamepadAxis.LeftY, 0.9f);
                    Frames(1);
                    _input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
                    Frames(1);
                    break;
            }
        }
    }

    [Theory]
    [InlineData(GamepadButton.DpadUp, "up")]
    [InlineData(GamepadButton.DpadLeft, "left")]
    [InlineData(GamepadButton.DpadRight, "right")]
    [InlineData(GamepadButton.DpadDown, "down")]
    public void TheDpadSwipes(GamepadButton button, string direction)
    {
        var r = BuildDetector(1080);
        _input.GamepadConnected = true;
        _input.HoldGamepadButton(button);
        Frames(1);
        Assert.Equal([direction], r.Directions.Calls);
    }

    /// <summary>
    /// A tilt of 0.8 counts and one of 0.3 does not, so small leanings of the stick are ignored.
    /// Positive y is up, as with drags.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.9f, "up")]
    [InlineData(-0.8f, 0f, "left")]
    [InlineData(0.3f, 0.2f, "")]
    public void AFlickOfTheLeftStickSwipes(float x, float y, string direction)
    {
        var r = BuildDetector(1080);
        _input.GamepadConnected = true;
        _input.SetGamepadAxis(GamepadAxis.LeftX, x);
        _input.SetGamepadAxis(GamepadAxis.LeftY, y);
        Frames(1);
        Assert.Equal(direction.Length == 0 ? [] : new[] { direction }, r.Directions.Calls);
    }

    [Fact]
    public void ActivationShowsThePanelAndOneArrowAndWakesTheDetector()
    {
        var r = Build();
        // No frame is run after this, so the panel, the arrow and the detector must all be ready
        // by the time activation returns.
        r.Game.Object.SetActive(true);
        Assert.True(r.Panel.ActiveSelf);
        Assert.True(r.Game.Generating);
        Assert.True(r.Detector.Enabled);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i == r.Game.currentIndex, r.Images[i].Object.ActiveSelf);
        }
    }

    /// <summary>
    /// The game picks the arrow, so the rows give a turn from it instead of a direction. With arrow
    /// 3 (Right) and turn 2, the answer is 5 % 4 = 1, a swipe down and a miss; turn 0 is the
    /// arrow's own way.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void ASwipeTheArrowsWayHitsAndAnyOtherMisses(int turnFromArrow, bool hit)
    {
        var r = Build();
        r.Game.Object.SetActive(true);
        Frames(5);
        int arrow = r.Game.currentIndex;
        int answer = (arrow + turnFromArrow) % 4;
        var (dx, dy) = answer switch
        {
            Up => (0f, 300f),
            Down => (0f, -300f),
            Left => (-300f, 0f),
            _ => (300f, 0f),
        };
        DragBy(dx, dy);
        Assert.Equal(hit ? 1 : 0, r.Hits.Hits);
        Assert.Equal(hit ? 0 : 1, r.Misses.Hits);
        Assert.False(r.Images[arrow].Object.ActiveSelf);
        Assert.False(r.Detector.Enabled);
        Assert.False(r.Game.Generating);
        Assert.Equal(0f, r.Game.timer);

        // The next arrow comes a second after the answer.
        float answered = (hit ? r.Hits : r.Misses).LastAt;
        Assert.True(Runtime.RunUntil(() => r.Game.Generating, 120, Frame));
        Assert.InRange(Time.Now - answered, 0.98f, 1.04f);
        Assert.True(r.Detector.Enabled);
        Assert.True(r.Images[r.Game.currentIndex].Object.ActiveSelf);
    }

    [Fact]
    public void NoSwipeWithinTheLimitIsAMissAndTheNextArrowFollowsASecondLater()
    {
        var r = Build();
        // A limit of 2 seconds is checked from both sides: no miss at 1.9, one at 2.1.
        r.Game.WaitTime = 2f;
        r.Game.Object.SetActive(true);
        int arrow = r.Game.currentIndex;
        Seconds(1.9f);
        Assert.Equal(0, r.Misses.Hits);
        Seconds(0.2f);
        Assert.Equal(1, r.Misses.Hits);
        // Compares the clock itself with the limit, not a difference, so it holds while the game
        // is activated at about time zero. Frames run before activation would shift it.
        Assert.InRange(r.Misses.LastAt, 2f, 2.05f);
        Assert.False(r.Images[arrow].Object.ActiveSelf);
        Assert.False(r.Game.Generating);

        // The detector stays awake through the pause.
        Assert.True(r.Detector.Enabled);
        Assert.True(Runtime.RunUntil(() => r.Game.Generating, 120, Frame));
        Assert.InRange(Time.Now - r.Misses.LastAt, 0.98f, 1.04f);
        Assert.Equal(0, r.Hits.Hits);
    }

    /// <summary>
    /// WaitTime keeps its default here. One second passes before the pause and 2.1 after it, and
    /// the single miss falls in that second stretch, so the 10 paused seconds counted for nothing.
    /// </summary>
    [Fact]
    public void PausingHoldsTheLimit()
    {
        var r = Build();
        r.Game.Object.SetActive(true);
        Seconds(1f);
        Time.TimeScale = 0f;
        Seconds(10f);
        Assert.Equal(0, r.Misses.Hits);
        Assert.True(r.Game.Generating);
        Time.TimeScale = 1f;
        Seconds(2.1f);
        Assert.Equal(1, r.Misses.Hits);
    }

    [Fact]
    public void SwitchingTheGameOffMidTurnLeavesNoArrowOrCallBehind()
    {
        var r = Build();
        r.Game.Object.SetActive(true);
        // A swipe to the right may hit or miss depending on the arrow shown, but either way the
        // next Generate is left waiting, which is the state the test wants to interrupt.
        DragBy(300f, 0f);
        Assert.True(r.Game.IsCallPending(nameof(SwipeManager.Generate)));
        r.Game.Object.SetActive(false);
        Assert.False(r.Game.IsCallPending());
        Assert.False(r.Panel.ActiveSelf);
        Assert.False(r.Detector.Enabled);
        Assert.All(r.Images, i => Assert.False(i.Object.ActiveSelf));
        // Hits and misses are summed because the outcome of that swipe is not known. The total
        // must stay the same over 10 seconds, far longer than the one second wait for a next
        // arrow.
        int answers = r.Hits.Hits + r.Misses.Hits;
        Seconds(10f);
        Assert.Equal(answers, r.Hits.Hits + r.Misses.Hits);
        Assert.False(r.Game.Generating);
    }
}
