/*
 * Loads the menu scenes by name, clicks their buttons and checks the scene, preferences, log lines
 * and objects that result. A test usually calls Load, lets a frame or two run, clicks through
 * Press and then waits with UntilScene, since the scene does not change within the click. Static
 * state such as Prefs, SceneDataHandler.Instance and the scene sources links the steps, so
 * preferences and extra scenes must be set before the press or load that reads them. Tests that
 * need to arrive in a level register one-object scenes under the level names. One test measures
 * the layout instead, by projecting a character onto the screen and comparing her outline with the
 * menu's rectangles.
 */
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Menus;

/// <summary>The menus as shipped: the real scene files, walked by pressing their buttons.</summary>
public class MenuRoadTests : MenuContentTest
{
    /// <summary>
    /// Checks IsInteractable before clicking, so a disabled button fails here with its name instead
    /// of later as a scene that never arrives.
    /// </summary>
    private static void Press(string button)
    {
        var b = ButtonNamed(button);
        Assert.True(b.IsInteractable(), button + " is not interactable");
        b.Click();
    }

    [Fact]
    public void SplashLeadsToTheMainMenuWhichHoldsTheCatalogueOfTheLevels()
    {
        Load("Splash");
        // The splash must still be the active scene after 7.5 seconds; leaving early fails the
        // test just as never leaving does.
        Seconds(7.5f);
        Assert.Equal("Splash", SceneManager.ActiveScene!.Name);
        UntilScene("MainMenu", 120);
        var catalogue = SceneDataHandler.Instance!;
        // Compared as a sequence, so the order counts as well: index 0 must be Level1. The tests
        // that choose a level by its zero-based index rely on this.
        Assert.Equal(["Level1", "Level2", "Level3", "Level4", "Level5", "Level6"], catalogue.scenesData.Select(d => d.SceneName));
        Assert.Contains("analytics: screen MainMenu", Lines);
        Assert.Empty(Errors);
    }

    [Fact]
    public void PlayOpensTheGridWithOneTilePerLevelAndOnlyTheFirstOpen()
    {
        Load("MainMenu");
        Frames(2);
        Press("Play");
        UntilScene("LevelSelection");
        Frames(1);
        var grid = Find<LevelSelection>();
        Assert.Equal(SceneDataHandler.Instance!.scenesData.Length, grid.levels.Length);
        // The number of tiles must also be the number stored under TotalLevels.
        Assert.Equal(grid.levels.Length, Prefs.GetInt(PrefKeys.TotalLevels));
        Assert.True(grid.levels[0].IsInteractable());
        Assert.False(grid.levels[1].IsInteractable());
        // The handler outlives a change of scene, so a second one here would mean that the newly
        // loaded scene had added its own.
        Assert.Single(Objects.FindAll<SceneDataHandler>());
        Assert.Contains("log: Unlocked Level : 0", Lines);
    }

    [Fact]
    public void ChoosingALevelWhoseSceneIsMissingLogsAndStaysOnTheGrid()
    {
        Load("LevelSelection");
        Frames(1);
        // Renames the catalogue entry after the grid is up. The tile is still found as "Level 1",
        // but its click now asks for a scene that no source provides.
        SceneDataHandler.Instance!.scenesData[0].SceneName = "LevelThatIsNotBuilt";
        ButtonNamed("Level 1").Click();
        Seconds(2.5f);
        Assert.Equal("LevelSelection", SceneManager.ActiveScene!.Name);
        Assert.Contains(Errors, l => l.Contains("'LevelThatIsNotBuilt' does not exist", StringComparison.Ordinal));
        // The loading object must not stay active after a load that failed.
        Assert.False(Find<LevelSelection>().loading!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "Level1")]
    [InlineData(1, "Level2")]
    public void ChoosingAnOpenLevelLoadsItsCatalogueScene(int level, string scene)
    {
        // One-object scenes are enough, because only the name of the scene arrived at is checked.
        SceneManager.AddSource(new CodeSceneSource().Add("Level1", b => b.CreateObject("One")).Add("Level2", b => b.CreateObject("Two")));
        // Level 2 is locked by default, so the second case needs this, and it must be set before
        // the grid loads. For level 1 the test clicks "Level 2", expects Activity to be 1 and
        // arrives in "Level2".
        Prefs.SetInt(PrefKeys.UnlockLevel, 1);
        Load("LevelSelection");
        Frames(1);
        ButtonNamed("Level " + (level + 1)).Click();
        // Checked straight after the click, so the zero-based choice is stored before the scene
        // changes.
        Assert.Equal(level, Prefs.GetInt(PrefKeys.Activity));
        UntilScene(scene, 200);

        // What lives for the whole run came along.
        Assert.NotNull(SceneDataHandler.Instance);
    }

