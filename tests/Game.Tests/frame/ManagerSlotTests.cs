/*
 * Runs one set of generic checks over many manager types. Each theory hands a Type to Run, which
 * finds the named private check by reflection, closes it over that type and invokes it. The checks
 * load scenes with named copies and compare them with Singleton<T>.Slot or with the game manager's
 * chains. A type added to a data list must meet the constraints of the check that list feeds. The
 * data folder is redirected in the constructor and deleted again in Dispose.
 */
using System.Reflection;
using Tarn;

namespace Brackwater.Game.Tests.Frame;

/// <summary>
/// The slot, init and tick rules every framework manager of the game follows, checked on the
/// game's own managers: which one holds the slot when two exist, what a later copy of a manager
/// that lives across scenes does, and what each registers with the scene's game manager.
/// </summary>
public class ManagerSlotTests : GameTest, IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each gets a folder of its own and saved files
    /// cannot leak between cases.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bw-slots-" + Guid.NewGuid().ToString("N"));

    // Managers that touch the data folder (the save file, the preferences) keep to this test's own.
    public ManagerSlotTests() => AppPaths.PersistentData = _dir;

    /// <summary>
    /// Types listed here must be destroyed with their scene, because the check expects First to be
    /// gone once the second scene has loaded.
    /// </summary>
    public static TheoryData<Type> SceneManagers() =>
    [
        typeof(GameManager), typeof(UIManager), typeof(CameraManager), typeof(DialogueManager), typeof(Fading),
        typeof(TimelineManager), typeof(ActivityManager), typeof(InstanceManager), typeof(EnvironmentSceneLoadManager),
        typeof(PathManager), typeof(HudNavigationSystem), typeof(SaveManager), typeof(DanceCameraManager), typeof(ScrollSnapRect),
    ];

    /// <summary>
    /// These behave the opposite way: the first instance survives the scene change and a newcomer
    /// gives way to it.
    /// </summary>
    public static TheoryData<Type> ManagersThatLiveAcrossScenes() =>
        [typeof(SceneDataHandler), typeof(GraphicsSettingsManager), typeof(DataManager), typeof(MenuMusic)];

    /// <summary>
    /// Five types with the flag on and off make ten cases. Each type has to derive from
    /// InitChainManager of itself.
    /// </summary>
    public static TheoryData<Type, bool> InitChainManagers()
    {
        var cases = new TheoryData<Type, bool>();
        foreach (var kind in new[] { typeof(UIManager), typeof(CameraManager), typeof(DialogueManager), typeof(Fading), typeof(TimelineManager) })
        {
            cases.Add(kind, true);
            cases.Add(kind, false);
        }

        return cases;
    }

    public static TheoryData<Type> TickingManagers() => [typeof(UIManager), typeof(CameraManager)];

    [Theory]
    [MemberData(nameof(SceneManagers))]
    public void TheFirstOfTwoInASceneHoldsTheSlotAndTheNextScenesOneTakesItOver(Type kind) => Run(nameof(FirstOfTwoHoldsTheSlot), kind);

    [Theory]
    [MemberData(nameof(ManagersThatLiveAcrossScenes))]
    public void ALaterCopyOfAManagerThatLivesAcrossScenesDestroysItselfAndTheFirstStays(Type kind) => Run(nameof(LaterCopyGivesWay), kind);

    [Theory]
    [MemberData(nameof(InitChainManagers))]
    public void EveryManagerOnTheInitChainJoinsItWhenItsFlagIsSetEvenWithoutTheSlot(Type kind, bool fromGameManager) =>
        Run(nameof(BothJoinTheInitChain), kind, fromGameManager);

    [Theory]
    [MemberData(nameof(TickingManagers))]
    public void ATickingManagerIsOnTheTickChainOnceWhileEnabledAndOffItWhileDisabled(Type kind) => Run(nameof(TicksWhileEnabled), kind);

    private static void FirstOfTwoHoldsTheSlot<T>()
        where T : Component, new()
    {
        SceneManager.AddSource(new CodeSceneSource()
            .Add("One", b =>
            {
                Make<T>(b, "First");
                Make<T>(b, "Second");
            })
            .Add("Two", b => Make<T>(b, "Third")));
        Load("One");
        var first = Named<T>("First");
        var second = Named<T>("Second");
        Assert.Same(first, Singleton<T>.Slot);
        // The spare copy is left alive; it just doesn't hold the slot.
        Assert.False(second.IsDestroyed);

        Load("Two");
        Assert.True(first.IsDestroyed);
        Assert.Same(Named<T>("Third"), Singleton<T>.Slot);
    }

    private static void LaterCopyGivesWay<T>()
        where T : Component, new()
    {
        SceneManager.AddSource(new CodeSceneSource()
            .Add("One", b => Make<T>(b, "Kept"))
            .Add("Two", b => Make<T>(b, "Copy")));
        Load("One");
        var kept = Named<T>("Kept");
        Load("Two");
        // A frame passes before the search, so that the copy's removal has taken effect when the
        // instances are counted.
        Frames(1);

        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, Singleton<T>.Slot);
        Assert.Same(kept, Assert.Single(Objects.FindAll<T>()));
    }

    private static void BothJoinTheInitChain<T>(bool fromGameManager)
        where T : InitChainManager<T>, new()
    {
        LoadScene("Level", b =>
        {
            Make<GameManager>(b, "Game");
            Make<T>(b, "First").InitFromGameManager = fromGameManager;
            Make<T>(b, "Second").InitFromGameManager = fromGameManager;
        });

        Assert.Same(Named<T>("First"), Singleton<T>.Slot);
        // The count of 2 shows that joining depends on the flag and not on the slot, which Second
        // doesn't hold.
        Assert.Equal(fromGameManager ? 2 : 0, GameManager.Instance!.m_InitAllBehavior.Count);
    }

    private static void TicksWhileEnabled<T>()
        where T : TickingManager<T>, new()
    {
        LoadScene("Level", b =>
        {
            Make<GameManager>(b, "Game");
            Make<T>(b, "Manager");
        });
        var manager = Named<T>("Manager");
        var chain = GameManager.Instance!.m_TickUpdate;
        Assert.Equal(1, chain.Count);

        manager.Enabled = false;
        Assert.True(chain.IsEmpty);
        // The second assignment changes nothing and must not add another entry; the count would
        // otherwise reach 2.
        manager.Enabled = true;
        manager.Enabled = true;
        Assert.Equal(1, chain.Count);
    }

    private static T Named<T>(string name)
        where T : Component => Objects.FindByName(name)!.GetComponent<T>()!;

    /// <summary>
    /// GetMethod needs both binding flags to find a private static check, and MakeGenericMethod
    /// throws if the type breaks the check's constraints.
    /// </summary>
    private static void Run(string check, Type kind, params object[] arguments)
    {
        var method = typeof(ManagerSlotTests).GetMethod(check, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(kind);
        try
        {
            method.Invoke(null, arguments);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Invoke wraps a failing assertion in a TargetInvocationException. Rethrowing the
            // inner one this way keeps its stack trace, so the test report shows the assertion
            // that failed.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }

    /// <summary>
    /// Implementing the interface again makes a Dispose call through IDisposable land here, so the
    /// base teardown has to be called by hand. It runs before the deletion, so nothing it writes
    /// can bring the folder back.
    /// </summary>
    void IDisposable.Dispose()
    {
        GC.SuppressFinalize(this);
        base.Dispose();
        // Many managers never write anything, and deleting a folder that doesn't exist would
        // throw.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }
}
