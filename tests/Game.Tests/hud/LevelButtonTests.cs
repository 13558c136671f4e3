/*
 * Tests the UIManager calls that change level (Next, SkipLevel, RandomLevel, Restart and
 * LoadScene) and how the scene catalogue lives through loads. The typical test boots a level,
 * writes matching progress with Store, presses a button and uses LoadedLevel to compare the stored
 * level number with the scene that comes up. Store follows Boot, so its values are the ones the
 * button finds.
 */
using Tarn;

namespace Brackwater.Game.Tests.Hud;

public class LevelButtonTests : HudTest
{
    /// <summary>
    /// Means that the total is missing from the preferences, which is a different case from a
    /// stored total of 0.
    /// </summary>
    private const int Absent = -1;

    private static void Store(int activity, int total, int unlock)
    {
        Prefs.SetInt(PrefKeys.Activity, activity);
        if (total == Absent)
        {
            Prefs.DeleteKey(PrefKeys.TotalLevels);
        }
        else
        {
            Prefs.SetInt(PrefKeys.TotalLevels, total);
        }

        Prefs.SetInt(PrefKeys.UnlockLevel, unlock);
    }

    /// <summary>The stored level after the button, and the check that exactly its catalogue scene was loaded.</summary>
    private static int LoadedLevel()
    {
        // Read before any frame runs: the button must have stored the new level already, and the
        // scene has to follow it.
        int level = Prefs.GetInt(PrefKeys.Activity);
        Assert.True(RunUntilScene(Levels[level]), "level " + level + " was not loaded");
        return level;
    }

    [Theory]
    [InlineData(0, 4, 0, 1)]
    [InlineData(2, 4, 3, 3)]
    [InlineData(1, 3, 1, 2)]
    public void NextAdvancesOneLevelWhenThereIsOneAndLeavesTheUnlockAlone(int activity, int total, int unlock, int expected)
    {
        // Levels count from 0, so the last one is total - 1. With activity 2 of 4 there is still
        // level 3 to go to, and with activity 1 of 3 the next is level 2.
        Boot(Levels[activity]);
        Store(activity, total, unlock);

        Hud.Next();

        Assert.Equal(expected, LoadedLevel());
        Assert.Equal(unlock, Prefs.GetInt(PrefKeys.UnlockLevel));
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(0, 1)]
    [InlineData(2, 0)]
    [InlineData(2, Absent)]
    public void NextOnTheLastLevelOrWithoutOfferedLevelsTakesARandomOfferedLevel(int activity, int total)
    {
        // The rows cover the last of four levels, the only level there is, a total of 0 and no
        // stored total.
        Boot(Levels[activity]);
        Store(activity, total, 0);

        Hud.Next();

        int level = LoadedLevel();
        // A total of 4 allows 0 to 3. For 1, 0 or Absent the upper bound becomes 0, so level 0 is
        // the one accepted result.
        Assert.InRange(level, 0, Math.Max(0, total - 1));
    }

    [Theory]
    [InlineData(1, 4, 1, 2, 2)]
    [InlineData(1, 4, 3, 3, 2)]
    [InlineData(0, 4, 0, 1, 1)]
    public void SkipCountsAsCompletedForUnlockingAndMovesOn(int activity, int total, int unlock, int expectedUnlock, int expectedLevel)
    {
        Boot(Levels[activity]);
        Store(activity, total, unlock);

        Hud.SkipLevel();

        // The unlock rises to activity + 1 but does not fall: skipping level 1 turns 1 into 2,
        // while an unlock of 3 stays 3.
        Assert.Equal(expectedUnlock, Prefs.GetInt(PrefKeys.UnlockLevel));
        Assert.Equal(expectedLevel, LoadedLevel());
    }

    [Theory]
    [InlineData(3, 4, 3, 4)]
    [InlineData(0, Absent, 0, 1)]
    [InlineData(0, 1, 0, 1)]
    public void SkipOnTheLastLevelUnlocksAndTakesARandomLevel(int activity, int total, int unlock, int expectedUnlock)
    {
        Boot(Levels[activity]);
        Store(activity, total, unlock);

        Hud.SkipLevel();

        // After the last of four levels the unlock becomes 4, one past the highest level index, so
        // it cannot be used as an index unchecked.
        Assert.Equal(expectedUnlock, Prefs.GetInt(PrefKeys.UnlockLevel));
        Assert.InRange(LoadedLevel(), 0, Math.Max(0, total - 1));
    }

    [Fact]
    public void RandomLevelDrawsEveryOfferedLevelAndNothingElse()
    {
        Boot();
        Prefs.SetInt(PrefKeys.TotalLevels, 4);
        var counts = new int[5];
        // No frame runs inside the loop, so the draws are read from the stored number without
        // waiting for scenes.
        for (int i = 0; i < 400; i++)
        {
            Hud.RandomLevel();
            int level = Prefs.GetInt(PrefKeys.Activity);
            Assert.InRange(level, 0, 3);
            counts[level]++;
        }

        // Four hundred draws over four levels average 100 each. The band of 40 either way is over
        // four standard deviations (about 8.7), wide enough for chance but not for a clearly
        // uneven draw.
        Assert.All(counts.Take(4), c => Assert.InRange(c, 60, 140));
    }