    [Fact]
    public void TheGridsBackButtonGoesToTheCharacterScreenAndFromThereHomeWithoutDuplicates()
    {
        Load("MainMenu");
        Frames(2);
        // Kept so that the end of the test can tell the surviving manager from a new one that took
        // its place: a count of one would not show the difference.
        var data = Find<DataManager>();
        Press("Play");
        UntilScene("LevelSelection");
        Frames(1);
        Press("Back");
        UntilScene("CharacterCustomization");

        // The wardrobe's buttons show once Nell has walked in.
        Seconds(CustomizationManager.EntranceSeconds + 0.1f);
        Press("Back");
        UntilScene("MainMenu");
        Frames(2);
        // MainMenu has now been loaded twice. Each of these types must still have exactly one
        // object, so whatever the second load brought must be gone after the two frames.
        Assert.Single(Objects.FindAll<SceneDataHandler>());
        Assert.Single(Objects.FindAll<GraphicsSettingsManager>());
        Assert.Single(Objects.FindAll<DataManager>());
        Assert.Single(Objects.FindAll<MenuMusic>());
        Assert.Same(data, DataManager.Instance);
        Assert.Empty(Errors);
    }

    [Fact]
    public void TheCarouselsPassThroughGameplayToTheLevelAndBackThroughMain_Menu()
    {
        DevelopmentMode.Enabled = true;
        SceneManager.AddSource(new CodeSceneSource().Add("Level1", b => b.CreateObject("One")));
        Load("MainMenu");
        Frames(2);
        Press("Pages");
        UntilScene("PageLevels");
        Frames(1);
        Press("Select");
        // Waits for the last scene only; those passed on the way are not asserted.
        UntilScene("Level1", 400);
        // Nothing was paged before Select, so the choice is the first level, index 0.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Activity));

        // A fresh start from another scene, not a step back out of Level1.
        Load("SnapLevels");
        Frames(2);
        Press("Back");
        UntilScene("MainMenu", 400);
    }

    [Fact]
    public void TheSettingsPanelSwitchesTheQualityAndRemembersIt()
    {
        Load("MainMenu");
        Frames(2);
        Press("Settings");
        var manager = GraphicsSettingsManager.Instance!;
        Assert.True(manager.SettingsPanel!.ActiveSelf);
        // The button of the quality in force is the one that cannot be pressed. Choosing High
        // moves that block from Low to High, stores 2 in the preferences and sets the live level
        // to 2.
        Assert.False(ButtonNamed("Low").IsInteractable());
        Press("High");
        Assert.Equal(2, Prefs.GetInt(PrefKeys.Settings));
        Assert.Equal(2, Brackwater.Engine.Rendering.QualitySettings.Level);
        Assert.False(ButtonNamed("High").IsInteractable());
        Assert.True(ButtonNamed("Low").IsInteractable());
    }

    [Fact]
    public void TheMenuLinksOpenTheBuildsAddresses()
    {
        Load("MainMenu");
        Frames(2);
        Press("Rate Us");
        Press("More Games");
        Press("Privacy");
        // Compared in order, so each button must open its own address, once.
        Assert.Equal([GameLinks.Current.RateUs, GameLinks.Current.MoreGames, GameLinks.Current.PrivacyPolicy], Opened);
        Assert.All(Opened, a => Assert.True(LinkOpener.IsSafe(a)));
    }

