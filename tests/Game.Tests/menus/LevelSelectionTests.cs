/*
 * Exercises the level selection screen: which buttons a stored unlock value opens, how buttons are
 * made from the scene catalogue, and how a picked level is stored and then loaded. Most tests call
 * Grid, which builds a scene named "Grid" in code and hands back the screen, then call the
 * screen's methods and advance time. Results are read from Prefs, from the captured Lines and
 * Errors and from the active scene. The screen sets up its buttons while the scene loads, so a
 * stored unlock value has to be written before that to affect them.
 */
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Menus;

public class LevelSelectionTests : GameTest
{
    /// <summary>A grid of <paramref name="count"/> buttons, each with an open look (child 0, hidden) and a lock (child 1, shown).</summary>
    private static LevelSelection Grid(int count, string[]? catalogue = null)
    {
        // Assigned inside the LoadScene callback, so the non-null return at the end relies on that
        // callback having run by then.
        LevelSelection? screen = null;
        LoadScene("Grid", b =>
        {
            if (catalogue is not null)
            {
                var handler = Make<SceneDataHandler>(b, "Catalogue");
                handler.scenesData = catalogue.Select(n => new SceneData { SceneName = n }).ToArray();
            }

            screen = Make<LevelSelection>(b, "Levels");
            screen.loading = b.CreateObject("Loading");
            screen.loading.SetActive(false);
            var buttons = new Button[count];
            for (int i = 0; i < count; i++)
            {
                var o = b.CreateObject("Level " + i);
                buttons[i] = o.AddComponent<Button>();
                // Each button starts in the closed state, so one that IsOpen later accepts must
                // have been opened by the screen itself.
                buttons[i].Interactable = false;
                var open = b.CreateObject("Open");
                // The order of parenting matters: the open look becomes child 0 and the lock child
                // 1, and IsOpen reads them by index.
                open.Transform.SetParent(o.Transform, false);
                open.SetActive(false);
                b.CreateObject("Lock").Transform.SetParent(o.Transform, false);
            }

            screen.levels = buttons;
        });
        return screen!;
    }

    /// <summary>
    /// All three signs must agree, so a clickable button that still shows its lock counts as
    /// closed.
    /// </summary>
    private static bool IsOpen(Button b) => b.Interactable && b.Transform.GetChild(0).Object.ActiveSelf && !b.Transform.GetChild(1).Object.ActiveSelf;

    /// <summary>
    /// The open count is the unlocked value plus one, held between 1 and the number of buttons: 2
    /// opens 3 of 4, 99 opens 4 and -3 opens 1. Null leaves the key unset, which acts like 0.
    /// </summary>
    [Theory]
    [InlineData(null, 4, 1)]
    [InlineData(0, 4, 1)]
    [InlineData(2, 4, 3)]
    [InlineData(3, 4, 4)]
    [InlineData(4, 4, 4)]
    [InlineData(99, 4, 4)]
    [InlineData(-3, 4, 1)]
    public void OpensLevelsUpToTheUnlockedOneAndAlwaysTheFirst(int? unlocked, int buttons, int expectedOpen)
    {
        if (unlocked is int u)
        {
            Prefs.SetInt(PrefKeys.UnlockLevel, u);
        }

        var screen = Grid(buttons);
        var open = screen.levels.Select(IsOpen).ToArray();
        // Comparing the whole row also checks the order: 3 open of 4 must read true, true, true,
        // false, with no gap.
        Assert.Equal(Enumerable.Range(0, buttons).Select(i => i < expectedOpen).ToArray(), open);
        Assert.Equal(buttons, Prefs.GetInt(PrefKeys.TotalLevels));
        Assert.Contains("log: Unlocked Level : " + (unlocked ?? 0), Lines);
        Assert.Contains("analytics: screen Level Selection", Lines);
    }

    [Fact]
    public void WithoutSceneButtonsOneButtonIsMadePerCatalogueEntry()
    {
        LevelSelection? screen = null;
        LoadScene("Made", b =>
        {
            Make<SceneDataHandler>(b, "Catalogue").scenesData = [new() { SceneName = "A" }, new() { SceneName = "B" }, new() { SceneName = "C" }];
            screen = Make<LevelSelection>(b, "Levels");
            // Set inside the callback because the screen has to have the factory before it makes
            // its buttons during the load.
            screen.ButtonFactory = (i, entry) =>
            {
                var o = new SceneObject("Tile " + entry.SceneName);
                new SceneObject("Open").Transform.SetParent(o.Transform, false);
                new SceneObject("Lock").Transform.SetParent(o.Transform, false);
                return o.AddComponent<Button>();
            };
        });
        // Written after the buttons were set up, so level 1 stays locked; it is here to show that
        // clicking level 0 does not lower an unlock value of 1.
        Prefs.SetInt(PrefKeys.UnlockLevel, 1);
        Assert.Equal(3, screen!.levels.Length);
        Assert.Equal(3, Prefs.GetInt(PrefKeys.TotalLevels));
        Assert.Equal(["Tile A", "Tile B", "Tile C"], screen.levels.Select(b => b.Object.Name));
        Assert.True(IsOpen(screen.levels[0]));
        Assert.False(screen.levels[1].Interactable);

        screen.levels[0].Click();
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Activity));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.UnlockLevel));
    }

    [Fact]
    public void PlayLevelStoresTheLevelShowsLoadingAsksForAnAdAndLoadsItsCatalogueSceneAfterADelay()
    {
        SceneManager.AddSource(new CodeSceneSource().Add("Harbour", b => b.CreateObject("Quay")).Add("Market", b => b.CreateObject("Stall")));
        // Only index 3 names Market, so arriving there proves that the pressed index picks the
        // entry.
        var screen = Grid(4, ["Harbour", "Harbour", "Harbour", "Market"]);
        screen.PlayLevel(3);
        Assert.Equal(3, Prefs.GetInt(PrefKeys.Activity));
        Assert.True(screen.loading!.ActiveSelf);
        Assert.Contains("log: ads: interstitial requested", Lines);
        // The old scene must still be active 1.4 seconds after the press, which bounds the delay
        // from below.
        Seconds(1.4f);
        Assert.Equal("Grid", SceneManager.ActiveScene!.Name);
        Seconds(0.5f);
        Assert.True(Runtime.RunUntil(() => SceneManager.ActiveScene?.Name == "Market", 60, Frame));
        Assert.NotNull(Objects.FindByName("Stall"));
    }

    [Fact]
    public void ALevelWhoseSceneDoesNotExistLogsAnErrorAndTheScreenStaysUsable()
    {
        var screen = Grid(2, ["Level1", "Level2"]);
        screen.PlayLevel(0);
        Seconds(2.5f);
        Assert.Equal("Grid", SceneManager.ActiveScene!.Name);
        Assert.Contains(Errors, l => l.Contains("Level1", StringComparison.Ordinal));
        Assert.False(screen.loading!.ActiveSelf);
    }

    [Fact]
    public void AStoredLevelOutsideTheCatalogueIsRefusedWithoutLoading()
    {
        var screen = Grid(2, ["Level1", "Level2"]);
        // Storing 7 directly and skipping PlayLevel makes the preference the only source of the
        // level; with two entries, just 0 and 1 are valid.
        Prefs.SetInt(PrefKeys.Activity, 7);
        screen.LoadScene();
        Frames(3);
        Assert.Equal("Grid", SceneManager.ActiveScene!.Name);
        Assert.Contains(Errors, l => l.Contains("level 7 has no entry", StringComparison.Ordinal));
    }
}
