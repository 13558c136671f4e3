/*
 * Watches the follow camera in the real levels, either while the bot plays or while scripted keys,
 * mouse or stick drive her. The first test makes its own check each frame with Obstruction; the
 * walking tests feed a FollowShotWatch and share the limits in AssertKeptHerInView. Tests with
 * scripted input start from WakeInLevel1, which returns only once she can be controlled and the
 * follow shot is live. Each test also demands enough frames, distance or turning, so a run in
 * which nothing happened cannot pass.
 */
using Brackwater.Engine;
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Content;
using Brackwater.Engine.Input;
using Brackwater.Engine.Physics;
using Brackwater.Game;
using Tarn;
using Xunit.Abstractions;

namespace Brackwater.Playthrough.Tests;

/// <summary>The follow camera of the morning walk, watched every frame while the bot walks her across town.</summary>
public class FollowCameraSightTests(ITestOutputHelper output) : BootedRunTest("sight")
{
    /// <summary>
    /// An upper limit for a whole level; the check on Completed fails if the bot has not finished
    /// by then.
    /// </summary>
    private const int FrameBudget = 20000;

    // Her shoulders: the point the orbit shot is composed on.
    private static readonly Vector3 Shoulder = new(0f, 1.1f, 0f);

    /// <summary>
    /// One frame without a clear view: Inside tells an eye within a collider from one behind it,
    /// and Shot names the camera that was live.
    /// </summary>
    private sealed record Blocked(int Frame, Vector3 Her, Vector3 Eye, string What, bool Inside, string Shot);

    [Fact]
    public void TheCameraSeesHerFromOutsideTheHousesAllTheWay()
    {
        string[] args =
        [
            "--scene", "Level1", "--headless", "--autoplay", "--frames", FrameBudget.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--set", "Activity=0", "--set", "UnlockLevel=0",
        ];
        var options = Boot(args);

        var blocked = new List<Blocked>();
        int frame = 0;
        int laneFrames = 0;
        float nearest = float.PositiveInfinity;
        float farthest = 0f;
        HeadlessHost.Run(options, () =>
        {
            frame++;
            var player = GameManager.Instance?.Player;
            var brain = CameraManager.Instance?.CameraBrain;
            // There is no player or camera until the scene is up, so such frames are passed over.
            if (player is null || brain is null)
            {
                return;
            }

            var her = player.Transform.Position;
            var eye = brain.OutputPosition;
            // East of x = 14 counts as Market Lane; the total later proves that the walk went
            // through it.
            if (her.X > 14f)
            {
                laneFrames++;
            }

            // Distance is measured only on the settled orbit shot, since other shots and blends
            // have framing of their own. The clear view below is checked on all shots.
            if (brain.ActiveVirtualCamera is OrbitCamera && !brain.IsBlending)
            {
                float away = Vector3.Distance(her + Shoulder, eye);
                nearest = MathF.Min(nearest, away);
                farthest = MathF.Max(farthest, away);
            }

            string? what = Obstruction(her + Shoulder, eye, out bool inside);
            if (what is not null)
            {
                blocked.Add(new Blocked(frame, her, eye, what, inside, (brain.ActiveVirtualCamera?.Object.Name ?? "-") + (brain.IsBlending ? " blending" : "")));
            }
        });

        // The first 20 bad frames are enough to find the spot and keep the message readable.
        var report = string.Join("\n", blocked.Take(20).Select(b => $"{b.Frame}: her {b.Her} eye {b.Eye} {(b.Inside ? "inside" : "behind")} {b.What} [{b.Shot}]"));
        var bot = Runtime.TryGetSystem<Brackwater.Autoplay.AutoplayBot>();
        Assert.True(bot is { Completed: true }, "the bot should have walked the level to its end");
        Assert.True(laneFrames > 300, $"she spent only {laneFrames} frames in Market Lane");

        // Pulled in before walls, yet never into her, and back out on its ring where it is open.
        Assert.True(nearest >= 0.3f, $"the eye came {nearest} m from her shoulders");
        Assert.True(farthest > 3.5f, $"the eye never got further than {farthest} m");
        Assert.True(blocked.Count == 0, $"{blocked.Count} frames without a clear view:\n{report}");
    }

