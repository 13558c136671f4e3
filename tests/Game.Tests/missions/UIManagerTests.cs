/*
 * Checks how the HUD, the game manager and the level catalogue act together across scene loads.
 * Sources registers a Menu scene that creates the catalogue and one scene for each distinct level
 * name, and the tests then load these by name. Menu has to be loaded before a level when a test
 * needs the catalogue, which then lives on into the level. Restart and reset finish over later
 * frames, so those tests run the game until the old HUD is gone.
 */
using Brackwater.Engine.Animation;
using Tarn;

namespace Brackwater.Game.Tests.Missions;

public class UIManagerTests : GameTest
{
    private static void Catalogue(SceneBuilder b, params string[] scenes)
    {
        var catalogue = Make<SceneDataHandler>(b, "Catalogue");
        catalogue.scenesData = scenes.Select(s => new SceneData { SceneName = s }).ToArray();
    }

    /// <summary>A level scene named <paramref name="name"/> with a game manager, a controllable player and a HUD.</summary>
    private static void LevelScene(SceneBuilder b, string name)
    {
        var game = Make<GameManager>(b, "Game " + name);
        var player = b.CreateObject("Player");
        game.Player = player.AddComponent<Animator>();
        player.AddComponent<ControllerInputManager>();
        Make<UIManager>(b, "HUD");
    }

    private static void Sources(params string[] levels)
    {
        var source = new CodeSceneSource().Add("Menu", b => Catalogue(b, levels));
        // A catalogue may name a scene twice, as in L0, L1, L1, where indices 1 and 2 both lead to
        // L1; the scene itself is registered once.
        foreach (var level in levels.Distinct())
        {
            source.Add(level, b => LevelScene(b, level));
        }

        SceneManager.AddSource(source);
    }

    [Fact]
    public void TheHudInitialisesFromTheInitChainWithTheGameManagerAndTheCatalogue()
    {
        Sources("L0");
        Load("Menu");
        Load("L0");

        var hud = UIManager.Instance!;
        Assert.Same(GameManager.Instance, hud.gameManager);
        Assert.Same(SceneDataHandler.Instance, hud.DataHandler);
        Assert.True(GameManager.Instance!.m_InitAllBehavior.Contains(hud.Init));
    }

    [Fact]
    public void TheLastFocusCallWinsWithinOneFrame()
    {
        Sources("L0");
        Load("L0");
        var hud = UIManager.Instance!;
        var controller = GameManager.Instance!.Controller!;

        hud.Focus(true);
        Assert.False(controller.CanControl);
        // Control was taken by the call above, so CanControl can only be true below if the later
        // Focus(false) wins.
        hud.Focus(true);
        hud.Focus(false);
        Assert.True(controller.CanControl);
        Assert.False(hud.isFocus);
    }

    [Theory]
    [InlineData(0, "L0")]
    [InlineData(1, "L1")]
    [InlineData(2, "L1")]
    public void RestartLoadsTheCatalogueSceneOfTheStoredLevelAndWakesAPausedGame(int stored, string expected)
    {
        Sources("L0", "L1", "L1");
        Load("Menu");
        Load("L0");
        Prefs.SetInt(PrefKeys.Activity, stored);
        Time.TimeScale = 0f;

        var hud = UIManager.Instance!;
        hud.Restart();
        // The old HUD dying proves the reload. For stored level 0 the scene is L0 before and
        // after, so its name alone would show nothing.
        Assert.True(Runtime.RunUntil(() => !hud.IsAlive(), 200));

        Assert.Equal(expected, SceneManager.ActiveScene!.Name);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(stored, Prefs.GetInt(PrefKeys.Activity));
        Assert.Equal("Game " + expected, GameManager.Instance!.Object.Name);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void RestartWithALevelOutsideTheCatalogueReportsItAndStaysInTheScene(int stored)
    {
        Sources("L0", "L1");
        Load("Menu");
        Load("L1");
        // Two catalogue entries make 0 and 1 the valid levels, so 5 lies above the range and -1
        // below it.
        Prefs.SetInt(PrefKeys.Activity, stored);

        UIManager.Instance!.Restart();
        Frames(2);

        Assert.Equal("L1", SceneManager.ActiveScene!.Name);
        Assert.Contains(Errors, e => e.Contains("level " + stored));
    }

    [Fact]
    public void TheCatalogueSurvivesLoadsAndACopyInARevisitedMenuRemovesItself()
    {
        Sources("L0");
        Load("Menu");
        var first = SceneDataHandler.Instance!;
        Load("L0");
        // Loading Menu again runs its builder again and creates a second handler, which must give
        // way to the first.
        Load("Menu");

        Assert.Same(first, SceneDataHandler.Instance);
        Assert.True(first.IsAlive());
        Assert.Single(Objects.FindAll<SceneDataHandler>());
    }

    [Fact]
    public void ResetGameDeletesEveryKeyAndLoadsTheFirstLevel()
    {
        Sources("L0", "L1", "L2");
        Load("Menu");
        Load("L2");
        foreach (var key in PrefKeys.Fixed)
        {
            Prefs.SetInt(key, 2);
        }

        Prefs.SetInt(PrefKeys.ItemEquip("Hat"), 1);
        Prefs.SetInt(PrefKeys.FirstTimeDefaultItem("Hat"), 1);

        var hud = UIManager.Instance!;
        GameManager.Instance!.ResetGame();
        Assert.True(Runtime.RunUntil(() => !hud.IsAlive(), 200));

        // The count also covers the two keys built from an item name, which are set apart from the
        // fixed list.
        Assert.Equal(0, Prefs.Store.Count);
        Assert.All(PrefKeys.Fixed, k => Assert.False(Prefs.HasKey(k)));
        Assert.Equal("L0", SceneManager.ActiveScene!.Name);
    }
}
