/*
 * Covers a measured stats run from start to report, and the snapshot that restores a data folder.
 * The first test gives HeadlessHost.Run a callback that starts the game again from the same
 * options, so one call plays the scene twice. The second works on plain files and boots nothing.
 */
using System.Text.RegularExpressions;
using Brackwater.Engine;
using Brackwater.Engine.Content;

namespace Brackwater.Playthrough.Tests;

public class StatsReplayTests() : BootedRunTest("replay")
{
    [Fact]
    public void AMeasuredHeadlessRunIsPlayedTwiceAndReportsColdAndSteadyFiguresOnOneLine()
    {
        var options = Boot("--scene", "Sandbox", "--headless", "--frames", "150", "--stats", "--set", "Activity=0", "--seed", "7");
        var content = ContentPaths.Locate()!;
        int code = HeadlessHost.Run(options, reboot: () => GameBoot.Start(options, [new ContentSceneSource(content, Entry.ComponentAssemblies)]));

        Assert.Equal(0, code);
        // One start line per pass: a count of two shows that the replay really started the
        // activity again.
        Assert.Equal(2, Lines.Count(l => l == "analytics: screen Activity0 Activity Start"));
        var stats = Assert.Single(Lines, l => l.StartsWith("stats: frames=", StringComparison.Ordinal));
        var m = Regex.Match(stats, @"^stats: frames=150 frame_us=(\d+\.\d) alloc_bytes_per_frame=(\d+\.\d) steady_frame_us=(\d+\.\d) steady_alloc_bytes_per_frame=(\d+\.\d)$");
        Assert.True(m.Success, stats);
        // Group 3 is steady_frame_us, the replay's figure; the allocation figures may rightly be
        // zero and are only matched for format.
        Assert.True(double.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, "the replay measured no time");
    }

    [Fact]
    public void TheSnapshotPutsTheDataFolderBackAsItWas()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), "before");
        using var snapshot = DataSnapshot.Take(DataDir);
        // One file is changed and another is new, because restoring must both bring back old
        // contents and delete what was absent at Take.
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), "after");
        File.WriteAllText(Path.Combine(DataDir, "Brackwater.Data"), "written by the run");

        snapshot.Restore(DataDir);

        Assert.Equal("before", File.ReadAllText(Path.Combine(DataDir, "prefs.json")));
        Assert.False(File.Exists(Path.Combine(DataDir, "Brackwater.Data")));
    }
}
