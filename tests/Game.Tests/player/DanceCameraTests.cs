/*
 * Checks the camera switching of the dance scene and the dolly shot that triggers it. LoadDance
 * builds a manager with three player cameras and three others, all inactive, and ChangeCamera
 * turns them on in turn. LoadDolly adds a track and a LerpCamera that advances each frame and asks
 * the manager for a change when it reaches the end.
 */
using Brackwater.Engine.Cameras;
using Tarn;

namespace Brackwater.Game.Tests.Player;

public sealed class DanceCameraTests : GameTest
{
    private DanceCameraManager Dance { get; set; } = null!;

    private void LoadDance(Action<SceneBuilder>? extra = null)
    {
        LoadScene("Dance", b =>
        {
            var d = Make<DanceCameraManager>(b, "Dance");
            for (int i = 0; i < 3; i++)
            {
                var p = b.CreateObject("Player" + i);
                var o = b.CreateObject("Other" + i);
                p.SetActive(false);
                o.SetActive(false);
                d.PlayerCameras.Add(p);
                d.Cameras.Add(o);
            }

            extra?.Invoke(b);
        });
        // The tests use the manager through its static Instance, so this can be read only after
        // the scene has loaded.
        Dance = DanceCameraManager.Instance!;
    }

    private int ActiveOf(List<SceneObject?> cameras) => cameras.Count(c => c!.ActiveSelf);

    [Fact]
    public void Changes_alternate_between_a_player_camera_and_another_starting_with_the_player()
    {
        LoadDance();
        // Counting both lists after each change proves that exactly one camera is on in total, so
        // the previous one must have been turned off.
        bool[] player = [true, false, true, false];
        foreach (bool onPlayer in player)
        {
            Dance.ChangeCamera();
            Assert.Equal(onPlayer ? 1 : 0, ActiveOf(Dance.PlayerCameras));
            Assert.Equal(onPlayer ? 0 : 1, ActiveOf(Dance.Cameras));
        }
    }

    [Fact]
    public void On_camera_shows_the_second_player_camera()
    {
        LoadDance();
        // Two changes leave a camera from the other list on, so OnCamera has to switch on the
        // second player camera itself.
        Dance.ChangeCamera();
        Dance.ChangeCamera();
        Dance.OnCamera();
        Assert.True(Dance.PlayerCameras[1]!.ActiveSelf);
    }

    private LerpCamera LoadDolly(int waypoints)
    {
        LoadDance(b =>
        {
            var track = b.CreateObject("Track").AddComponent<DollyTrack>();
            for (int i = 0; i < waypoints; i++)
            {
                // Waypoints lie two metres apart, but the path length counts segments: three
                // points give a length of 2, not 4 metres.
                track.Waypoints.Add(new Vector3(i * 2f, 1f, 0f));
            }

            var cam = b.CreateObject("DollyCam").AddComponent<VirtualCamera>();
            cam.Body = CameraBody.Dolly;
            cam.Dolly.Path = track;
            var lerp = b.CreateObject("Lerp").AddComponent<LerpCamera>();
            lerp.vCam = cam;
            lerp.speed = 0.25f;
        });
        return Objects.FindFirst<LerpCamera>()!;
    }

    [Fact]
    public void The_dolly_advances_a_fixed_step_per_frame_and_asks_for_the_next_shot_at_the_end()
    {
        var lerp = LoadDolly(3);
        Assert.Equal(2f, lerp.pathLength);
        float before = lerp.pathPosition;
        Frames(2);
        // Two frames at a speed of 0.25 add 0.5. The step is per frame and is not multiplied by
        // the frame time.
        Assert.Equal(before + 0.5f, lerp.pathPosition, 4);
        Assert.Equal(lerp.pathPosition, lerp.vCam!.Dolly.PathPosition, 4);
        // The number of frames left: from position 0.5, for example, (2 - 0.5) / 0.25 = 6. Running
        // one fewer shows that the change does not come early.
        int toEnd = (int)MathF.Round((lerp.pathLength - lerp.pathPosition) / lerp.speed);
        Frames(toEnd - 1);
        Assert.Equal(0, ActiveOf(Dance.PlayerCameras));
        Frames(1);
        Assert.Equal(0f, lerp.pathPosition);
        Assert.Equal(1, ActiveOf(Dance.PlayerCameras));
        // The change has just used a player camera, so the flag now points to the other list for
        // the next one.
        Assert.False(Dance.isplayer);
    }

    /// <summary>
    /// Faster time holds the dolly as well as slow or stopped time, so only a scale of 1 lets it
    /// move.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void The_dolly_holds_unless_time_runs_at_normal_speed(float scale)
    {
        var lerp = LoadDolly(3);
        Time.TimeScale = scale;
        float before = lerp.pathPosition;
        Frames(5);
        Assert.Equal(before, lerp.pathPosition);
    }
}
