using System.Text.RegularExpressions;

namespace Brackwater.Playthrough.Tests;

/// <summary>The playthrough bot's camera figures, one line per level it plays.</summary>
public partial class CameraFiguresTests() : BootedRunTest("camera-figures")
{
    [GeneratedRegex(@"^camera: level=Level2 frames=(\d+) camera_inside_frames=\d+ camera_too_near_frames=\d+ head_visible_pct=\d+\.\d$")]
    private static partial Regex Level2Line();

    [Fact]
    public void TheBotPrintsTheLevelsCameraFiguresOnceWhenItsMissionPanelOpens()
    {
        HeadlessHost.Run(Boot("--scene", "Level2", "--headless", "--autoplay", "--frames", "20000"));

        var line = Assert.Single(Lines, l => l.StartsWith("camera:", StringComparison.Ordinal));
        var m = Level2Line().Match(line);
        Assert.True(m.Success, "malformed line: " + line);
        Assert.True(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 100, "the follow shot was hardly ever counted: " + line);

        // Printed when the level ended, after the bot saw the panel open.
        Assert.True(Lines.IndexOf(line) < Lines.IndexOf("log: autoplay: mission complete") + 2);
    }
}
