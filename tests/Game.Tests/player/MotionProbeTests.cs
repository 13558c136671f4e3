/*
 * Plays the scripted tour of the MotionTest scene and prints the player's state at intervals, for
 * reading by eye. Apart from the scene loading without an error it asserts nothing about the
 * motion.
 */
using Brackwater.Engine.Content;
using Tarn;
using Xunit.Abstractions;

namespace Brackwater.Game.Tests.Player;

public sealed class MotionProbeTests(ITestOutputHelper output) : GameTest
{
    [Fact]
    public void Probe()
    {
        var dir = ContentPaths.Locate()!;
        SceneManager.AddSource(new ContentSceneSource(dir, [typeof(Runtime).Assembly, typeof(GameSetup).Assembly]));
        var op = SceneManager.LoadScene("MotionTest");
        Runtime.Step(Frame);
        Assert.Null(op.Error);
        var player = Objects.FindByName("Player")!;
        var cc = player.GetComponent<Tarn.CharacterController>()!;
        var reh = Objects.FindFirst<MotionRehearsal>()!;
        var cam = CameraManager.Instance!.CameraBrain!.Transform;
        // At sixty frames a second this covers 26 seconds: 1560 frames.
        for (int i = 0; i < 60 * 26; i++)
        {
            Runtime.Step(Frame);
            // One line for each 20 frames, a third of a second apart, gives 78 lines.
            if (i % 20 == 0)
            {
                output.WriteLine($"{i / 60f:F2} {reh.Phase} pos={player.Transform.Position:F2} yaw={player.Transform.EulerAngles.Y:F0} g={cc.IsGrounded} fwd={cc.ForwardAmount:F2} vel={cc.Body!.Velocity:F2} cam={cam.Position:F1} st={cc.StateMachine!.GetCurrentAnimatorStateInfo(0).Name}");
            }
        }

        // Only the first twenty captured log lines are added.
        output.WriteLine(string.Join("\n", Lines.Take(20)));
    }
}
