using Brackwater.Autoplay;
using Brackwater.Engine;
using Brackwater.Engine.Content;
using Brackwater.Engine.Input;
using Brackwater.Engine.Rendering;
using Brackwater.Engine.UI;

namespace Brackwater.Playthrough.Tests;

/// <summary>
/// The whole road from a fresh data folder, booted as the program boots: splash, main menu,
/// level grid, the levels, back to the menu and Quit; then a restart on the same folder.
/// </summary>
public class RoadPlaythroughTests() : BootedRunTest("road")
{
    private const int RoadBudget = 50000;

    /// <summary>What a run showed: the scenes in the order they came, and the level grid as it opened.</summary>
    private sealed class Watch
    {
        public readonly List<string> Scenes = new();
        public readonly List<bool[]> Grids = new();

        /// <summary>Per level panel seen: the level's scene and the way on it offered, "Next Level" or "Random Level".</summary>
        public readonly List<string> Panels = new();
        public int Frames;
        private int _gridScene = -1;
        private int _panelScene = -1;

        public void Sample()
        {
            Frames++;
            var scene = SceneManager.ActiveScene;
            if (scene is not null && (Scenes.Count == 0 || Scenes[^1] != scene.Name))
            {
                Scenes.Add(scene.Name);
            }

            if (scene is not null && scene.Handle != _gridScene && Objects.FindFirst<LevelSelection>() is { levels.Length: > 0 } grid)
            {
                _gridScene = scene.Handle;
                Grids.Add(Array.ConvertAll(grid.levels, b => b.IsInteractable()));
            }

            if (scene is not null && scene.Handle != _panelScene && Tarn.UIManager.Instance is { } hud && AutoplayBot.IsShown(hud.MissionCompletePanel))
            {
                _panelScene = scene.Handle;
                string way = AutoplayBot.IsShown(hud.NextLevelBtn?.Object) ? "Next Level" : AutoplayBot.IsShown(hud.RandomLevelBtn?.Object) ? "Random Level" : "none";
                Panels.Add(scene.Name + ": " + way);
            }
        }
    }

    private HostOptions BootHeadless(params string[] extra) => Boot(["--headless", .. extra]);

    /// <summary>Steps frames as the headless host does until the game quits or the budget is spent.</summary>
    private static void RunToQuit(Watch watch, int budget = RoadBudget)
    {
        for (int i = 0; i < budget && !Runtime.QuitRequested; i++)
        {
            Runtime.Step(HeadlessHost.FrameTime);
            watch.Sample();
        }
    }

    private static void RunUntil(Watch watch, Func<bool> condition, int budget)
    {
        for (int i = 0; i < budget && !condition(); i++)
        {
            Runtime.Step(HeadlessHost.FrameTime);
            watch.Sample();
        }

        Assert.True(condition(), $"not reached within {budget} frames; scenes: {string.Join(", ", watch.Scenes)}");
    }

