using Brackwater.Engine;
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Content;
using Brackwater.Engine.Physics;
using Tarn;

namespace Brackwater.Playthrough.Tests;

/// <summary>The follow camera of the morning walk, watched every frame while the bot walks her across town.</summary>
public class FollowCameraSightTests() : BootedRunTest("sight")
{
    private const int FrameBudget = 20000;

    // Her shoulders: the point the orbit shot is composed on.
    private static readonly Vector3 Shoulder = new(0f, 1.1f, 0f);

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
            if (player is null || brain is null)
            {
                return;
            }

            var her = player.Transform.Position;
            var eye = brain.OutputPosition;
            if (her.X > 14f)
            {
                laneFrames++;
            }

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

        var report = string.Join("\n", blocked.Take(20).Select(b => $"{b.Frame}: her {b.Her} eye {b.Eye} {(b.Inside ? "inside" : "behind")} {b.What} [{b.Shot}]"));
        var bot = Runtime.TryGetSystem<Brackwater.Autoplay.AutoplayBot>();
        Assert.True(bot is { Completed: true }, "the bot should have walked the level to its end");
        Assert.True(laneFrames > 300, $"she spent only {laneFrames} frames in Market Lane");

        // Pulled in before walls, yet never into her, and back out on its ring where it is open.
        Assert.True(nearest >= 0.3f, $"the eye came {nearest} m from her shoulders");
        Assert.True(farthest > 3.5f, $"the eye never got further than {farthest} m");
        Assert.True(blocked.Count == 0, $"{blocked.Count} frames without a clear view:\n{report}");
    }

    /// <summary>The solid collider (not hers) that the eye is inside or that stands between her and the eye.</summary>
    private static string? Obstruction(Vector3 from, Vector3 eye, out bool inside)
    {
        const int Solid = ~(1 << Layers.Player);
        var around = Physics.OverlapSphere(eye, 0.05f, Solid, QueryTriggerInteraction.Ignore);
        inside = around.Length > 0;
        if (inside)
        {
            return Path(around[0]);
        }

        var line = eye - from;
        float length = line.Length();
        if (length > 1e-3f && Physics.Raycast(from, line / length, out var hit, length, Solid, QueryTriggerInteraction.Ignore))
        {
            return Path(hit.Collider);
        }

        return null;
    }

    private static string Path(Collider c)
    {
        var names = new List<string>();
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            names.Insert(0, t.Object.Name);
        }

        return string.Join("/", names);
    }
}
