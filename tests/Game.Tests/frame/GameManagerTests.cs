/*
 * Checks GameManager inside loaded scenes: how components join and leave its tick, init and fixed
 * chains, which instance owns the slot when there are several or none, and what level start sets
 * up. A typical test builds a scene through LoadScene, advances frames and reads what the probes
 * wrote to TickProbe.Record. That log is static, so it is cleared before each test and again by
 * TicksOfOneFrame, whose result therefore holds the calls of a single frame.
 */
using Brackwater.Engine.Animation;
using Tarn;

namespace Brackwater.Game.Tests.Frame;

public class GameManagerTests : GameTest
{
    /// <summary>
    /// The log outlives a test, and the init test reads its very first entry after loading, so
    /// leftovers from an earlier test would break it.
    /// </summary>
    public GameManagerTests() => TickProbe.Record.Clear();

    private static List<string> Ticks => TickProbe.Record.Calls;

    private static string TicksOfOneFrame()
    {
        TickProbe.Record.Clear();
        Frames(1);
        return string.Join(",", Ticks);
    }

    /// <summary>
    /// The game manager is created ahead of the probes. Called without names, this gives a level
    /// with nothing on the tick chain.
    /// </summary>
    private static void LevelWithProbes(params string[] names) => LoadScene("Level", b =>
    {
        Make<GameManager>(b, "Game");
        foreach (var n in names)
        {
            Make<TickProbe>(b, n);
        }
    });

    [Fact]
    public void EnabledParticipantsTickOncePerFrameInRegistrationOrder()
    {
        LevelWithProbes("A", "B", "C");
        Assert.Equal("A,B,C", TicksOfOneFrame());
        Assert.Equal("A,B,C", TicksOfOneFrame());
    }

    [Fact]
    public void TheChainCallsTheDerivedTickAndRemovalFindsTheSameEntry()
    {
        LoadScene("Level", b =>
        {
            Make<GameManager>(b, "Game");
            Make<DerivedTicker>(b, "D");
            Make<BaseTicker>(b, "B");
        });

        // The text derived:D shows that the derived tick was registered, not the base one.
        // Deactivating D must then look up that same entry; a mismatch would leave D ticking and
        // the count at 2.
        Assert.Equal("derived:D,base:B", TicksOfOneFrame());
        Objects.FindByName("D")!.SetActive(false);
        Assert.Equal("base:B", TicksOfOneFrame());
        Assert.Equal(1, GameManager.Instance!.m_TickUpdate.Count);
    }

    [Fact]
    public void AParticipantEarlierInTheSceneThanTheGameManagerStillRegistersWithIt()
    {
        // Early exists before the game manager does, yet must be neither lost nor registered
        // twice, and must keep its scene position ahead of Late.
        LoadScene("Level", b =>
        {
            Make<TickProbe>(b, "Early");
            Make<GameManager>(b, "Game");
            Make<TickProbe>(b, "Late");
        });

        Assert.Equal("Early,Late", TicksOfOneFrame());
        Assert.Equal(2, GameManager.Instance!.m_TickUpdate.Count);
    }

    [Fact]
    public void DisablingAndReEnablingMovesAParticipantToTheEnd()
    {
        LevelWithProbes("A", "B", "C");
        var a = Objects.FindByName("A")!.GetComponent<TickProbe>()!;

        a.Enabled = false;
        Assert.Equal("B,C", TicksOfOneFrame());
        a.Enabled = true;
        Assert.Equal("B,C,A", TicksOfOneFrame());

        // Switching off and on with no frame between still leaves and rejoins the chain. A was
        // already last, so the order stays the same, and the count of 3 rules out a duplicate
        // entry.
        a.Object.SetActive(false);
        a.Object.SetActive(true);
        Assert.Equal("B,C,A", TicksOfOneFrame());
        Assert.Equal(3, GameManager.Instance!.m_TickUpdate.Count);
    }

    [Fact]
    public void ASelfRemovingParticipantStopsNextFrameAndOneMadeDuringARunStartsNextFrame()
    {
        LevelWithProbes("A", "B");
        var a = Objects.FindByName("A")!.GetComponent<TickProbe>()!;
        // Both changes happen while the chain is running: in this frame B still ticks and New does
        // not, and in the next A is gone and New follows B.
        a.DuringTick = self =>
        {
            self.RemoveUpdate();
            new SceneObject("New").AddComponent<TickProbe>();
        };

        Assert.Equal("A,B", TicksOfOneFrame());
        Assert.Equal("B,New", TicksOfOneFrame());
    }

