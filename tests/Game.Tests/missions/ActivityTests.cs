/*
 * Checks how a level's activities are chosen, started, completed and failed, and what each step
 * leaves in the preferences, the HUD and the analytics log. Level builds a scene with managers, a
 * player, panels and one activity per level number, each wired to an Outcome that counts its
 * events. A typical test stores a level number, loads the scene, has the manager select the
 * matching activity, runs time forward and reads the counters. The stored level must be set before
 * selection, since that is when it decides which activity is shown.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Navigation;
using Tarn;

namespace Brackwater.Game.Tests.Missions;

public class ActivityTests : GameTest
{
    /// <summary>Counts what an activity's event lists called.</summary>
    public sealed class Outcome : Component
    {
        [RuntimeOnly]
        public int Inits;

        [RuntimeOnly]
        public float InitAt = -1f;

        [RuntimeOnly]
        public int Completes;

        [RuntimeOnly]
        public int Fails;

        public void Started()
        {
            Inits++;
            InitAt = Time.Now;
        }

        public void Completed() => Completes++;

        public void Failed() => Fails++;
    }

    /// <summary>
    /// Searches inactive objects too, because activities hide themselves on load. Single throws
    /// when no activity or more than one has the name, so names in a scene must be unique.
    /// </summary>
    private static Activity ActivityNamed(string name) =>
        Objects.FindAll<Activity>(includeInactive: true).Single(a => a.Object.Name == name);

    private static Outcome OutcomeOf(int i) => Objects.FindByName("Outcome" + i)!.GetComponent<Outcome>()!;

    private static ActivityManager Manager => ActivityManager.Instance!;

    private static Transform PlayerTransform => Objects.FindByName("Player")!.Transform;

    private static ControllerInputManager Controller => GameManager.Instance!.Controller!;

    /// <summary>A level scene: game manager and player, HUD with its panels, and one activity per entry of <paramref name="levels"/>.</summary>
    private static void Level(int[] levels, float initDelay = 0f)
    {
        LoadScene("Level", b =>
        {
            var game = Make<GameManager>(b, "Game");
            var player = b.CreateObject("Player");
            game.Player = player.AddComponent<Animator>();
            player.AddComponent<ControllerInputManager>();

            var hud = Make<UIManager>(b, "HUD");
            hud.MissionCompletePanel = b.CreateObject("CompletePanel");
            hud.MissionCompletePanel.SetActive(false);
            hud.MissionFailedPanel = b.CreateObject("FailedPanel");
            hud.MissionFailedPanel.SetActive(false);

            var manager = Make<ActivityManager>(b, "Activities");
            var entries = new ActivityData[levels.Length];
            for (int i = 0; i < levels.Length; i++)
            {
                var spot = b.CreateObject("Spot" + i);
                // Each spot gets its own place and heading, so a player put at the wrong one is
                // noticed. Spot2 stands at (20, 0, 5), turned by 60 degrees.
                spot.Transform.LocalPosition = new Vector3(i * 10, 0, 5);
                spot.Transform.LocalRotation = MathX.Euler(0, i * 30, 0);
                var outcome = Make<Outcome>(b, "Outcome" + i);
                var activity = Make<Activity>(b, "Activity" + i);
                activity.PlayerInitPosition = spot.Transform;
                activity.OnInitDelayTimer = initDelay;
                activity.OnInit = CallOf(outcome, nameof(Outcome.Started));
                activity.OnComplete = CallOf(outcome, nameof(Outcome.Completed));
                activity.OnFailed = CallOf(outcome, nameof(Outcome.Failed));
                entries[i] = new ActivityData { LevelIndex = levels[i], m_Activity = activity };
            }

            manager.Activity = entries;
        });
    }

    /// <summary>
    /// Sorted by key, so two snapshots can be compared without depending on the order in which the
    /// store lists its entries.
    /// </summary>
    private static string[] StoredValues() => Prefs.Store.Entries.OrderBy(e => e.Key).Select(e => e.Key + "=" + e.Value).ToArray();

    /// <summary>
    /// Returns the positions, not the level numbers, of the activities whose own active flag is
    /// set, in ascending order.
    /// </summary>
    private static int[] Shown(int count)
    {
        var shown = new List<int>();
        for (int i = 0; i < count; i++)
        {
            if (ActivityNamed("Activity" + i).Object.ActiveSelf)
            {
                shown.Add(i);
            }
        }

        return shown.ToArray();
    }

    /// <summary>
    /// Activities are created active and take themselves out of view on load, without reporting a
    /// start and without becoming the current one.
    /// </summary>
    [Fact]
    public void EveryActivityHidesItselfWhenTheSceneLoads()
    {
        Level([0, 1, 2]);
        Frames(3);

        Assert.Empty(Shown(3));
        Assert.DoesNotContain(AnalyticsLines, l => l.Contains("Activity Start"));
        Assert.Null(Manager.currentActivity);
    }

    [Fact]
    public void SelectingTheActivityBuildsTheWalkableMapSoTheFirstPathQueryDoesNot()
    {
        Level([0]);
        var ground = Objects.FindByName("Spot0")!.AddComponent<Brackwater.Engine.Physics.BoxCollider>();
        // The box gives the map something to walk on. Spot0 is at (0, 0, 5), and both ends of the
        // path queried below are 5 units to either side of it.
        ground.Size = new Vector3(30, 0.2f, 30);
        Frames(1);
        // The count is taken after a frame has run, so map building caused by loading is not
        // charged to Init.
        int before = NavSystem.Instance.BakeCount;

        Manager.Init();
        Assert.Equal(before + 1, NavSystem.Instance.BakeCount);
        Assert.False(NavSystem.Instance.Map.IsEmpty);

        var path = new NavPath();
        NavSystem.CalculatePath(new Vector3(-5, 0, 5), new Vector3(5, 0, 5), path);
        // An unchanged count means the query used the map built by Init, so the cost of building
        // falls on selection and not on the first path.
        Assert.Equal(before + 1, NavSystem.Instance.BakeCount);
    }

    /// <summary>
    /// When two entries share the stored level the earlier one wins: [2, 0, 2] with 2 stored shows
    /// position 0. A level that no entry has, or an empty list, shows nothing and leaves the
    /// current activity null.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, 2, 2)]
    [InlineData(new[] { 0, 1, 2 }, 0, 0)]
    [InlineData(new[] { 2, 0, 2 }, 2, 0)]
    [InlineData(new[] { 0, 1, 1 }, 1, 1)]
    [InlineData(new[] { 0, 1, 2 }, 7, -1)]
    [InlineData(new int[0], 0, -1)]
    public void TheFirstEntryWhoseLevelIsTheStoredLevelIsTheOnlyOneShown(int[] levels, int stored, int expected)
    {
        Prefs.SetInt(PrefKeys.Activity, stored);
        Level(levels);

        // NextActivity selects by the stored level and does not advance it; Next is the call that
        // moves the number on.
        Manager.NextActivity();
        Frames(1);

        Assert.Equal(expected < 0 ? [] : new[] { expected }, Shown(levels.Length));
        if (expected < 0)
        {
            Assert.Null(Manager.currentActivity);
            Assert.Empty(AnalyticsLines);
        }
        else
        {
            Assert.Same(ActivityNamed("Activity" + expected), Manager.currentActivity);
            Assert.Equal(["analytics: screen Activity" + expected + " Activity Start"], AnalyticsLines);
        }
    }

    [Fact]
    public void TheSelectedActivityPlacesThePlayerReportsItsStartAndRunsItsInitEventsAfterTheDelay()
    {
        Prefs.SetInt(PrefKeys.Activity, 2);
        Level([0, 1, 2], initDelay: 0.5f);
        // Read just before selection, so the init time can be checked as a delay from it, whatever
        // the clock shows by then.
        float shownAt = Time.Now;

        Manager.NextActivity();

        var spot = Objects.FindByName("Spot2")!.Transform;
        // Placement is checked before any frame runs, so it has to happen within the selection
        // itself. Small tolerances absorb floating point error.
        Assert.True(Vector3.Distance(spot.Position, PlayerTransform.Position) < 1e-4f);
        Assert.True(MathX.Angle(spot.Rotation, PlayerTransform.Rotation) < 0.01f);
        Assert.Contains("analytics: screen Activity2 Activity Start", Lines);

        Seconds(0.4f);
        Assert.Equal(0, OutcomeOf(2).Inits);
        Seconds(0.2f);
        Assert.Equal(1, OutcomeOf(2).Inits);
        // The delay is counted in frames, so the event may come up to two frames late but not
        // early.
        Assert.InRange(OutcomeOf(2).InitAt - shownAt, 0.5f, 0.5f + (2 * Frame));
        Seconds(2f);
        Assert.Equal(1, OutcomeOf(2).Inits);
        Assert.Equal(0, OutcomeOf(0).Inits + OutcomeOf(1).Inits);
    }

    [Fact]
    public void AnActivityWithoutAStartPlacementLeavesThePlayerWhereItIs()
    {
        Level([0]);
        // Cleared after loading and before selection, which is when the placement is read. The
        // start is still reported without it.
        ActivityNamed("Activity0").PlayerInitPosition = null;
        PlayerTransform.Position = new Vector3(3, 4, 5);

        Manager.NextActivity();

        Assert.Equal(new Vector3(3, 4, 5), PlayerTransform.Position);
        Assert.Contains("analytics: screen Activity0 Activity Start", Lines);
    }

    [Fact]
    public void SelectingAgainWhileShownRestartsTheActivityAndItsInitWait()
    {
        Level([0], initDelay: 1f);
        Manager.NextActivity();
        Seconds(0.7f);

        // After the second wait 1.4 seconds have passed since the first selection but just 0.7
        // since this one, so no init may have run. It comes within the next 0.4, at one second
        // from here, and the first wait never fires.
        Manager.NextActivity();
        Seconds(0.7f);
        Assert.Equal(0, OutcomeOf(0).Inits);
        Seconds(0.4f);
        Assert.Equal(1, OutcomeOf(0).Inits);
        Assert.Equal(2, AnalyticsLines.Count(l => l == "analytics: screen Activity0 Activity Start"));
    }

    [Fact]
    public void AZeroTimeScaleHoldsTheInitWaitUntilTimeRunsAgain()
    {
        Level([0], initDelay: 0.5f);
        // Time is stopped before the selection, so the 0.5 second wait begins paused. The 10
        // seconds run below must not use up any of it.
        Manager.timescale(0f);
        Manager.NextActivity();

        Seconds(10f);
        Assert.Equal(0, OutcomeOf(0).Inits);

        Manager.timescale(1f);
        Seconds(0.4f);
        Assert.Equal(0, OutcomeOf(0).Inits);
        Seconds(0.2f);
        Assert.Equal(1, OutcomeOf(0).Inits);
    }

    /// <summary>
    /// A level is unlocked only when the completed one equals the highest unlocked: 2 with 2 gives
    /// 3, while 3 with 5 and 4 with 2 change nothing. The row 5 with 5 gives 6 although the scene
    /// has no level 6, so the number is not capped by the entries.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(0, 0, 1)]
    [InlineData(3, 5, 5)]
    [InlineData(5, 5, 6)]
    [InlineData(4, 2, 2)]
    public void CompletionOpensThePanelTakesControlAndUnlocksOnlyFromTheHighestLevel(int level, int unlocked, int expectedUnlocked)
    {
        Prefs.SetInt(PrefKeys.Activity, level);
        Prefs.SetInt(PrefKeys.UnlockLevel, unlocked);
        // Level numbers equal positions here, so OutcomeOf(level) finds the outcome of the
        // activity being completed.
        Level([0, 1, 2, 3, 4, 5]);
        Manager.NextActivity();

        Manager.CurrentActivityComplete();

        Assert.Equal(expectedUnlocked, Prefs.GetInt(PrefKeys.UnlockLevel));
        Assert.Equal(level, Prefs.GetInt(PrefKeys.Activity));
        Assert.True(Objects.FindByName("CompletePanel")!.ActiveSelf);
        Assert.False(Controller.CanControl);
        Assert.True(UIManager.Instance!.isFocus);
        Assert.Equal(1, OutcomeOf(level).Completes);
        Assert.Equal("analytics: screen Activity" + level + " Activity Completed", AnalyticsLines.Last());

        // Replaying the completion repeats its steps but never unlocks twice.
        Manager.CurrentActivityComplete();
        Assert.Equal(expectedUnlocked, Prefs.GetInt(PrefKeys.UnlockLevel));
        Assert.Equal(2, OutcomeOf(level).Completes);
    }

    [Fact]
    public void ADelayedCompletionWaitsItsTimeAndIsDroppedWhenTheActivityIsHiddenFirst()
    {
        Prefs.SetInt(PrefKeys.Activity, 1);
        Prefs.SetInt(PrefKeys.UnlockLevel, 1);
        Level([0, 1]);
        Manager.NextActivity();
        var activity = ActivityNamed("Activity1");

        activity.ActivityComplete(3f);
        Seconds(2f);
        // Selecting again hides the activity before showing it, one second short of the
        // completion, and that drops the pending call. Five more seconds go well past the time it
        // was due.
        Manager.NextActivity();
        Seconds(5f);

        Assert.Equal(0, OutcomeOf(1).Completes);
        Assert.False(UIManager.Instance!.MissionCompletePanel!.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.UnlockLevel));

        // The same object is used again, so the dropped completion must not prevent a later one.
        // This time the 3 seconds run out and level 2 is unlocked.
        activity.ActivityComplete(3f);
        Seconds(2.9f);
        Assert.Equal(0, OutcomeOf(1).Completes);
        Seconds(0.2f);
        Assert.Equal(1, OutcomeOf(1).Completes);
        Assert.Equal(2, Prefs.GetInt(PrefKeys.UnlockLevel));
    }

    [Fact]
    public void FailureOpensItsPanelAndTakesControlButWritesNoPreference()
    {
        Prefs.SetInt(PrefKeys.Activity, 2);
        Prefs.SetInt(PrefKeys.UnlockLevel, 2);
        Level([0, 1, 2]);
        Manager.NextActivity();
        // Taken after selection, so the comparison covers just what the failure writes.
        var keysBefore = StoredValues();

        // Goes through the game manager, which passes the failure on to the selected activity.
        GameManager.Instance!.CurrentActivityFailed();

        Assert.Equal(keysBefore, StoredValues());
        Assert.True(Objects.FindByName("FailedPanel")!.ActiveSelf);
        Assert.False(Controller.CanControl);
        Assert.Equal(1, OutcomeOf(2).Fails);
        Assert.Equal(0, OutcomeOf(2).Completes);
        Assert.Equal("analytics: screen Activity2 Activity Failed", AnalyticsLines.Last());
    }

    /// <summary>
    /// Nothing is selected, so there is no current activity, and the calls must return without an
    /// error, a report or any change to the player's control.
    /// </summary>
    [Fact]
    public void CompletingOrFailingBeforeAnySelectionDoesNothing()
    {
        Level([0, 1]);

        Manager.CurrentActivityComplete();
        Manager.CurrentActivityFailed();
        GameManager.Instance!.CurrentActivityFailed();
        Frames(2);

        Assert.Empty(AnalyticsLines);
        Assert.Empty(Errors);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.UnlockLevel));
        Assert.True(Controller.CanControl);
    }

    [Fact]
    public void AnActivityThatWasHiddenInTheSceneStaysShownWhenSelected()
    {
        LoadScene("Level", b =>
        {
            Make<GameManager>(b, "Game");
            var manager = Make<ActivityManager>(b, "Activities");
            var activity = Make<Activity>(b, "Hidden");
            // An activity that starts inactive has not yet done its hiding on load. Its first
            // activation comes from the selection, and it must not hide itself then.
            activity.Object.SetActive(false);
            manager.Activity = [new ActivityData { LevelIndex = 0, m_Activity = activity }];
        });

        // No level is stored, so it reads as 0 and matches the entry. The game manager has no
        // player here either, and selection must manage without one.
        Manager.Init();
        Frames(2);

        Assert.True(ActivityNamed("Hidden").Object.ActiveInHierarchy);
        Assert.Contains("analytics: screen Hidden Activity Start", Lines);
    }

    [Fact]
    public void AnEntryWithoutAnActivityIsReportedAndTheOthersStillWork()
    {
        Prefs.SetInt(PrefKeys.Activity, 1);
        Level([0, 1]);
        // The entry without an activity is put first and carries the stored level, so the search
        // meets it before the valid one. It has to report one error and go on to Activity1.
        Manager.Activity = [new ActivityData { LevelIndex = 1 }, .. Manager.Activity];

        Manager.NextActivity();

        Assert.Single(Errors);
        Assert.Same(ActivityNamed("Activity1"), Manager.currentActivity);
    }

    [Fact]
    public void NextMovesTheStoredLevelOnByOne()
    {
        Prefs.SetInt(PrefKeys.Activity, 4);
        Level([0]);

        Manager.Next();

        Assert.Equal(5, Prefs.GetInt(PrefKeys.Activity));
    }
}
