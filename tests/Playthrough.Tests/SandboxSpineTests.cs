/*
 * Runs the Sandbox scene headless with a preset Activity and judges the run by its log lines and
 * by the objects it leaves behind. Each test boots through the inherited Boot, plays a fixed
 * number of frames and makes its assertions before GameBoot.Stop. The last test also steps further
 * frames by hand after the run has returned.
 */
using Brackwater.Engine;
using Brackwater.Engine.Content;

namespace Brackwater.Playthrough.Tests;

public class SandboxSpineTests() : BootedRunTest("play")
{
    private void Run(params string[] args) => HeadlessHost.Run(Boot([.. args, "--headless"]));

    [Theory]
    [InlineData(0, "Start0")]
    [InlineData(1, "Start1")]
    [InlineData(2, "Start2")]
    public void TheStoredLevelPicksItsActivityAloneAndPlacesThePlayer(int level, string start)
    {
        Run("--scene", "Sandbox", "--frames", "120", "--set", $"Activity={level}");
        Assert.Contains($"analytics: screen Activity{level} Activity Start", Lines);
        // The prefix leaves the number out, so a second activity starting beside the chosen one
        // fails here, which the next line alone would let pass.
        Assert.Single(Lines, l => l.StartsWith("log: Sandbox activity", StringComparison.Ordinal));
        Assert.Contains(Lines, l => l.StartsWith($"log: Sandbox activity {level} ready", StringComparison.Ordinal));
        var player = Objects.FindWithTag("Player")!;
        var spot = Objects.FindByName("Starts/" + start)!;
        Assert.Equal(spot.Transform.Position, player.Transform.Position);
        Assert.Equal(0, Log.ErrorCount);
        GameBoot.Stop();
    }

    [Fact]
    public void TheInitLineWaitsForTheActivityDelay()
    {
        // Twenty frames reach the start analytics but not the activity's own log line, which the
        // 120-frame run above does see.
        Run("--scene", "Sandbox", "--frames", "20", "--set", "Activity=1");
        Assert.Contains("analytics: screen Activity1 Activity Start", Lines);
        Assert.DoesNotContain(Lines, l => l.StartsWith("log: Sandbox activity", StringComparison.Ordinal));
        GameBoot.Stop();
    }

    [Fact]
    public void TheFrameKnowsThePlayerByHerAnimatorSoTheFacadeCanPoseHer()
    {
        Run("--scene", "Sandbox", "--frames", "30", "--set", "Activity=0");
        var game = Tarn.GameManager.Instance!;
        Assert.Same(Objects.FindWithTag("Player")!.GetComponent<Brackwater.Engine.Animation.Animator>(), game.Player);
        Assert.NotNull(game.Controller);

        Tarn.InstanceManager.Instance!.AnimatePlayer(Tarn.InstanceManager.FightIdleState);
        // The state is read only after frames have run, since the animator changes state as it is
        // updated.
        Runtime.Run(2);
        Assert.True(game.Player!.GetCurrentAnimatorStateInfo(0).IsName(Tarn.InstanceManager.FightIdleState));
        Assert.Equal(0, Log.ErrorCount);
        GameBoot.Stop();
    }
}