    [Fact]
    public void WithoutAGameManagerRegistrationDoesNothing()
    {
        LoadScene("Bare", b => Make<TickProbe>(b, "Lonely"));
        var probe = Objects.FindByName("Lonely")!.GetComponent<TickProbe>()!;
        Frames(3);
        // Toggling goes through both leaving and joining with no manager to talk to; neither may
        // raise an error.
        probe.Enabled = false;
        probe.Enabled = true;
        Frames(3);

        Assert.Null(GameManager.Instance);
        Assert.Empty(Ticks);
        Assert.Empty(Errors);
    }

    [Fact]
    public void TheFirstOfTwoGameManagersOwnsTheSlotAndTakesEveryRegistration()
    {
        LoadScene("Level", b =>
        {
            Make<GameManager>(b, "First");
            Make<GameManager>(b, "Second");
            Make<TickProbe>(b, "A");
            Make<InitProbe>(b, "M");
        });

        var first = Objects.FindByName("First")!.GetComponent<GameManager>()!;
        var second = Objects.FindByName("Second")!.GetComponent<GameManager>()!;
        // The second manager stays in the scene but receives nothing: A's tick and M's init entry
        // both go to the first, leaving the second's chains empty.
        Assert.Same(first, GameManager.Instance);
        Assert.Equal(1, first.m_TickUpdate.Count);
        Assert.Equal(1, first.m_InitAllBehavior.Count);
        Assert.True(second.m_TickUpdate.IsEmpty);
        Assert.True(second.m_InitAllBehavior.IsEmpty);
        Assert.Equal("A", TicksOfOneFrame());
    }