    [Theory]
    [InlineData("Level1", 0)]
    [InlineData("Level2", 1)]
    public void AlongTheBotsRoadTheLensStaysOutOfWallsAtArmsLengthWithHerHeadInThePicture(string scene, int level)
    {
        var options = Boot(
            "--scene", scene, "--headless", "--autoplay", "--frames", FrameBudget.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--set", $"Activity={level}", "--set", $"UnlockLevel={level}");
        var watch = new FollowShotWatch();
        HeadlessHost.Run(options, watch.Sample);

        Assert.True(Runtime.TryGetSystem<Brackwater.Autoplay.AutoplayBot>() is { Completed: true }, "the bot should have played the level to its end");
        AssertKeptHerInView(watch, 300);
    }

    /// <summary>Where she stands and which keys a player then holds, in order, each for a number of frames.</summary>
    public static TheoryData<string, Vector3, float, string> Walks()
    {
        var data = new TheoryData<string, Vector3, float, string>();
        var places = new (string Name, Vector3 Where, float Heading)[]
        {
            ("Market Lane", new Vector3(24f, 0f, 0f), 90f),
            ("the square", new Vector3(-5f, 0f, -7f), 0f),
        };
        foreach (var (name, where, heading) in places)
        {
            // Each entry is a key and its frame count, with steps parted by spaces: "W:120 S:240"
            // holds W for 120 frames, then S for 240. Two places with four entries each make eight
            // cases.
            foreach (var keys in new[] { "S:240", "A:300", "D:300", "W:120 S:240" })
            {
                data.Add(name, where, heading, keys);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Walks))]
    public void HeldKeysNeverPutTheCameraIntoHerOrAWall(string place, Vector3 where, float heading, string keys)
    {
        var input = WakeInLevel1();
        var rig = CameraManager.Instance!;
        // SetPlayerPosition takes a transform, so a bare object serves as the spot to stand on.
        var spot = new SceneObject("TestSpot").Transform;
        spot.Position = where;
        spot.Rotation = MathX.Euler(0f, heading, 0f);
        GameManager.Instance!.SetPlayerPosition(spot);
        rig.CameraRotateTo(heading);
        // Lets her and the camera settle, so that the move itself counts neither as walking nor as
        // a bad shot.
        Runtime.Run(60);

        var her = GameManager.Instance.Player!.Transform;
        var start = her.Position;
        var watch = new FollowShotWatch();
        foreach (var step in keys.Split(' '))
        {
            // For "S:240" the first character gives the key S and the text from index 2 gives 240
            // frames.
            var key = Enum.Parse<Key>(step[..1]);
            int frames = int.Parse(step[2..], System.Globalization.CultureInfo.InvariantCulture);
            input.HoldKey(key);
            for (int i = 0; i < frames; i++)
            {
                Runtime.Step(HeadlessHost.FrameTime);
                watch.Sample();
            }

            // Released before the next step, so two keys are never down together.
            input.ReleaseKey(key);
        }

        // Guards against a walk blocked at the start, where a still camera would pass all the
        // other checks.
        Assert.True(Vector3.Distance(start, her.Position) > 1.5f, $"{place}, {keys}: she did not walk ({start} to {her.Position})");
        // The shortest walk lasts 240 frames, so a minimum of 200 leaves some room for frames in
        // which the follow shot is not live.
        AssertKeptHerInView(watch, 200, place + ", " + keys);
    }

    [Theory]
    [InlineData(60, 5f)]
    [InlineData(144, 2f)]
    [InlineData(30, 12f)]
    public void DraggingWithTheRightButtonTurnsTheViewAFifthOfADegreePerPixelAtAnyFrameRate(int framesPerSecond, float pixelsPerFrame)
    {
        var input = WakeInLevel1();
        var orbit = CameraManager.Instance!.MainCamera!;
        input.MousePosition = new Vector2(600f, 300f);
        // The pointer is placed and one frame stepped before the button goes down, so the jump to
        // the start point is not taken as part of the drag.
        Runtime.Step(1f / framesPerSecond);
        float startX = orbit.XAxis.Value;
        float startY = orbit.YAxis.Value;

        input.HoldMouse(MouseButton.Right);
        int frames = framesPerSecond / 2;
        for (int i = 0; i < frames; i++)
        {
            input.MousePosition += new Vector2(pixelsPerFrame, 0f);
            Runtime.Step(1f / framesPerSecond);
        }

        float pixels = pixelsPerFrame * frames;
        // At 60 frames a second, 30 frames of 5 pixels make 150 pixels and so 30 degrees, give or
        // take 3. The largest case turns 36 degrees, well below the half circle beyond which
        // DeltaAngle would give the shorter way round.
        Assert.Equal(0.2f * pixels, MathX.DeltaAngle(startX, orbit.XAxis.Value), 0.02f * pixels);

        // Up and down: the whole way from the low ring to the high one in 400 pixels.
        for (int i = 0; i < 10; i++)
        {
            input.MousePosition += new Vector2(0f, 10f);
            Runtime.Step(1f / framesPerSecond);
        }

        // Ten steps of 10 pixels are 100 of the 400, a quarter of the range; the clamp covers a
        // start above 0.75.
        Assert.Equal(Math.Clamp(startY + 0.25f, 0f, 1f), orbit.YAxis.Value, 0.01f);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void TheRightStickAtFullTiltTurnsTheView150DegreesASecond(int framesPerSecond)
    {
        var input = WakeInLevel1();
        var orbit = CameraManager.Instance!.MainCamera!;
        input.GamepadConnected = true;
        input.SetGamepadAxis(GamepadAxis.RightX, 1f);
        float turned = 0f;
        for (int i = 0; i < framesPerSecond; i++)
        {
            float before = orbit.XAxis.Value;
            Runtime.Step(1f / framesPerSecond);
            // Added up frame by frame, about 2.5 degrees each at 60 frames a second, so that
            // wrapping of the axis value cannot spoil the total.
            turned += MathX.DeltaAngle(before, orbit.XAxis.Value);
        }

        Assert.InRange(turned, 145f, 155f);
    }

    /// <summary>Boots Level1 on scripted input and plays until she is awake and the follow shot is live.</summary>
    private ScriptedInputProvider WakeInLevel1()
    {
        Boot("--scene", "Level1", "--headless", "--set", "Activity=0", "--set", "UnlockLevel=0");
        var input = new ScriptedInputProvider();
        Runtime.System<InputSystem>().Provider = input;
        // The scene comes up during the first frame, so the rig, the player and the hint are
        // looked up only after it.
        Runtime.Step(HeadlessHost.FrameTime);
        var rig = CameraManager.Instance!;
        var controller = GameManager.Instance!.Player!.Object.GetComponent<ControllerInputManager>()!;
        var hint = UIManager.Instance!.HintTxt!;
        // She must have control, the hint must have text, and the main camera must be live with
        // its blend over; with less, the tests would measure the waking scene.
        bool Ready() => controller.CanControl && !string.IsNullOrEmpty(hint.Text) && rig.CameraBrain!.ActiveVirtualCamera == rig.MainCamera && !rig.CameraBrain.IsBlending;
        // Stops as soon as she is ready, or after 1200 frames, when the assertion below fails the
        // test.
        for (int i = 0; i < 1200 && !Ready(); i++)
        {
            Runtime.Step(HeadlessHost.FrameTime);
        }

        Assert.True(Ready(), "she never got control after waking");
        return input;
    }

    private void AssertKeptHerInView(FollowShotWatch watch, int minimumFrames, string what = "")
    {
        output.WriteLine(what + " " + watch.Figures);
        Assert.True(watch.Frames > minimumFrames, $"{what} the follow shot was live for only {watch.Frames} frames");
        Assert.True(watch.Inside == 0, $"{what} the lens was inside a collider in {watch.Inside} frames: {watch.Report}");
        Assert.True(watch.TooNear == 0, $"{what} the camera came nearer than {FollowShotWatch.MinDistance} m in {watch.TooNear} frames: {watch.Report}");
        // The head may leave the picture in up to 5% of frames, while a lens in a wall or too near
        // is not allowed even once.
        Assert.True(watch.HeadVisiblePercent >= 95f, $"{what} her head was in the picture in only {watch.HeadVisiblePercent:0.0}% of frames: {watch.Report}");
    }

    /// <summary>The solid collider (not hers) that the eye is inside or that stands between her and the eye.</summary>
    private static string? Obstruction(Vector3 from, Vector3 eye, out bool inside)
    {
        // All layers but the player's, so her own collider never counts as blocking the view.
        const int Solid = ~(1 << GameLayers.Player);
        var around = Physics.OverlapSphere(eye, 0.05f, Solid, QueryTriggerInteraction.Ignore);
        inside = around.Length > 0;
        // Tested before the ray, because an eye inside a collider is reported as such even when
        // the line to it is clear.
        if (inside)
        {
            return Path(around[0]);
        }

        var line = eye - from;
        float length = line.Length();
        // The length check avoids dividing by zero when the eye is on her shoulders, and the ray
        // ends at the eye so that walls behind the camera do not count.
        if (length > 1e-3f && Physics.Raycast(from, line / length, out var hit, length, Solid, QueryTriggerInteraction.Ignore))
        {
            return Path(hit.Collider);
        }

        return null;
    }

    private static string Path(Collider c)
    {
        var names = new List<string>();
        // Climbs from the collider to the root and puts each name in front, so the path reads from
        // the root down.
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            names.Insert(0, t.Object.Name);
        }

        return string.Join("/", names);
    }
}
