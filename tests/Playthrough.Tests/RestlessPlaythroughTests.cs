/*
 * Plays a level headless under the restless bot and judges the run by the one summary line the bot
 * leaves in the log. A callback adds up how far the player moves while the host runs. Afterwards
 * the line is parsed into its six figures and each is held to a limit, so the test depends on the
 * exact wording of that line.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Brackwater.Autoplay;
using Brackwater.Engine;
using Tarn;
using Xunit.Abstractions;

namespace Brackwater.Playthrough.Tests;

/// <summary>Each shipped level played for two minutes by the restless player, as the program runs it.</summary>
public partial class RestlessPlaythroughTests(ITestOutputHelper output) : BootedRunTest("restless")
{
    /// <summary>
    /// Anchored at both ends and read by group position, so a field added, reordered or printed
    /// with other decimals fails the match instead of shifting the figures.
    /// </summary>
    [GeneratedRegex(@"^restless: frames=(\d+) off_ground_s=(\d+\.\d\d) tpose_frames=(\d+) camera_inside_frames=(\d+) camera_too_near_frames=(\d+) head_visible_pct=(\d+\.\d)$")]
    private static partial Regex RestlessLine();

    [Theory]
    [InlineData("Level1", 1)]
    [InlineData("Level1", 2)]
    [InlineData("Level2", 1)]
    [InlineData("Level2", 2)]
    public void SheStaysOnTheGroundAndNobodyIsLeftUnposed(string level, int seed)
    {
        // The frame count is only a ceiling: the bot has to finish within it and ask to quit
        // itself, as the checks below demand.
        var options = Boot("--scene", level, "--headless", "--autoplay", "restless", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frames", "9000");
        var travelled = 0f;
        Vector3? last = null;
        HeadlessHost.Run(options, () =>
        {
            var p = GameManager.Instance?.Player?.Transform.Position;
            // Adds path length, not displacement: 3 m out and 3 m back count as 6. A frame without
            // a player clears the last position, so a gap adds nothing.
            if (p is { } now && last is { } before)
            {
                travelled += Vector3.Distance(before, now);
            }

            last = p;
        });

        var bot = Runtime.TryGetSystem<RestlessBot>();
        Assert.True(bot is { Finished: true }, "the two minutes did not run out");
        var lines = Lines.Where(l => l.StartsWith("restless:", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        output.WriteLine(line);
        var m = RestlessLine().Match(line);
        Assert.True(m.Success, "malformed line: " + line);

        int frames = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        float offGround = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        int unposed = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        int inside = int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
        int tooNear = int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture);
        float headSeen = float.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture);
        Assert.InRange(frames, RestlessBot.RunFrames - 5, RestlessBot.RunFrames);
        Assert.True(travelled > 40f, $"she only moved {travelled:0.0} m: the input did not reach her");
        // The figure is the longest single stretch off the ground, not the sum of them.
        Assert.True(offGround <= 2f, $"off the walkable ground for {offGround} s at a stretch");
        Assert.Equal(0, unposed);
        Assert.True(inside == 0, $"the camera's near plane was inside scenery in {inside} frames");
        Assert.True(tooNear == 0, $"the camera was nearer to her than {PlayerWatch.TooNearDistance} m in {tooNear} frames");
        Assert.True(headSeen >= 95f, $"her head was in the picture in only {headSeen}% of frames");
        Assert.True(Runtime.QuitRequested, "the run did not end with the line");
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }
}
