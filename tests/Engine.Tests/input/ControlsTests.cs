/*
 * Checks what Controls reports for keys, gamepad, mouse, touches and scripted input. A test
 * changes the device state through Script, advances the engine with Frame or Runtime.Step, and
 * then queries Controls. Changes show up in the queries only after that step, so a press, hold or
 * release is always followed by one. Down, up and touch phases compare a frame with the one
 * before, which is why several tests run a plain frame first or last.
 */
using Brackwater.Engine.Input;

namespace Brackwater.Engine.Tests.Input;

public class ControlsTests : InputTestBase
{
    /// <summary>
    /// Down is true only in the first held frame. In the release frame Up is true while GetButton
    /// is already false. Submit appears twice because either Enter or E drives it, and E drives
    /// Action as well.
    /// </summary>
    [Theory]
    [InlineData("Jump", Key.Space)]
    [InlineData("Attack", Key.J)]
    [InlineData("Run", Key.LeftShift)]
    [InlineData("Pee", Key.F)]
    [InlineData("Action", Key.E)]
    [InlineData("Pause", Key.Escape)]
    [InlineData("Submit", Key.Enter)]
    [InlineData("Submit", Key.E)]
    public void KeyboardButtonIsPressedHeldAndReleasedInTheRightFrames(string button, Key key)
    {
        Frame();
        Assert.False(Controls.GetButton(button));

        Script.HoldKey(key);
        Frame();
        Assert.True(Controls.GetButtonDown(button));
        Assert.True(Controls.GetButton(button));
        Assert.False(Controls.GetButtonUp(button));

        Frame();
        Assert.False(Controls.GetButtonDown(button));
        Assert.True(Controls.GetButton(button));

        Script.ReleaseKey(key);
        Frame();
        Assert.True(Controls.GetButtonUp(button));
        Assert.False(Controls.GetButton(button));

        Frame();
        Assert.False(Controls.GetButtonUp(button));
    }

    /// <summary>
    /// South drives both Jump and Submit. Pee must stay off in these rows, since on the pad it is
    /// pulled by the right trigger.
    /// </summary>
    [Theory]
    [InlineData("Jump", GamepadButton.South)]
    [InlineData("Submit", GamepadButton.South)]
    [InlineData("Attack", GamepadButton.West)]
    [InlineData("Run", GamepadButton.LeftBumper)]
    [InlineData("Action", GamepadButton.North)]
    [InlineData("Pause", GamepadButton.Start)]
    public void GamepadButtonsDriveTheirNamedButton(string button, GamepadButton pad)
    {
        Script.GamepadConnected = true;
        Script.HoldGamepadButton(pad);
        Frame();
        Assert.True(Controls.GetButtonDown(button));
        Assert.False(Controls.GetButton("Pee"));
    }

    /// <summary>
    /// The threshold is inclusive: 0.5 counts as held, 0.49 does not.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.RightTrigger, 0.49f, "Pee", false)]
    [InlineData(GamepadAxis.RightTrigger, 0.5f, "Pee", true)]
    [InlineData(GamepadAxis.LeftTrigger, 0.9f, "Run", true)]
    [InlineData(GamepadAxis.LeftTrigger, 0.2f, "Run", false)]
    public void TriggersCountAsHeldFromHalfway(GamepadAxis trigger, float pull, string button, bool held)
    {
        Script.GamepadConnected = true;
        Script.SetGamepadAxis(trigger, pull);
        Frame();
        Assert.Equal(held, Controls.GetButton(button));
    }

    [Fact]
    public void DisconnectedGamepadIsIgnored()
    {
        // The pad state is still set below, so the zero results come from the connection flag and
        // not from an idle pad.
        Script.GamepadConnected = false;
        Script.HoldGamepadButton(GamepadButton.South);
        Script.SetGamepadAxis(GamepadAxis.LeftX, 1f);
        Frame();
        Assert.False(Controls.GetButton("Jump"));
        Assert.Equal(0f, Controls.GetAxisRaw("Horizontal"));
    }

    /// <summary>
    /// The stick has a dead zone of 0.2, and the rest is rescaled: 0.6 gives (0.6 - 0.2) / 0.8 =
    /// 0.5, and 0.2 itself gives 0. Keys and stick are added, then limited to -1 and 1: D with 0.6
    /// gives 1, A with 0.6 gives -1 + 0.5 = -0.5.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 0f, 1f)]
    [InlineData(new[] { Key.Right }, 0f, 1f)]
    [InlineData(new[] { Key.A }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new Key[0], 0.1f, 0f)]
    [InlineData(new Key[0], 0.2f, 0f)]
    [InlineData(new Key[0], 0.6f, 0.5f)]
    [InlineData(new Key[0], -1f, -1f)]
    [InlineData(new[] { Key.D }, 0.6f, 1f)]
    [InlineData(new[] { Key.A }, 0.6f, -0.5f)]
    public void HorizontalAxisCombinesKeysAndStickWithDeadZone(Key[] keys, float stick, float expected)
    {
        Script.GamepadConnected = true;
        Script.SetGamepadAxis(GamepadAxis.LeftX, stick);
        foreach (var k in keys)
        {
            Script.HoldKey(k);
        }

        Frame();
        Assert.Equal(expected, Controls.GetAxisRaw("Horizontal"), 4);
    }

