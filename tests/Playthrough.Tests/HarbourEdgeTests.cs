using Brackwater.Engine;
using Brackwater.Engine.Input;
using Tarn;

namespace Brackwater.Playthrough.Tests;

/// <summary>The morning walk's first moment, as a new player meets it: W held as soon as she can move.</summary>
public class HarbourEdgeTests() : BootedRunTest("edge")
{
    [Fact]
    public void HoldingWAtTheStartStopsHerAtTheQuaysRailing()
    {
        var options = Boot("--scene", "Level1", "--headless", "--frames", "1", "--set", "Activity=0", "--set", "UnlockLevel=0");
        HeadlessHost.Run(options);
        var keys = new ScriptedInputProvider();
        Runtime.System<InputSystem>().Provider = keys;
        var hint = UIManager.Instance!.HintTxt!;

        // Control comes back with the first hint, once she has woken on the bench.
        Assert.True(Runtime.RunUntil(() => !string.IsNullOrEmpty(hint.Text) && GameManager.Instance!.Controller is { CanControl: true }, 1200), "she never got control");

        var player = GameManager.Instance!.Player!;
        var net = player.GetComponent<GroundSafetyNet>()!;
        float furthest = float.NegativeInfinity;
        float lowest = float.PositiveInfinity;
        keys.HoldKey(Key.W);
        for (int i = 0; i < 600; i++)
        {
            Runtime.Step(HeadlessHost.FrameTime);
            furthest = MathF.Max(furthest, player.Transform.Position.Z);
            lowest = MathF.Min(lowest, player.Transform.Position.Y);
        }

        // The quay's edge is 25.1 m north of the square; the sea lies beyond it, 0.7 m lower.
        Assert.True(furthest > 24f, $"she never reached the quay's edge (got to z = {furthest:0.00})");
        Assert.True(furthest < 25f, $"she walked out to z = {furthest:0.00}, over the sea");
        Assert.True(lowest > -0.05f, $"she dropped to y = {lowest:0.00}");
        Assert.Equal(0, net.Rescues);
        Assert.True(net.IsOnPlayableGround(player.Transform.Position));
    }
}
