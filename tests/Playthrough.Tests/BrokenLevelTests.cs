/*
 * Damages a private copy of the shipped content and checks how the failure is reported on three
 * routes: as the first scene, from the level grid and under the bot. Each test breaks the copy
 * before booting from it, then drives frames through HeadlessHost or Runtime. A first scene that
 * fails ends the run with code 1, while a failure from the grid leaves the run alive with a card
 * on screen. The shipped folder is only read, and the copy is deleted after each test.
 */
using Brackwater.Autoplay;
using Brackwater.Engine;
using Brackwater.Engine.Content;
using Brackwater.Engine.UI;

namespace Brackwater.Playthrough.Tests;

/// <summary>
/// Runs on a copy of the shipped content with one level broken: a run that cannot start says
/// so and ends non-zero, the level grid tells the player, and the bot stops at the first failure.
/// </summary>
public sealed class BrokenLevelTests() : BootedRunTest("broken"), IDisposable
{
    private const string Level = "Level1";

    private readonly string _content = CopyOfShippedContent();

    private static string CopyOfShippedContent()
    {
        var shipped = ContentPaths.Locate() ?? throw new InvalidOperationException("the content folder was not found");
        var copy = Path.Combine(Path.GetTempPath(), "bw-broken-content-" + Guid.NewGuid().ToString("N"));
        // Walks all subfolders and rebuilds the same relative paths, because File.Copy does not
        // create missing folders.
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return copy;
    }

    /// <summary>Ways a level's files break: a key the scene does not know, a prefab it instances that is not UTF-8, the file gone.</summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "scene key", "unknown key 'oops'" },
        { "prefab bytes", "prefabs/LevelFrame.prefab.yaml:1: the file is not UTF-8 text" },
        { "scene gone", $"no scene named '{Level}'" },
    };

    /// <summary>
    /// Covers the breakages that show up only while loading. The missing scene is refused at boot,
    /// so the test deletes that file itself, and an unknown name throws here.
    /// </summary>
    private void Break(string how)
    {
        var scene = ContentPaths.ScenePath(_content, Level);
        switch (how)
        {
            case "scene key":
                File.AppendAllText(scene, "\noops: true\n");
                break;
            case "prefab bytes":
                var prefab = ContentPaths.PrefabPath(_content, "LevelFrame");
                File.WriteAllBytes(prefab, [0xFF, .. File.ReadAllBytes(prefab)]);
                break;
            default:
                throw new ArgumentException(how);
        }
    }

    [Theory]
    [MemberData(nameof(Breakages))]
    public void AFirstSceneThatDoesNotLoadEndsTheRunAtOnceWithItsErrorAndANonZeroCode(string how, string problem)
    {
        if (how == "scene gone")
        {
            // Known at boot: refused before any frame, as a usage error.
            File.Delete(ContentPaths.ScenePath(_content, Level));
            Assert.True(CommandLine.TryParse(["--headless", "--scene", Level], out var options, out _));
            // BootFrom asserts a successful start, so the refusal has to be read from
            // GameBoot.Start directly; it returns the problem as text, or null when all is well.
            Assert.Contains(problem, GameBoot.Start(options, [new ContentSceneSource(_content, Entry.ComponentAssemblies)]));
            return;
        }

        Break(how);
        // The limit of 600 frames is far above the two allowed below, so a run that merely used up
        // its frames would fail the test.
        var run = BootFrom(_content, "--headless", "--scene", Level, "--frames", "600");
        int frames = 0;
        int code = HeadlessHost.Run(run, () => frames++);
        Assert.Equal(1, code);
        Assert.True(frames <= 2, $"ran {frames} frames on nothing");
        Assert.StartsWith($"the first scene '{Level}' did not load: ", GameBoot.Failure);
        Assert.Contains(problem, GameBoot.Failure);
    }

    [Fact]
    public void ALevelThatDoesNotOpenFromTheGridShowsACardAndTheGridStaysUsable()
    {
        Break("scene key");
        BootFrom(_content, "--headless", "--scene", "LevelSelection");
        Runtime.Run(120, HeadlessHost.FrameTime);
        var grid = Objects.FindFirst<LevelSelection>();
        Assert.NotNull(grid);
        Assert.False(AutoplayBot.IsShown(grid!.loadFailed));

        // Levels are counted from zero here, so index 0 is the one the card calls "Level 1".
        grid.PlayLevel(0);
        Runtime.Run(150, HeadlessHost.FrameTime);

        // The failed load must not have replaced the scene that the player came from.
        Assert.Equal("LevelSelection", SceneManager.ActiveScene?.Name);
        Assert.True(AutoplayBot.IsShown(grid.loadFailed), "no card tells the player the level did not open");
        Assert.Contains("Level 1", grid.loadFailedText!.Text);
        Assert.False(AutoplayBot.IsShown(grid.loading), "the loading overlay still covers the grid");
        // GameBoot.Failure is what ends a run with an error, so it stays null when the player can
        // simply pick again.
        Assert.Null(GameBoot.Failure);

        // The card's button is on the screen; pressing it gives the grid back.
        var ok = grid.loadFailed!.GetComponentInChildren<Button>(false);
        Assert.True(AutoplayBot.CanPress(ok));
        ok!.OnClick.Invoke();
        Assert.False(AutoplayBot.IsShown(grid.loadFailed));
        // A pressable level button shows that neither the card nor the overlay is left blocking
        // the grid.
        Assert.True(AutoplayBot.CanPress(grid.levels[0]));
    }

    [Fact]
    public void TheBotStopsAtTheFirstLevelThatDoesNotLoadAndTheRunEndsNonZero()
    {
        Break("scene key");
        var run = BootFrom(_content, "--headless", "--scene", "LevelSelection", "--autoplay", "--frames", "20000");
        int frames = 0;
        int code = HeadlessHost.Run(run, () => frames++);

        Assert.Equal(1, code);
        // Ending far below the 20000 frames allowed shows that the bot gave up rather than waiting
        // out the run.
        Assert.True(frames < 2000, $"the run went on for {frames} frames after the level failed");
        var bot = Runtime.TryGetSystem<AutoplayBot>();
        Assert.NotNull(bot);
        Assert.StartsWith($"scene '{Level}' did not load: ", bot!.LoadFailure);
        Assert.Equal(AutoplayState.Failed, bot.State);
        // One error line means the level was tried once and not again.
        Assert.Single(Lines, l => l.StartsWith($"error: scene '{Level}' failed to load", StringComparison.Ordinal));
        Assert.StartsWith("autoplay stopped: ", GameBoot.Failure);
    }

    /// <summary>
    /// The class lists IDisposable again so that this method, and not the base one, answers a call
    /// through the interface; otherwise the content copy would be left behind. The base goes first,
    /// because it stops the run that reads from the copy.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
        Directory.Delete(_content, recursive: true);
    }
}