    private static void Steps(Watch watch, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(HeadlessHost.FrameTime);
            watch.Sample();
        }
    }

    /// <summary>A person's finger on a control, <paramref name="along"/> of the way across it, after checking nothing lies over it there.</summary>
    private static void Tap(ScriptedInputProvider hand, Watch watch, Component? control, float along = 0.5f)
    {
        Assert.NotNull(control);
        var r = control!.GetComponent<RectTransform>()!.ScreenRect;
        var at = new Vector2(r.X + (r.Width * along), r.Y + (r.Height * 0.5f));
        Assert.True(EventSystem.Raycast(at)?.Transform.IsChildOf(control.Transform), $"'{control.Object.Name}' is covered or off the screen");
        hand.Tap(at);
        Steps(watch, AutoplayBot.TapGapFrames);
    }

    private static MainMenu? Menu() => Objects.FindFirst<MainMenu>();

    /// <summary>Runs until the main menu is the screen and has started.</summary>
    private static void ToTheMenu(Watch watch)
    {
        RunUntil(watch, () => SceneManager.ActiveScene?.Name == "MainMenu", 900);
        Steps(watch, 2);
    }

    private IEnumerable<string> Problems => Lines.Where(l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal));

    [Fact]
    public void FromAFreshFolderTheBotWalksTheRoadAndARestartKeepsProgressCashAndSettings()
    {
        // Run 1. The cash is what an earlier shop gift left; the road itself pays nothing.
        BootHeadless("--set", "Cash=350");
        var watch = new Watch();
        ToTheMenu(watch);
        var hand = new ScriptedInputProvider();
        Runtime.System<InputSystem>().Provider = hand;

        // The opening overlay fades away first.
        Steps(watch, 90);

        // A person first closes the greeting card that lies over the menu, then sets up the game.
        var menu = Menu()!.Object;
        Assert.False(ScreenButtons.CanReach(ScreenButtons.Find(menu, "Play")));
        Tap(hand, watch, ScreenButtons.Find(menu, "Let's go"));
        Assert.True(ScreenButtons.CanReach(ScreenButtons.Find(menu, "Play")));
        var slider = Menu()!.SoundSlider!;
        Tap(hand, watch, slider, 0.35f);
        float volume = slider.Value;
        Assert.InRange(volume, 0.2f, 0.5f);
        Tap(hand, watch, Array.Find(menu.GetComponentsInChildren<Button>(), b => b.Object.Name == "Settings"));
        var settings = GraphicsSettingsManager.Instance!.SettingsPanel!;
        Tap(hand, watch, ScreenButtons.Find(settings, "High"));

        // The bot takes over with the graphics panel still open over the menu: it closes it first.
        var bot = AutoplayBot.Install(quitWhenDone: true);
        Steps(watch, 120);
        Assert.False(settings.ActiveSelf);
        RunToQuit(watch);

        Assert.True(Runtime.QuitRequested, $"the run did not end; the bot was {bot.State} in {string.Join(", ", watch.Scenes)}");
        Assert.True(bot.WalksTheRoad && bot.RoadFinished);
        Assert.Equal(7, bot.LevelsCompleted);
        Assert.Equal(["Splash", "MainMenu", "LevelSelection", "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7", "MainMenu"], watch.Scenes);
        Assert.Equal([true, false, false, false, false, false, false], Assert.Single(watch.Grids));

        // The last level's panel offers no next level; the bot took the menu there.
        Assert.Equal(["Level1: Next Level", "Level2: Next Level", "Level3: Next Level", "Level4: Next Level", "Level5: Next Level", "Level6: Next Level", "Level7: Random Level"], watch.Panels);
        Assert.Contains("log: autoplay: back at the main menu; quitting after 7 completed level(s)", Lines);
        Assert.Contains("log: Default", Lines);
        Assert.Empty(Problems);
        GameBoot.Stop();
        Assert.True(File.Exists(Path.Combine(DataDir, "prefs.json")));
        Assert.True(File.Exists(Path.Combine(DataDir, "Brackwater.Data")));

        // Run 2, on the same folder, as a new start of the program.
        Lines.Clear();
        BootHeadless();
        watch = new Watch();
        ToTheMenu(watch);
        Assert.Contains("log: Load From file", Lines);
        Assert.DoesNotContain("log: Default", Lines);
        Assert.Equal("$350", SaveManager.Instance!.Cashtxt[0].Text);
        Assert.Equal(MathF.Round(volume * 100f) / 100f, Menu()!.SoundSlider!.Value, 4);
        Assert.Equal(Menu()!.SoundSlider!.Value, Brackwater.Engine.Audio.AudioSettings.MasterVolume, 4);
        Assert.Equal(2, Prefs.GetInt("Settings"));
        Assert.Equal("High", QualitySettings.Current.Name);
        var high = GraphicsSettingsManager.Instance!.SettingsToggle[2];
        Assert.True(high.Transform.GetChild(1).Object.ActiveSelf, "the chosen quality carries its mark");
        Assert.False(high.Interactable);
        Assert.Null(ScreenButtons.Find(Menu()!.Object, "Let's go"));

        bot = AutoplayBot.Install(quitWhenDone: true);
        RunToQuit(watch);

        Assert.True(bot.RoadFinished, $"the second run did not end; the bot was {bot.State} in {string.Join(", ", watch.Scenes)}");
        Assert.Equal(["Splash", "MainMenu", "LevelSelection", "Level7", "MainMenu"], watch.Scenes);
        Assert.Equal([true, true, true, true, true, true, true], Assert.Single(watch.Grids));
        Assert.Equal(1, bot.LevelsCompleted);
        Assert.Empty(Problems);
        Assert.NotNull(SaveLoadData.LoadData());
    }

    [Theory]
    [InlineData("MainMenu", new[] { "MainMenu", "LevelSelection", "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7", "MainMenu" })]
    [InlineData("LevelSelection", new[] { "LevelSelection", "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7", "MainMenu" })]
    [InlineData("CharacterCustomization", new[] { "CharacterCustomization", "LevelSelection", "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7", "MainMenu" })]
    public void StartedOnAnyMenuScreenTheBotGoesOnFromThere(string scene, string[] road)
    {
        var options = BootHeadless("--scene", scene, "--autoplay", "--frames", RoadBudget.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var watch = new Watch();
        HeadlessHost.Run(options, watch.Sample);

        var bot = Runtime.TryGetSystem<AutoplayBot>()!;
        Assert.True(Runtime.QuitRequested && bot.RoadFinished, $"the bot was {bot.State} in {string.Join(", ", watch.Scenes)}");
        Assert.Equal(road, watch.Scenes);
        Assert.Equal(7, bot.LevelsCompleted);
        Assert.Empty(Problems);
    }

    [Theory]
    [InlineData("prefs.json", "warning: preferences file was unreadable")]
    [InlineData("Brackwater.Data", "warning: the save file could not be read")]
    public void ACorruptFileGivesOneWarningAndTheRoadStillPlays(string file, string warning)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, file), "{ this is not what the game wrote");
        var options = BootHeadless("--autoplay", "--frames", RoadBudget.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var watch = new Watch();
        HeadlessHost.Run(options, watch.Sample);

        var bot = Runtime.TryGetSystem<AutoplayBot>()!;
        Assert.True(bot.RoadFinished, $"the bot was {bot.State} in {string.Join(", ", watch.Scenes)}");
        Assert.Equal(7, bot.LevelsCompleted);
        Assert.StartsWith(warning, Assert.Single(Problems), StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(DataDir, file + ".corrupt-*"));
        GameBoot.Stop();

        // What the run wrote in its place reads back without a word.
        Lines.Clear();
        BootHeadless();
        Assert.Equal(7, Prefs.GetInt("UnlockLevel"));
        Assert.NotNull(SaveLoadData.LoadData());
        Assert.Empty(Problems);
    }
}