    [Fact]
    public void DeadZoneIsRadialSoADiagonalPushKeepsItsDirection()
    {
        Script.GamepadConnected = true;
        Script.SetGamepadAxis(GamepadAxis.LeftX, 0.6f);
        Script.SetGamepadAxis(GamepadAxis.LeftY, 0.6f);
        Frame();
        float h = Controls.GetAxisRaw("Horizontal");
        float v = Controls.GetAxisRaw("Vertical");
        Assert.Equal(h, v, 5);
        // The push has length sqrt(0.72), about 0.849. Rescaling the length gives about 0.811, or
        // 0.573 on each axis. A dead zone applied to each axis alone would give 0.5 instead.
        float expected = (MathF.Sqrt(0.72f) - 0.2f) / 0.8f / MathF.Sqrt(2f);
        Assert.Equal(expected, h, 4);
    }

    [Fact]
    public void SmoothedAxisRampsWithKeysAndSnapsOnReversal()
    {
        Script.HoldKey(Key.W);
        for (int i = 0; i < 10; i++)
        {
            Frame();
        }

        Assert.Equal(1f, Controls.GetAxisRaw("Vertical"));
        // The smoothed value climbs by 0.05 a frame, so ten frames give 0.5. Thirty would give
        // 1.5, but it stops at 1.
        Assert.Equal(0.5f, Controls.GetAxis("Vertical"), 3);

        for (int i = 0; i < 20; i++)
        {
            Frame();
        }

        Assert.Equal(1f, Controls.GetAxis("Vertical"), 4);

        // Both key changes fall in the same frame, so the raw axis jumps from 1 to -1. The
        // smoothed one drops to 0 and takes one step to -0.05; without that snap it would still be
        // at 0.95.
        Script.ReleaseKey(Key.W);
        Script.HoldKey(Key.S);
        Frame();
        Assert.Equal(-0.05f, Controls.GetAxis("Vertical"), 3);
        Assert.Equal(-1f, Controls.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void StickIsNotSmoothed()
    {
        Script.GamepadConnected = true;
        Script.SetGamepadAxis(GamepadAxis.LeftY, -1f);
        Frame();
        // A full push reads -1 in its first frame, where a key would have reached only -0.05.
        Assert.Equal(-1f, Controls.GetAxis("Vertical"));
    }

    [Theory]
    [InlineData(true, 50f, -20f, 5f, -2f)]
    [InlineData(false, 50f, -20f, 0f, 0f)]
    public void MouseLooksOnlyWhileTheRightButtonIsHeld(bool rightHeld, float dx, float dy, float lookX, float lookY)
    {
        Script.MousePosition = new Vector2(400, 300);
        // This frame gives the next one a position to measure from. Travel is scaled by 0.1, so 50
        // pixels read as 5 and -20 as -2.
        Frame();
        if (rightHeld)
        {
            Script.HoldMouse(MouseButton.Right);
        }

        Script.MousePosition = new Vector2(400 + dx, 300 + dy);
        Frame();
        Assert.Equal(lookX, Controls.GetAxisRaw("Mouse X"), 4);
        Assert.Equal(lookY, Controls.GetAxis("Mouse Y"), 4);

        // The pointer rests while the button may still be held, so the axis must fall back to 0
        // and not repeat the last movement.
        Frame();
        Assert.Equal(0f, Controls.GetAxisRaw("Mouse X"));
    }

    /// <summary>
    /// The frames of each row add up to one second. Full tilt gives 750 * 0.1 = 75, and a tilt of
    /// -0.5 is rescaled to -0.375, which gives -28.125. At 60 frames per second a single frame adds
    /// 1.25 at full tilt.
    /// </summary>
    [Theory]
    [InlineData(30, 1f, 75f)]
    [InlineData(60, 1f, 75f)]
    [InlineData(144, 1f, 75f)]
    [InlineData(60, -0.5f, -28.125f)]
    public void RightStickLooksAsFarPerSecondAtAnyFrameRate(int framesPerSecond, float tilt, float perSecond)
    {
        // 750 px/s of mouse travel at full tilt, past a dead zone of 0.2 rescaled to 0…1.
        Script.GamepadConnected = true;
        Script.SetGamepadAxis(GamepadAxis.RightX, tilt);
        float sum = 0f;
        for (int i = 0; i < framesPerSecond; i++)
        {
            Runtime.Step(1f / framesPerSecond);
            sum += Controls.GetAxisRaw("Mouse X");
        }

        // The last argument is a tolerance and not a number of decimals; it leaves room for
        // rounding over up to 144 additions.
        Assert.Equal(perSecond, sum, 0.01f);
    }

    [Fact]
    public void MouseStandsInForFingerZero()
    {
        Script.MousePosition = new Vector2(100, 100);
        Frame();
        Assert.Equal(0, Controls.TouchCount);

        Script.HoldMouse(MouseButton.Left);
        Frame();
        Assert.Equal(1, Controls.TouchCount);
        Assert.Equal(TouchPhase.Began, Controls.GetTouch(0).Phase);
        Assert.True(Controls.PointerDown);

        Frame();
        Assert.Equal(TouchPhase.Stationary, Controls.GetTouch(0).Phase);
        Assert.False(Controls.PointerDown);
        Assert.True(Controls.PointerHeld);

        Script.MousePosition = new Vector2(130, 90);
        Frame();
        var moved = Controls.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        Assert.Equal(new Vector2(30, -10), moved.DeltaPosition);

        Script.ReleaseMouse(MouseButton.Left);
        Frame();
        // The lifted finger is still counted in its release frame, with phase Ended and its last
        // position, and is gone one frame later.
        Assert.Equal(1, Controls.TouchCount);
        Assert.Equal(TouchPhase.Ended, Controls.GetTouch(0).Phase);
        Assert.Equal(new Vector2(130, 90), Controls.GetTouch(0).Position);
        Assert.True(Controls.PointerUp);

        Frame();
        Assert.Equal(0, Controls.TouchCount);
    }

    /// <summary>
    /// Finger ids are not indexes. Finger 3 stays for one frame as Ended; when it drops out, finger
    /// 7 moves to index 0 and index 1 throws.
    /// </summary>
    [Fact]
    public void RealTouchesAreTrackedByFingerAndLiftedOnesReportedOnce()
    {
        Script.TouchDown(3, new Vector2(10, 10));
        Script.TouchDown(7, new Vector2(500, 10));
        Frame();
        Assert.Equal(2, Controls.TouchCount);

        Script.TouchUp(3);
        Script.TouchMove(7, new Vector2(520, 10));
        Frame();
        Assert.Equal(2, Controls.TouchCount);
        Assert.True(Input.TryGetTouchById(3, out var lifted));
        Assert.Equal(TouchPhase.Ended, lifted.Phase);
        Assert.True(Input.TryGetTouchById(7, out var moving));
        Assert.Equal(TouchPhase.Moved, moving.Phase);

        Frame();
        Assert.Equal(1, Controls.TouchCount);
        Assert.Equal(7, Controls.GetTouch(0).FingerId);
        Assert.Throws<ArgumentOutOfRangeException>(() => Controls.GetTouch(1));
    }

    [Fact]
    public void LosingFocusLetsGoOfEverythingAndCancelsTouches()
    {
        Script.HoldKey(Key.Space);
        Script.TouchDown(1, new Vector2(5, 5));
        Frame();
        Assert.True(Controls.GetButton("Jump"));

        // The key and the touch are never released in the script. Losing focus alone has to end
        // them, and the touch ends as Canceled, not as Ended.
        Script.HasFocus = false;
        Frame();
        Assert.True(Controls.GetButtonUp("Jump"));
        Assert.Equal(TouchPhase.Canceled, Controls.GetTouch(0).Phase);
    }

    [Fact]
    public void UnknownNamesReadAsNothingWithOneWarning()
    {
        Frame();
        Assert.Equal(0f, Controls.GetAxis("Strafe"));
        Assert.False(Controls.GetButton("Strafe"));
        Assert.Equal(0f, Controls.GetAxisRaw("Strafe"));
        // GetAxis and GetAxisRaw both asked for this name, yet only one line may appear. The
        // button lookup has a line of its own.
        Assert.Single(Lines, l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains("axis named \"Strafe\"", StringComparison.Ordinal));
        Assert.Single(Lines, l => l.Contains("button named \"Strafe\"", StringComparison.Ordinal));
    }

    [Fact]
    public void ScriptedNamedButtonsAndPulsesLastTheirFrames()
    {
        // PressButton lasts one frame and HoldButton stays on until released, which is why only
        // Attack is up in the second frame.
        Script.PressButton("Attack");
        Script.HoldButton("Pee");
        Frame();
        Assert.True(Controls.GetButtonDown("Attack"));
        Assert.True(Controls.GetButton("Pee"));

        Frame();
        Assert.True(Controls.GetButtonUp("Attack"));
        Assert.True(Controls.GetButton("Pee"));

        // Scripted axes are limited as well: 3 reads as 1.
        Script.SetAxis("Horizontal", 3f);
        Frame();
        Assert.Equal(1f, Controls.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void ScheduledChangesHappenAtTheirFrame()
    {
        int start = Time.FrameCount;
        // At takes an absolute frame number and After counts from now, so the release lands on
        // start + 5. The lists also prove that each change is seen in one frame only.
        Script.At(start + 3, s => s.HoldKey(Key.J));
        Script.After(5, s => s.ReleaseKey(Key.J));
        var downFrames = new List<int>();
        var upFrames = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            Frame();
            if (Controls.GetButtonDown("Attack"))
            {
                downFrames.Add(Time.FrameCount);
            }

            if (Controls.GetButtonUp("Attack"))
            {
                upFrames.Add(Time.FrameCount);
            }
        }

        Assert.Equal(new[] { start + 3 }, downFrames);
        Assert.Equal(new[] { start + 5 }, upFrames);
    }

    [Fact]
    public void F1TogglesTheOverlayOncePerPress()
    {
        Script.HoldKey(Key.F1);
        Frame();
        // The second frame with the key still down must not toggle again. The release further down
        // is what makes the next hold a new press.
        Frame();
        Assert.True(Controls.OverlayVisible);
        Script.ReleaseKey(Key.F1);
        Frame();
        Script.HoldKey(Key.F1);
        Frame();
        Assert.False(Controls.OverlayVisible);
    }

    [Fact]
    public void HeldButtonReadsInEveryPhysicsStepOfTheFramesItIsHeld()
    {
        var counter = new SceneObject("Gun").AddComponent<HeldSteps>();
        Script.HoldButton("Pee");
        // One frame of 0.1 seconds holds five physics steps, and the button must read the same in
        // each.
        Runtime.Step(0.1f);
        Assert.Equal(5, counter.Held);
        Script.ReleaseButton("Pee");
        Runtime.Step(0.1f);
        Assert.Equal(5, counter.Held);
        // Ten steps in total show that the second frame did run its five, so Held stayed at 5
        // because of the release.
        Assert.Equal(10, counter.Steps);
    }

    [Fact]
    public void VibrationReachesTheProvider()
    {
        Controls.Vibrate();
        // No frame is run first, so the call has to reach the provider at once.
        Assert.Equal(1, Script.Vibrations);
    }

    [Fact]
    public void QueriesAllocateNothing()
    {
        Script.HoldKey(Key.Space);
        Frame();
        // The name is resolved to a slot before measuring starts, so the loop also covers the
        // query by slot.
        int slot = Input.ButtonSlot("Jump");
        bool any = false;
        float sum = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // The single | evaluates each query. With || the held Jump would skip the other two,
            // and they would go unmeasured.
            any |= Controls.GetButton("Jump") | Controls.GetButtonDown("Run") | Controls.GetButtonUp(slot);
            sum += Controls.GetAxis("Horizontal") + Controls.GetAxisRaw("Mouse X");
        }

        // Read before the asserts, so anything they allocate is not counted.
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(any);
        Assert.Equal(0f, sum);
        Assert.Equal(0, after - before);
    }

    [Fact]
    public void ATapIsDownForOneFrameThenLiftedAndRepeatedTapsAllocateNothing()
    {
        // The first tap gives the provider's lists their room.
        Script.Tap(new Vector2(100, 200));
        Frame();
        Frame();
        Frame();

        const int Taps = 20;
        // The result arrays are created before the first reading, and the checks wait until after
        // the last, so only taps, frames and queries are measured.
        var down = new int[Taps];
        var lifted = new int[Taps];
        var seen = new Vector2[Taps];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Taps; i++)
        {
            // Finger ids cycle through 0, 1 and 2. The three frames that follow show the tap as
            // down, then lifted, then gone, so one tap never overlaps the next.
            Script.Tap(new Vector2(10 * i, 300), fingerId: i % 3);
            Frame();
            down[i] = Controls.TouchCount;
            seen[i] = Controls.TouchCount > 0 ? Controls.GetTouch(0).Position : default;
            Frame();
            Frame();
            lifted[i] = Controls.TouchCount;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        for (int i = 0; i < Taps; i++)
        {
            Assert.Equal(1, down[i]);
            Assert.Equal(0, lifted[i]);
        }

        // The last tap has i = 19, so its x is 190.
        Assert.Equal(new Vector2(190, 300), seen[^1]);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Counts physics steps and those in which Pee reads as held. Keeping both tells a button that
    /// was not held from steps that never ran.
    /// </summary>
    private sealed class HeldSteps : Component
    {
        public int Held;
        public int Steps;

        protected override void OnFixedStep()
        {
            Steps++;
            if (Controls.GetButton("Pee"))
            {
                Held++;
            }
        }
    }
}