    [Fact]
    public void ADestroyedGameManagersSlotCountsAsEmptyAndTheNextSceneClaimsIt()
    {
        SceneManager.AddSource(new CodeSceneSource()
            .Add("One", b => Make<GameManager>(b, "Game1"))
            .Add("Two", b =>
            {
                // The probe comes before Game2, so it needs a manager while the slot may still
                // refer to the destroyed Game1. Treating that reference as live would register A
                // with a dead manager.
                Make<TickProbe>(b, "A");
                Make<GameManager>(b, "Game2");
            }));
        Load("One");
        // The reference is taken before the second load, because afterwards Instance returns
        // Game2.
        var old = GameManager.Instance!;
        Load("Two");

        Assert.True(old.IsDestroyed);
        var current = GameManager.Instance!;
        Assert.Equal("Game2", current.Object.Name);
        Assert.Equal(1, current.m_TickUpdate.Count);
        Assert.Equal("A", TicksOfOneFrame());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InitRunsExactlyOnceBeforeTheFirstTickWhicheverWayItIsRegistered(bool fromGameManager)
    {
        LoadScene("Level", b =>
        {
            Make<InitProbe>(b, "M").InitFromGameManager = fromGameManager;
            Make<GameManager>(b, "Game");
            Make<TickProbe>(b, "A");
        });
        // Several frames give a repeated Init the chance to show itself.
        Frames(5);

        var manager = Objects.FindByName("M")!.GetComponent<InitProbe>()!;
        Assert.Equal(1, manager.Inits);
        Assert.Equal("init:M", Ticks[0]);
        // With the flag set, the entry remains on the chain after running, so the count is 1. With
        // it clear, M is initialised without the chain and the count is 0.
        Assert.Equal(fromGameManager ? 1 : 0, GameManager.Instance!.m_InitAllBehavior.Count);
    }

    [Fact]
    public void AManagerCreatedAfterTheLevelStartedIsNeverInitialisedByTheChain()
    {
        LevelWithProbes();
        Frames(2);
        // By now the init chain has had its run at level start. Joining later does not trigger
        // another, so code that creates a manager at runtime cannot count on Init being called.
        var late = new SceneObject("Late").AddComponent<InitProbe>();
        Frames(5);

        Assert.Equal(0, late.Inits);
    }

    [Fact]
    public void TheLevelStartSetsTheFrameRateFindsTheControllerAndMutesTheMusic()
    {
        SceneObject? music = null;
        LoadScene("Level", b =>
        {
            var game = Make<GameManager>(b, "Game");
            var player = b.CreateObject("Player");
            player.Tag = "Player";
            game.Player = player.AddComponent<Animator>();
            player.AddComponent<ControllerInputManager>();
            music = b.CreateObject("Music");
            music.Tag = GameManager.MusicTag;
            music.AddComponent<Brackwater.Engine.Audio.AudioSource>();
        });

        var gm = GameManager.Instance!;
        Assert.Equal(60, Time.TargetFrameRate);
        // Only the player's Animator was assigned; the controller is found from the input manager
        // on the same object.
        Assert.Same(Objects.FindByName("Player")!.GetComponent<ControllerInputManager>(), gm.Controller);
        Assert.True(music!.GetComponent<Brackwater.Engine.Audio.AudioSource>()!.Mute);

        // SetControlls passes its argument on to CanControl. Trying false and then true means the
        // starting value cannot satisfy both checks.
        gm.SetControlls(false);
        Assert.False(gm.Controller!.CanControl);
        gm.SetControlls(true);
        Assert.True(gm.Controller.CanControl);
    }

    [Fact]
    public void APlayerWithoutAnInputManagerLeavesTheControllerEmptyAndControlCallsHarmless()
    {
        LoadScene("Level", b =>
        {
            var game = Make<GameManager>(b, "Game");
            // This player has an Animator but no ControllerInputManager, so Controller stays null
            // and SetControlls has to cope with that.
            game.Player = Make<Animator>(b, "Player");
        });

        var gm = GameManager.Instance!;
        Assert.Null(gm.Controller);
        gm.SetControlls(false);
        Assert.Empty(Errors);
    }

    [Fact]
    public void SetPlayerPositionGivesThePlayerTheWorldPlacementOfTheTarget()
    {
        LoadScene("Level", b =>
        {
            var game = Make<GameManager>(b, "Game");
            var holder = b.CreateObject("Holder");
            holder.Transform.LocalPosition = new Vector3(10, 0, 0);
            holder.Transform.LocalRotation = MathX.Euler(0, 90, 0);
            var player = b.CreateObject("Player");
            // Keeping the local placement puts the player under a holder that is both moved and
            // turned, so local and world values differ. Copying the target's position into the
            // player's local position would leave it near x = 10 instead of at x = 1.
            player.Transform.SetParent(holder.Transform, keepWorldPlacement: false);
            game.Player = player.AddComponent<Animator>();
            var spot = b.CreateObject("Spot");
            spot.Transform.LocalPosition = new Vector3(1, 2, 3);
            spot.Transform.LocalRotation = MathX.Euler(0, -45, 0);
        });

        var spot = Objects.FindByName("Spot")!.Transform;
        GameManager.Instance!.SetPlayerPosition(spot);

        var player = Objects.FindByName("Holder/Player")!.Transform;
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), player.Position) < 1e-4f);
        Assert.True(MathX.Angle(spot.Rotation, player.Rotation) < 0.01f);
    }

    [Fact]
    public void TheFixedChainRunsOncePerPhysicsStepAndHoldsAtTimeScaleZero()
    {
        LoadScene("Level", b =>
        {
            Make<GameManager>(b, "Game");
            Make<FixedProbe>(b, "Body");
        });
        var probe = Objects.FindByName("Body")!.GetComponent<FixedProbe>()!;
        // Steps may already have been taken while the scene loaded, so the count is measured from
        // here.
        int before = probe.Steps;
        Frames(60);
        // Sixty frames hold about fifty physics steps. The two rates don't line up frame by frame,
        // so one step either way is allowed.
        Assert.InRange(probe.Steps - before, 49, 51);

        // Frames go on at time scale zero, but no physics step falls due, so the fixed chain must
        // stand still.
        GameManager.Instance!.TimeScale(0f);
        int frozen = probe.Steps;
        Frames(60);
        Assert.Equal(frozen, probe.Steps);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void GoogleAnalyticReportsTheScreenAndLogsTheText()
    {
        LevelWithProbes();
        // One call leaves two separate lines, the analytics report and the plain log text.
        GameManager.Instance!.GoogleAnalytic("Activity2 Activity Start");

        Assert.Contains("analytics: screen Activity2 Activity Start", Lines);
        Assert.Contains("log: Activity2 Activity Start", Lines);
    }
}