    [Fact]
    public void RandomLevelRepeatsWithTheSameSeed()
    {
        Boot();
        Prefs.SetInt(PrefKeys.TotalLevels, 4);
        var first = new List<int>();
        var second = new List<int>();
        GameRandom.Seed(77);
        for (int i = 0; i < 12; i++)
        {
            Hud.RandomLevel();
            first.Add(Prefs.GetInt(PrefKeys.Activity));
        }

        // Only the seed is reset. The stored level is still the last of the first series, and the
        // second series must match all the same.
        GameRandom.Seed(77);
        for (int i = 0; i < 12; i++)
        {
            Hud.RandomLevel();
            second.Add(Prefs.GetInt(PrefKeys.Activity));
        }

        Assert.Equal(first, second);
        // Without this, a generator that kept returning one level would pass the comparison.
        Assert.True(first.Distinct().Count() > 1);
    }

    [Fact]
    public void RestartShowsTheLoadingPanelAndReloadsTheLevelAfterTheWait()
    {
        Boot("L2");
        Store(2, 4, 2);

        // Kept because Hud gives the new level's instance once the reload is done.
        var oldHud = Hud;
        oldHud.Restart();
        Assert.True(oldHud.Loading!.ActiveSelf);
        Seconds(1.45f);
        Assert.True(oldHud.IsAlive());

        // The level is built behind the panel during the wait, and held back until it is over.
        Assert.False(oldHud.operation!.IsDone);
        Assert.False(oldHud.operation.AllowActivation);

        // Thirty more frames are half a second, so the old level has to be gone about two seconds
        // after the press.
        Assert.True(Runtime.RunUntil(() => !oldHud.IsAlive(), 30));
        Assert.Equal("L2", SceneManager.ActiveScene!.Name);
        Assert.Equal(2, Prefs.GetInt(PrefKeys.Activity));
        // This is the new level's HUD, whose loading panel starts hidden.
        Assert.False(Hud.Loading!.ActiveSelf);
    }

    [Fact]
    public void RestartFromThePauseWithTheGameFrozenStillLoads()
    {
        Boot("L1");
        Store(1, 4, 1);
        var oldHud = Hud;
        InstanceManager.Instance!.Pause();
        GameManager.Instance!.TimeScale(0f);
        Assert.True(oldHud.PausePanel!.ActiveSelf);

        oldHud.Restart();

        // Restart itself sets the time scale back to 1, before a frame has run, so the reloaded
        // level does not start frozen.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Runtime.RunUntil(() => !oldHud.IsAlive(), 200));
        Assert.Equal("L1", SceneManager.ActiveScene!.Name);
        Assert.False(Find("Pause").ActiveSelf);
    }

    [Fact]
    public void LoadingASceneThatDoesNotExistIsReportedAndTheLevelStays()
    {
        Boot();
        Hud.LoadScene("MainMenu");
        Seconds(2f);

        Assert.Equal("L0", SceneManager.ActiveScene!.Name);
        Assert.Contains(Errors, e => e.Contains("MainMenu"));
        Assert.False(Hud.Loading!.ActiveSelf);
        // The operation stays set after a failed load, so a non-null value does not prove that a
        // load is under way.
        Assert.NotNull(Hud.operation);
    }

    [Fact]
    public void ACatalogueInsideALevelFrameSurvivesAloneAndTheFrameEndsWithItsLevel()
    {
        SceneManager.AddSource(new CodeSceneSource().Add("Framed", b =>
        {
            var frame = b.CreateObject("Frame");
            Make<GameManager>(b, "Game").Object.Transform.SetParent(frame.Transform, false);
            var catalogue = Make<SceneDataHandler>(b, "Catalogue");
            catalogue.Object.Transform.SetParent(frame.Transform, false);
            catalogue.scenesData = [new SceneData { SceneName = "Framed" }];
            // Placed after the catalogue on purpose: the catalogue leaves the frame while the
            // level wakes, and the sibling behind it must not be passed over.
            Make<WakeProbe>(b, "After").Object.Transform.SetParent(frame.Transform, false);
        }));
        Load("Framed");
        var first = SceneDataHandler.Instance!;
        var frame = Find("Frame");
        // The catalogue has moved itself to the root, which lets it outlive the frame it was built
        // in.
        Assert.Null(first.Transform.Parent);
        Assert.True(Find("After").GetComponent<WakeProbe>()!.Woken);

        // The second load builds another catalogue. The first must remain as the sole one, while
        // the frame is replaced by a new one.
        Load("Framed");
        Assert.True(Find("After").GetComponent<WakeProbe>()!.Woken);

        Assert.True(frame.IsDestroyed);
        Assert.True(first.IsAlive());
        Assert.Single(Objects.FindAll<SceneDataHandler>());
        Assert.False(Find("Frame").IsDestroyed);
        Assert.NotNull(Find("Frame").Transform.Find("Game"));
    }

    /// <summary>Records that its object woke with its scene.</summary>
    public sealed class WakeProbe : Component
    {
        [RuntimeOnly]
        public bool Woken;

        protected override void OnCreated() => Woken = true;
    }
}