    [Fact]
    public void ChoosingTheOtherCharacterShowsIt()
    {
        Load("MainMenu");
        Frames(2);
        var stage = Find<MenuStage>();
        Assert.True(stage.Characters[0].ActiveSelf);
        Press("Characters");
        Press("Pick Zozav");
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Character));
        Assert.False(stage.Characters[0].ActiveSelf);
        Assert.True(stage.Characters[1].ActiveSelf);
    }

    /// <summary>
    /// Two 16:9 sizes and one 4:3: the narrower screen leaves less room beside her at the same
    /// height.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void TheHeroineStandsWholeOnTheScreenClearOfTheCardAndEveryButton(int width, int height)
    {
        var screen = new Vector2(width, height);
        Load("MainMenu");
        Canvas.ScreenSize = screen;

        // The window's renderer gives the camera the screen's shape.
        var stage = Find<MenuStage>();
        var camera = stage.GetComponentInChildren<Brackwater.Engine.Rendering.Camera>()!;
        camera.Aspect = screen.X / screen.Y;
        Frames(2);
        // The greeting must really be showing, because its card is one of the rectangles she has
        // to stay clear of.
        Assert.True(Find<MainMenuView>().Transform.FindDeep("Welcome")!.Object.ActiveInHierarchy);

        // Her outline on the screen (top-left origin), from every part of her body.
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        // Holds world-space boxes from two sources: one box for each rigid mesh and one of zero
        // size for each skinned vertex. One loop can then project both kinds.
        var parts = new List<Brackwater.Engine.Physics.Bounds>();
        foreach (var part in stage.Characters[0].GetComponentsInChildren<Brackwater.Engine.Rendering.MeshRenderer>())
        {
            parts.Add(part.WorldBounds);
        }

        // Skinned parts by their posed vertices: their bounds from the bones' reach are looser than she is.
        var posed = new Brackwater.Engine.Rendering.Mesh("posed");
        foreach (var skin in stage.Characters[0].GetComponentsInChildren<Brackwater.Engine.Rendering.SkinnedMeshRenderer>())
        {
            skin.BakeMesh(posed);
            var toWorld = skin.Transform.LocalToWorld;
            foreach (var v in posed.Vertices)
            {
                parts.Add(new Brackwater.Engine.Physics.Bounds(Vector3.Transform(v, toWorld), Vector3.Zero));
            }
        }

        foreach (var b in parts)
        {
            for (int corner = 0; corner < 8; corner++)
            {
                // The three bits of corner pick minimum or maximum on X, Y and Z. Corner 5 is
                // binary 101: maximum X, minimum Y, maximum Z.
                var p = new Vector3((corner & 1) == 0 ? b.Min.X : b.Max.X, (corner & 2) == 0 ? b.Min.Y : b.Max.Y, (corner & 4) == 0 ? b.Min.Z : b.Max.Z);
                var s = camera.WorldToScreenPoint(p, screen);
                // Z is the depth in front of the camera. A point behind it has no meaningful place
                // on the screen, so this comes before X and Y are used.
                Assert.True(s.Z > 0, "a part of her is behind the camera");
                (left, right, top, bottom) = (MathF.Min(left, s.X), MathF.Max(right, s.X), MathF.Min(top, s.Y), MathF.Max(bottom, s.Y));
            }
        }

        Assert.True(left >= 0 && top >= 0 && right <= screen.X && bottom <= screen.Y, $"she is cut by the screen's edge: {left}..{right} x {top}..{bottom}");
        // Keeps her from being tiny or filling the screen: at a height of 720 she must measure
        // between 216 and 576.
        Assert.InRange(bottom - top, screen.Y * 0.3f, screen.Y * 0.8f);

        // Nothing of the menu lies over her: the greeting card, the buttons, the pills.
        var card = Find<MainMenuView>().Transform.FindDeep("Welcome")!.Find("Card")!.Object.GetComponent<RectTransform>()!;
        var covers = new List<RectTransform> { card };
        foreach (var button in Find<MainMenuView>().GetComponentsInChildren<Button>())
        {
            covers.Add(button.GetComponent<RectTransform>()!);
        }

        covers.Add(Find<MainMenuView>().Transform.FindDeep("Sound")!.Object.GetComponent<RectTransform>()!);
        foreach (var cover in covers)
        {
            var r = cover.ScreenRect;

            // The UI measures from the bottom-left corner, the camera from the top-left.
            float coverTop = screen.Y - (r.Y + r.Height), coverBottom = screen.Y - r.Y;
            // Two rectangles are apart as soon as one side is clear; edges that just touch count
            // as apart.
            bool apart = r.X + r.Width <= left || r.X >= right || coverBottom <= top || coverTop >= bottom;
            Assert.True(apart, $"'{cover.Object.Name}' at {r.X}..{r.X + r.Width} x {coverTop}..{coverBottom} lies over her at {left}..{right} x {top}..{bottom}");
        }
    }

    [Fact]
    public void TheWelcomeShowsOnTheFirstVisitOnly()
    {
        Load("MainMenu");
        Frames(2);
        Assert.True(Find<MainMenuView>().Transform.FindDeep("Welcome")!.Object.ActiveSelf);
        // The second visit goes in through Main_Menu, which leads on to MainMenu by itself.
        Load("Main_Menu");
        UntilScene("MainMenu");
        Frames(2);
        Assert.False(Find<MainMenuView>().Transform.FindDeep("Welcome")!.Object.ActiveSelf);
    }
}
