/*
 * Drives the on-screen stick, button and look pad with scripted fingers and checks what arrives in
 * Controls. A test builds a scene, often through BuildHud, moves fingers by id on Script, calls
 * Frame so the controls take the change in, then reads axes and buttons. A press counts as down
 * for one frame only, so the number and order of Frame calls are part of what is tested. Tests
 * about contested fingers depend on the button's area lying inside the look pad's.
 */
using Brackwater.Engine.Input;
using Brackwater.Engine.UI;

namespace Brackwater.Engine.Tests.Input;

public class TouchControlTests : InputTestBase
{
    /// <summary>
    /// The centre is (100, 100), and the stick measures a finger's offset from there, not from
    /// where it landed: a touch at x = 155 is 55 off.
    /// </summary>
    private static readonly ScreenRect StickArea = new(0, 0, 200, 200);
    /// <summary>
    /// The centre is (1750, 150). The whole square lies within LookArea, which spans x 960 to 1920
    /// and y 0 to 1080, so a finger on the button is over the look pad too.
    /// </summary>
    private static readonly ScreenRect JumpArea = new(1700, 100, 100, 100);
    private static readonly ScreenRect LookArea = new(960, 0, 960, 1080);

    /// <summary>
    /// BuildHud fills these fields inside its scene callback; they stay null in a test that loads a
    /// scene of its own.
    /// </summary>
    private TouchJoystick _stick = null!;
    private TouchButton _jump = null!;
    private TouchLookPad _look = null!;
    private TouchControlGroup _group = null!;

    /// <summary>
    /// Hangs the controls under the object that carries the group, so switching the group affects
    /// all of them at once.
    /// </summary>
    private void BuildHud()
    {
        LoadCodeScene("Hud", b =>
        {
            var rig = b.CreateObject("Controls");
            _group = rig.AddComponent<TouchControlGroup>();

            // First, so the stick and the button are drawn over it.
            var look = b.CreateObject("Look");
            look.Transform.SetParent(rig.Transform, false);
            _look = look.AddComponent<TouchLookPad>();
            _look.Area = LookArea;
            var stick = b.CreateObject("Stick");
            stick.Transform.SetParent(rig.Transform, false);
            _stick = stick.AddComponent<TouchJoystick>();
            _stick.Area = StickArea;
            var jump = b.CreateObject("Jump");
            jump.Transform.SetParent(rig.Transform, false);
            _jump = jump.AddComponent<TouchButton>();
            // The test key map binds the same name, so the touch button and the Space key feed one
            // Jump button.
            _jump.ButtonName = "Jump";
            _jump.Area = JumpArea;
        });
    }

    /// <summary>
    /// With radius 100 and dead zone 0.1, what lies beyond the dead zone is stretched to fill 0 to
    /// 1: 55 / 100 = 0.55, and (0.55 - 0.1) / 0.9 = 0.5. An offset of 10 sits exactly on the dead
    /// zone's edge and still gives 0, while 250 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(100f, 0f, 1f, 0f)]
    [InlineData(250f, 0f, 1f, 0f)]
    [InlineData(0f, -100f, 0f, -1f)]
    [InlineData(5f, 0f, 0f, 0f)]
    [InlineData(10f, 0f, 0f, 0f)]
    [InlineData(55f, 0f, 0.5f, 0f)]
    [InlineData(-55f, 0f, -0.5f, 0f)]
    public void StickValueIsOffsetOverRadiusWithDeadZoneAndRimClamp(float dx, float dy, float x, float y)
    {
        var v = TouchJoystick.Evaluate(new Vector2(dx, dy), 100f, 0.1f);
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }

    [Fact]
    public void StickClampsDiagonalsToTheUnitCircle()
    {
        // The offset is about 1.41 radii long, so it is scaled back to length 1 with its direction
        // kept, near (0.707, 0.707), rather than each axis being cut to 1 by itself.
        var v = TouchJoystick.Evaluate(new Vector2(100, 100), 100f, 0f);
        Assert.Equal(1f, v.Length(), 4);
        Assert.Equal(v.X, v.Y, 5);
        // An offset that is not a number, or a radius of 0, must give zero instead of letting NaN
        // or infinity into the axes.
        Assert.Equal(Vector2.Zero, TouchJoystick.Evaluate(new Vector2(float.NaN, 0), 100f, 0f));
        Assert.Equal(Vector2.Zero, TouchJoystick.Evaluate(new Vector2(50, 0), 0f, 0f));
    }

    [Fact]
    public void DraggingTheStickDrivesMovementAxesInTheSameFrame()
    {
        BuildHud();
        // 55 right of the centre gives 0.5 through the dead zone formula.
        Script.TouchDown(1, new Vector2(100 + 55, 100));
        Frame();
        Assert.True(_stick.IsHeld);
        Assert.Equal(0.5f, Controls.GetAxisRaw("Horizontal"), 4);
        // The smoothed axis is read as well, since a touch value has to arrive whole in its first
        // frame with no ramp.
        Assert.Equal(0.5f, Controls.GetAxis("Horizontal"), 4);

        // 300 past the centre is outside the stick's area, yet the finger keeps the stick. The
        // value stops at 1 and the knob at 100, the stick's radius.
        Script.TouchMove(1, new Vector2(100, 100 + 300));
        Frame();
        Assert.Equal(0f, Controls.GetAxisRaw("Horizontal"), 4);
        Assert.Equal(1f, Controls.GetAxisRaw("Vertical"), 4);
        Assert.Equal(new Vector2(0, 100), _stick.KnobOffset);

        Script.TouchUp(1);
        Frame();
        Assert.False(_stick.IsHeld);
        Assert.Equal(0f, Controls.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void TouchThatBeganOutsideIsNeverTaken()
    {
        BuildHud();
        // Ownership is settled where a finger lands. This one lands outside the stick and then
        // slides to x = 150, which would give about 0.44 had it begun there.
        Script.TouchDown(1, new Vector2(300, 300));
        Frame();
        Script.TouchMove(1, new Vector2(150, 100));
        Frame();
        Assert.False(_stick.IsHeld);
        Assert.Equal(0f, Controls.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void ButtonHoldsWhileItsFingerStaysDownEvenOffTheButton()
    {
        BuildHud();
        Script.TouchDown(2, JumpArea.Center);
        Frame();
        Assert.True(Controls.GetButtonDown("Jump"));

        // This point is far outside JumpArea; the button stays held because its finger is still
        // down, and the press must not count as a new one.
        Script.TouchMove(2, new Vector2(10, 1000));
        Frame();
        Assert.True(Controls.GetButton("Jump"));
        Assert.False(Controls.GetButtonDown("Jump"));

        Script.TouchUp(2);
        Frame();
        Assert.True(Controls.GetButtonUp("Jump"));
    }

    [Fact]
    public void StickAndButtonWorkWithTwoFingersAtOnce()
    {
        BuildHud();
        // One pixel inside the stick's right edge: 0.99 of the radius, or about 0.989 after the
        // dead zone.
        Script.TouchDown(1, new Vector2(200 - 1, 100));
        Script.TouchDown(2, JumpArea.Center);
        Frame();
        Assert.True(Controls.GetButtonDown("Jump"));
        Assert.True(Controls.GetAxisRaw("Horizontal") > 0.9f);
        // The second finger is over the look pad as well, so this shows the button took it alone.
        Assert.False(_look.IsHeld);
    }

    [Fact]
    public void LookPadWritesPerFrameDeltas()
    {
        BuildHud();
        Script.TouchDown(4, new Vector2(1200, 500));
        Frame();
        // Landing only sets the point to measure from; without that the first frame would turn the
        // view by the finger's whole position.
        Assert.Equal(0f, Controls.GetAxisRaw("Mouse X"));

        // The finger moves by (30, -20), and at 0.1 per pixel that gives 3 and -2.
        Script.TouchMove(4, new Vector2(1230, 480));
        Frame();
        Assert.Equal(3f, Controls.GetAxisRaw("Mouse X"), 4);
        Assert.Equal(-2f, Controls.GetAxisRaw("Mouse Y"), 4);

        // The finger is still down but has not moved, so the axis falls back to 0 instead of
        // repeating the last delta.
        Frame();
        Assert.Equal(0f, Controls.GetAxisRaw("Mouse X"));
    }

    [Fact]
    public void GroupThatStopsTakingTouchesLetsGoAndIgnoresNewFingers()
    {
        BuildHud();
        Script.TouchDown(1, new Vector2(190, 100));
        Script.TouchDown(2, JumpArea.Center);
        Frame();
        Assert.True(Controls.GetButton("Jump"));

        // Both fingers stay down here, so the release comes from the group alone. It has to show
        // up as a normal button-up, or game code waiting for one would see Jump stuck.
        _group.TakesTouches = false;
        Frame();
        Assert.True(Controls.GetButtonUp("Jump"));
        Assert.Equal(0f, Controls.GetAxisRaw("Horizontal"));

        Script.TouchUp(2);
        Frame();
        // This finger lands while the group is refusing touches, and nothing may take it.
        Script.TouchDown(3, JumpArea.Center);
        Frame();
        Assert.False(Controls.GetButton("Jump"));

        _group.TakesTouches = true;
        // It is lifted and a fresh finger put down, so the last assertion tests a new press and
        // not a leftover one.
        Script.TouchUp(3);
        Frame();
        Script.TouchDown(5, JumpArea.Center);
        Frame();
        Assert.True(Controls.GetButtonDown("Jump"));
    }

    [Fact]
    public void DisabledRigTakesNoTouches()
    {
        BuildHud();
        // Here the component is disabled before the first frame, whereas the test above flips
        // TakesTouches while fingers are down.
        _group.Enabled = false;
        Script.TouchDown(1, JumpArea.Center);
        Frame();
        Assert.False(Controls.GetButton("Jump"));
    }

    [Fact]
    public void HiddenControlLetsGo()
    {
        BuildHud();
        Script.TouchDown(1, JumpArea.Center);
        Frame();
        // The finger never lifts. Deactivating the object must release the button by itself, with
        // the button-up seen in the next frame.
        _jump.Object.SetActive(false);
        Frame();
        Assert.True(Controls.GetButtonUp("Jump"));
    }

    [Fact]
    public void RectSourceOnTheObjectPlacesTheControl()
    {
        TouchButton? button = null;
        // The rectangle sits in an object of its own so that the test can move it after the scene
        // has been loaded.
        var rect = new MovableRect { ScreenRect = new ScreenRect(0, 0, 50, 50) };
        LoadCodeScene("Hud", b =>
        {
            var o = b.CreateObject("Custom");
            o.AddComponent<RectHolder>().Rect = rect;
            button = o.AddComponent<TouchButton>();
            button.ButtonName = "Blast";
        });

        // The new place does not overlap the old one, so the touch at (1010, 1010) hits only if
        // the button asks its source for the rectangle again after loading.
        rect.ScreenRect = new ScreenRect(1000, 1000, 50, 50);
        Script.TouchDown(1, new Vector2(1010, 1010));
        Frame();
        Assert.True(Controls.GetButtonDown("Blast"));
    }

    [Fact]
    public void MouseDragDrivesTheStickOnTheDesktop()
    {
        BuildHud();
        // The mouse rests on the stick's centre for a frame before the press, so the drag begins
        // inside the area. Moving to y = 0 is then a full radius, giving -1.
        Script.MousePosition = new Vector2(100, 100);
        Frame();
        Script.HoldMouse(MouseButton.Left);
        Frame();
        Script.MousePosition = new Vector2(100, 0);
        Frame();
        Assert.Equal(-1f, Controls.GetAxisRaw("Vertical"), 4);
    }

    [Fact]
    public void AnyGateAboveTheControlCanHoldItsTouches()
    {
        Gate gate = null!;
        LoadCodeScene("Gated", b =>
        {
            var hud = b.CreateObject("Hud");
            // The gate sits two levels above the button, on the parent of the group's object, so
            // the search for gates has to go past the group.
            gate = hud.AddComponent<Gate>();
            var rig = b.CreateObject("Rig");
            rig.Transform.SetParent(hud.Transform, false);
            rig.AddComponent<TouchControlGroup>();
            var jump = b.CreateObject("Jump");
            jump.Transform.SetParent(rig.Transform, false);
            var button = jump.AddComponent<TouchButton>();
            button.ButtonName = "Jump";
            button.Area = JumpArea;
        });

        gate.Open = false;
        Script.TouchDown(1, JumpArea.Center);
        Frame();
        Assert.False(Controls.GetButton("Jump"));

        gate.Open = true;
        // The finger that landed while the gate was shut is lifted first; the press that must work
        // is a new one.
        Script.TouchUp(1);
        Frame();
        Script.TouchDown(2, JumpArea.Center);
        Frame();
        Assert.True(Controls.GetButtonDown("Jump"));
    }

    /// <summary>
    /// Keeps a finger on each control, plus a key and a gamepad axis, so the keyboard, gamepad and
    /// touch paths run together while allocations are counted.
    /// </summary>
    [Fact]
    public void SteadyFramesWithFingersOnTheControlsAllocateNothing()
    {
        BuildHud();
        Script.TouchDown(1, new Vector2(150, 100));
        Script.TouchDown(2, JumpArea.Center);
        Script.TouchDown(3, new Vector2(1200, 500));
        Script.HoldKey(Key.W);
        Script.GamepadConnected = true;
        Script.SetGamepadAxis(GamepadAxis.RightX, 0.5f);
        // These frames let the presses and any first-use work finish before the count starts. The
        // counter covers this thread alone, so Frame has to do its work on the calling thread to
        // be measured.
        Frame();
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // The look pad's finger moves on one pixel per pass, so the moving case is measured
            // and not just a resting finger.
            Script.TouchMove(3, new Vector2(1200 + i, 500));
            Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows the controls were still held, so the zero was not reached by doing nothing.
        Assert.True(Controls.GetButton("Jump"));
    }

    [Fact]
    public void ControlsWithTheirOwnAxisNamesDefineThem()
    {
        // These controls have no group above them and still take touches. Their axis names are not
        // in the key map, so the controls must define them.
        TouchJoystick steer = null!;
        TouchLookPad aim = null!;
        LoadCodeScene("Own", b =>
        {
            steer = b.CreateObject("Steer").AddComponent<TouchJoystick>();
            steer.HorizontalAxis = "Steer";
            steer.VerticalAxis = "Throttle";
            steer.Area = StickArea;
            aim = b.CreateObject("Aim").AddComponent<TouchLookPad>();
            aim.HorizontalAxis = "Aim X";
            aim.VerticalAxis = "Aim Y";
            aim.Area = LookArea;
        });

        Script.TouchDown(1, new Vector2(150, 100));
        Script.TouchDown(2, new Vector2(1000, 100));
        Frame();
        // 500 right of the centre is cut to 1, and the look pad's 200 pixels at 0.1 each give 20.
        Script.TouchMove(1, new Vector2(600, 100));
        Script.TouchMove(2, new Vector2(1200, 100));
        Frame();
        Assert.Equal(1f, Controls.GetAxisRaw("Steer"), 4);
        Assert.Equal(0f, Controls.GetAxisRaw("Horizontal"));
        Assert.Equal(20f, Controls.GetAxisRaw("Aim X"), 4);
        // An axis name nobody had defined would be expected to leave a warning in the log, so its
        // absence is part of the result.
        Assert.DoesNotContain(Lines, l => l.StartsWith("warning:", StringComparison.Ordinal));
    }

    // Where the controls sit as the HUD's children and which one the player switches on last;
    // a finger where the button and the look pad overlap goes to the one drawn on top.
    [Theory]
    [InlineData("Pad Button", "Button", "Button")]
    [InlineData("Pad Button", "Pad", "Button")]
    [InlineData("Button Pad", "Button", "Pad")]
    [InlineData("Button Pad", "Pad", "Pad")]
    [InlineData("Pad Pad/Button", "Pad", "Button")]
    [InlineData("Pad Pad/Button", "Button", "Button")]
    public void AFingerWhereControlsOverlapGoesToTheOneDrawnOnTop(string drawOrder, string switchedOnLast, string taker)
    {
        var controls = new Dictionary<string, TouchControl>();
        LoadCodeScene("Overlap", b =>
        {
            var rig = b.CreateObject("Controls");
            rig.AddComponent<TouchControlGroup>();
            // Entries are created from left to right, which makes them siblings in drawing order.
            // "Pad/Button" means a Button that is a child of Pad, so its parent has to come
            // earlier in the string to be found in the dictionary.
            foreach (var path in drawOrder.Split(' '))
            {
                string name = path[(path.LastIndexOf('/') + 1)..];
                var o = b.CreateObject(name);
                var parent = path.Contains('/') ? controls[path[..path.IndexOf('/')]].Transform : rig.Transform;
                o.Transform.SetParent(parent, false);
                if (name == "Pad")
                {
                    var pad = o.AddComponent<TouchLookPad>();
                    pad.Area = LookArea;
                    controls[name] = pad;
                }
                else
                {
                    var button = o.AddComponent<TouchButton>();
                    button.ButtonName = "Squirt";
                    button.Area = JumpArea;
                    controls[name] = button;
                }
            }

            // Starting one control inactive and activating it a frame later makes activation order
            // differ from drawing order in some rows. A rule that favoured the latest control to
            // be switched on would fail those.
            controls[switchedOnLast].Object.SetActive(false);
        });

        Frame();
        controls[switchedOnLast].Object.SetActive(true);
        Frame();
        Script.TouchDown(1, JumpArea.Center);
        Frame();
        // The 20 pixel move tells the two apart by effect as well: the look pad would turn by 2,
        // the button ignores it.
        Script.TouchMove(1, JumpArea.Center + new Vector2(20, 0));
        Frame();

        string other = taker == "Pad" ? "Button" : "Pad";
        Assert.True(controls[taker].IsHeld);
        Assert.False(controls[other].IsHeld);
        Assert.Equal(taker == "Button", Controls.GetButton("Squirt"));
        Assert.Equal(taker == "Pad" ? 2f : 0f, Controls.GetAxisRaw("Mouse X"), 4);
    }

    [Fact]
    public void AControlOnAHigherCanvasTakesTheFingerOverOneSwitchedOnBeforeIt()
    {
        TouchButton button = null!;
        TouchLookPad pad = null!;

        // The popup's canvas comes first in the scene and its button is switched on last, so
        // only the canvases' sorting order puts the button on top.
        LoadCodeScene("Canvases", b =>
        {
            var high = b.CreateObject("Popup");
            // The other canvas keeps its default sorting order, so this value is what lifts the
            // popup above it.
            high.AddComponent<Canvas>().SortingOrder = 5;
            var o = b.CreateObject("Button");
            o.Transform.SetParent(high.Transform, false);
            button = o.AddComponent<TouchButton>();
            button.ButtonName = "Squirt";
            button.Area = JumpArea;
            o.SetActive(false);

            var low = b.CreateObject("Hud");
            low.AddComponent<Canvas>();
            var p = b.CreateObject("Pad");
            p.Transform.SetParent(low.Transform, false);
            pad = p.AddComponent<TouchLookPad>();
            pad.Area = LookArea;
        });

        Frame();
        button.Object.SetActive(true);
        // The finger lands before any frame has run since the button was activated, so the order
        // has to be right on the button's first frame.
        Script.TouchDown(1, JumpArea.Center);
        Frame();
        Assert.True(button.IsHeld);
        Assert.False(pad.IsHeld);
    }

    [Fact]
    public void ADragThatBeganOnTheLookPadStaysOnItOverAButton()
    {
        BuildHud();
        Script.TouchDown(1, new Vector2(1500, 600));
        Frame();
        // The finger is now over the button, but the look pad has owned it since it landed at x =
        // 1500. The move of 250 pixels is scaled by the pad's own sensitivity.
        Script.TouchMove(1, JumpArea.Center);
        Frame();
        Assert.True(_look.IsHeld);
        Assert.False(_jump.IsHeld);
        Assert.False(Controls.GetButton("Jump"));
        Assert.Equal((JumpArea.Center.X - 1500) * _look.Sensitivity, Controls.GetAxisRaw("Mouse X"), 3);

        // A second move made wholly within the button's area shows that the pad keeps the finger
        // beyond the frame in which it crossed over.
        Script.TouchMove(1, JumpArea.Center + new Vector2(10, 0));
        Frame();
        Assert.True(_look.IsHeld);
        Assert.Equal(1f, Controls.GetAxisRaw("Mouse X"), 4);

        Script.TouchUp(1);
        Frame();
        // Only a new finger landing on the same spot gives the button its press.
        Script.TouchDown(2, JumpArea.Center);
        Frame();
        Assert.True(Controls.GetButtonDown("Jump"));
        Assert.False(_look.IsHeld);
    }

    [Fact]
    public void ASecondFingerPressesAButtonWhileTheFirstDragsTheLookPad()
    {
        BuildHud();
        Script.TouchDown(1, new Vector2(1200, 500));
        Frame();
        // The first finger moves in the same frame the second lands, so the turn of 10 pixels,
        // which is 1, must survive the press.
        Script.TouchMove(1, new Vector2(1210, 500));
        Script.TouchDown(2, JumpArea.Center);
        Frame();
        Assert.True(Controls.GetButtonDown("Jump"));
        Assert.Equal(1f, Controls.GetAxisRaw("Mouse X"), 4);

        // The button's finger moving turns nothing; the look pad's still does.
        Script.TouchMove(2, JumpArea.Center + new Vector2(30, 0));
        Frame();
        Assert.True(Controls.GetButton("Jump"));
        Assert.Equal(0f, Controls.GetAxisRaw("Mouse X"));
        // From 1210 to 1190 is -20 pixels, hence -2.
        Script.TouchMove(1, new Vector2(1190, 500));
        Frame();
        Assert.Equal(-2f, Controls.GetAxisRaw("Mouse X"), 4);

        // A third finger on the held button goes to nobody rather than to the look pad under it.
        Script.TouchUp(1);
        Frame();
        // Finger 2 is still holding the button, and finger 1 was lifted so that the look pad is
        // free and could take this one if it fell through.
        Script.TouchDown(3, JumpArea.Center);
        Frame();
        Script.TouchMove(3, JumpArea.Center + new Vector2(40, 0));
        Frame();
        Assert.False(_look.IsHeld);
        Assert.Equal(0f, Controls.GetAxisRaw("Mouse X"));
        Assert.True(Controls.GetButton("Jump"));
    }

    /// <summary>
    /// A gate the test opens and shuts by hand, so blocking can be tried apart from the group's own
    /// switch.
    /// </summary>
    private sealed class Gate : Component, ITouchGate
    {
        [RuntimeOnly]
        public bool Open = true;

        public bool AllowsTouches => Open;
    }

    /// <summary>
    /// A class and not a struct, so the test and the holder share one instance and a change made by
    /// the test reaches the control.
    /// </summary>
    private sealed class MovableRect : IScreenRectSource
    {
        public ScreenRect ScreenRect { get; set; }
    }

    private sealed class RectHolder : Component, IScreenRectSource
    {
        [RuntimeOnly]
        public MovableRect? Rect;

        /// <summary>
        /// Gives an empty rectangle at the origin until a source has been assigned.
        /// </summary>
        public ScreenRect ScreenRect => Rect?.ScreenRect ?? default;
    }
}
