/*
 * Boots the Sandbox scene with the allocation report on, plants a component that allocates on
 * every frame, and checks that the two lines after the stats line count those frames and name that
 * component.
 */
using System.Text.RegularExpressions;
using Brackwater.Engine;
using Brackwater.Engine.Content;

namespace Brackwater.Playthrough.Tests;

public class AllocReportTests() : BootedRunTest("report")
{
    [Fact]
    public void TheReportFollowsTheStatsLineWithTheAllocatingFramesAndSites()
    {
        var options = Boot("--scene", "Sandbox", "--headless", "--frames", "200", "--alloc-report");
        // No stats option was passed, so the report option must switch them on itself.
        Assert.True(options.Stats);

        // Something in the level that allocates every frame, so the report has a site to name.
        Runtime.Run(2);
        new SceneObject("Leak").AddComponent<Leak>();
        HeadlessHost.Run(options);

        var stats = Lines.FindIndex(l => l.StartsWith("stats: frames=", StringComparison.Ordinal));
        Assert.True(stats >= 0, "no stats line");
        var frames = Regex.Match(Lines[stats + 1], @"^stats: alloc frames_allocating=(\d+) of (\d+) largest_frame_bytes=(\d+)$");
        Assert.True(frames.Success, Lines[stats + 1]);
        Assert.Equal(200 - FrameStats.WarmupFrames, int.Parse(frames.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(frames.Groups[2].Value, frames.Groups[1].Value);
        // A 500-byte array plus its object header lands in the 5xx range. The 140 is fixed text,
        // so it must change along with the frame count or the warmup length.
        Assert.Matches(@"^stats: alloc AllocReportTests\.Leak bytes_per_frame=5\d\d\.\d in_frames=140$", Lines[stats + 2]);
        Assert.False(AllocationProfile.Enabled, "the report switches the profile off when it is printed");
    }

    private sealed class Leak : Component
    {
        /// <summary>
        /// Room for 256 entries covers the 200 frames, so the list never grows and adds no bytes of
        /// its own.
        /// </summary>
        private readonly List<byte[]> _kept = new(256);

        protected override void OnFrame() => _kept.Add(new byte[500]);
    }
}
