/*
 * Checks the timed camera shot: when it takes over, who has control meanwhile, and when its events
 * fire. LoadFocus builds a level with a focus, its virtual camera and a probe on each event, lets
 * a test adjust the settings, and then stores the loaded objects in the properties. Tests call
 * Focus and step time, comparing the probes' hit times with the sum of the delays. A manual shot
 * goes on until FocusEnd is called.
 */
using Brackwater.Engine.Cameras;
using Tarn;

namespace Brackwater.Game.Tests.Player;

public sealed class CameraFocusTests : MotionTest
{
    private CameraFocus Focus { get; set; } = null!;

    private VirtualCamera Shot { get; set; } = null!;

    private EventProbe Started { get; set; } = null!;

    private EventProbe Ended { get; set; } = null!;

    private void LoadFocus(Action<CameraFocus>? configure = null)
    {
        LoadLevel(b =>
        {
            var o = b.CreateObject("Focus");
            var focus = o.AddComponent<CameraFocus>();
            var cam = b.CreateObject("FocusCamera");
            cam.Transform.Position = new Vector3(3f, 2f, 3f);
            focus.VirtualCameraFocus = cam.AddComponent<VirtualCamera>();
            focus.VirtualCameraFocus.Priority = 0;
            var start = Make<EventProbe>(b, "Started");
            var end = Make<EventProbe>(b, "Ended");
            focus.On_VirtualCameraFocus_Start = CallOf(start, nameof(EventProbe.Hit));
            focus.On_VirtualCameraFocus_End = CallOf(end, nameof(EventProbe.Hit));
            // Runs last in the builder, so a test's settings override the defaults above and are
            // in place before the first frame.
            configure?.Invoke(focus);
        });
        Focus = Objects.FindFirst<CameraFocus>()!;
        Shot = Focus.VirtualCameraFocus!;
        Started = Objects.FindByName("Started")!.GetComponent<EventProbe>()!;
        Ended = Objects.FindByName("Ended")!.GetComponent<EventProbe>()!;
        // The focus hides its camera during start-up; the frames let that settle before a test
        // begins.
        Frames(2);
    }

    [Fact]
    public void The_focus_camera_starts_hidden()
    {
        LoadFocus();
        Assert.False(Shot.Object.ActiveSelf);
        Assert.Same(Orbit, Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void With_no_delays_the_end_events_come_five_and_a_tenth_seconds_after_the_call()
    {
        LoadFocus(f => f.LookAtPlayer = true);
        float t0 = Time.Now;
        Focus.Focus();
        Frames(3);
        Assert.Equal(1, Started.Hits);
        Assert.InRange(Started.LastAt - t0, 0f, 2.5f * Frame);
        Assert.Same(Shot, Brain.ActiveVirtualCamera);
        // The shot is raised from 0 to 11 to win over the orbit camera, and has to drop back to 0
        // at the end.
        Assert.Equal(11, Shot.Priority);
        Assert.Same(Manager.Player!.Transform, Shot.LookAt);
        // With no follow target the shot keeps its place and only turns towards the player.
        Assert.Null(Shot.Follow);
        Assert.False(Controller.CanControl);

        Seconds(4.5f);
        Assert.Equal(0, Ended.Hits);
        Seconds(1f);
        Assert.Equal(1, Ended.Hits);
        // 5.1 is a shot of 5 seconds plus a tenth before the end; the delays are zero here.
        Assert.InRange(Ended.LastAt - t0, 5.1f - Frame, 5.1f + (4f * Frame));
        Assert.True(Controller.CanControl);
        Assert.False(Shot.Object.ActiveSelf);
        Assert.Equal(0, Shot.Priority);
        Assert.Same(Orbit, Brain.ActiveVirtualCamera);
        Assert.True(Focus.Object.ActiveSelf);
    }

    /// <summary>
    /// Control during the shot is the opposite of offControls, and control afterwards equals
    /// onControls. The last row shows that the end can also take control away from a player who
    /// kept it throughout.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, true)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, true)]
    [InlineData(false, false, true, false)]
    public void The_control_flags_decide_who_steers_during_and_after(bool offControls, bool onControls, bool during, bool after)
    {
        LoadFocus(f =>
        {
            f.OffControls = offControls;
            f.OnControls = onControls;
            f.FocusTimer = 1f;
        });
        Focus.Focus();
        Frames(10);
        Assert.Equal(during, Controller.CanControl);
        Seconds(1.5f);
        Assert.Equal(1, Ended.Hits);
        Assert.Equal(after, Controller.CanControl);
    }

    [Fact]
    public void The_blends_are_armed_at_the_start_and_before_the_return()
    {
        LoadFocus(f =>
        {
            f.BlendModeStart = CameraBlendDefinition.Cut;
            f.BlendModeEnd = CameraBlendDefinition.EaseInOut(0.7f);
            f.FocusTimer = 1f;
        });
        Focus.Focus();
        Frames(2);
        Assert.True(Brain.DefaultBlend.IsCut);
        // Just past the one-second shot, the blend for the way back must already be set on the
        // brain.
        Seconds(1.05f);
        Assert.Equal(CameraBlendStyle.EaseInOut, Brain.DefaultBlend.Style);
        Assert.Equal(0.7f, Brain.DefaultBlend.Time);
    }

    [Fact]
    public void The_delays_hold_back_the_shot_and_its_events()
    {
        LoadFocus(f =>
        {
            f.StartDelay = 0.5f;
            f.StartEventDelay = 0.25f;
            f.FocusTimer = 1f;
            f.EndEventDelay = 0.5f;
        });
        float t0 = Time.Now;
        Focus.Focus();
        // Still inside the start delay of 0.5, so neither the camera nor the controls may have
        // changed.
        Seconds(0.4f);
        Assert.False(Shot.Object.ActiveSelf);
        Assert.True(Controller.CanControl);
        Seconds(0.5f);
        Assert.Equal(1, Started.Hits);
        // The start event waits for both delays: 0.5 + 0.25 = 0.75 seconds.
        Assert.InRange(Started.LastAt - t0, 0.75f - Frame, 0.75f + (3f * Frame));
        Seconds(2f);
        // 0.5 + 0.25 + 1 + 0.5 gives 2.25, and the fixed tenth of a second makes 2.35.
        Assert.InRange(Ended.LastAt - t0, 2.35f - Frame, 2.35f + (4f * Frame));
    }

    [Fact]
    public void A_manual_shot_waits_for_its_end_and_then_puts_itself_away()
    {
        LoadFocus(f =>
        {
            f.EndManually = true;
            f.FocusTimer = 1f;
            f.EndEventDelay = 0.5f;
        });
        Focus.Focus();
        // Well beyond the timer and the end delay together, so only the manual flag can be holding
        // the shot.
        Seconds(3f);
        Assert.Equal(0, Ended.Hits);
        Assert.True(Shot.Object.ActiveSelf);
        Assert.False(Controller.CanControl);

        float t0 = Time.Now;
        Focus.FocusEnd();
        Assert.False(Shot.Object.ActiveSelf);
        Seconds(0.4f);
        Assert.Equal(0, Ended.Hits);
        Seconds(0.3f);
        Assert.Equal(1, Ended.Hits);
        // The camera goes at once, and the event follows after EndEventDelay alone, without the
        // extra tenth of a timed shot.
        Assert.InRange(Ended.LastAt - t0, 0.5f - Frame, 0.5f + (3f * Frame));
        Assert.True(Controller.CanControl);
        // A manual end also switches off the focus object, which stays active after a timed shot.
        Assert.False(Focus.Object.ActiveSelf);
    }
}
