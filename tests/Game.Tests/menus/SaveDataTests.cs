/*
 * Tests two stores of player progress: the record that DataManager keeps in a file and the cash
 * balance that SaveManager keeps in Prefs. DataManagerTests points the data path at its own
 * temporary folder and starts a manager inside a scene. Restart resets the runtime but keeps that
 * folder, so whatever is still there afterwards came from the file. SaveManagerTests builds a
 * manager with labels and checks that the stored balance and the shown text agree.
 */
using Brackwater.Engine.IO;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Menus;

public class DataManagerTests : GameTest, IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bw-data-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Set before a manager starts, since the save path lies under it. Only the path is stored
    /// here; the folder is not created.
    /// </summary>
    public DataManagerTests() => AppPaths.PersistentData = _dir;

    /// <summary>
    /// The manager is made inside the builder callback, so the result is valid only because
    /// LoadScene has run the callback by the time it returns.
    /// </summary>
    private static DataManager Start(string scene = "Menu")
    {
        DataManager? made = null;
        LoadScene(scene, b => made = Make<DataManager>(b, "Data"));
        return made!;
    }

    /// <summary>A new run: a fresh world over the same data folder.</summary>
    private void Restart()
    {
        Runtime.Reset();
        Lines.Clear();
        Log.Capture();
        // Set again after the reset, so that the new run reads what the earlier one wrote.
        AppPaths.PersistentData = _dir;
    }

    [Fact]
    public void FirstRunWritesTheDefaultRecordAndTheSecondReadsItBack()
    {
        var first = Start();
        Assert.Contains("log: Default", Lines);
        Assert.True(SaveLoadData.FileCheck());
        first.SetCoins(25, null);
        // This goes straight into the record in memory, so it needs the Save below. SetCoins
        // writes the file itself.
        first.Data!.CurrentLevel = 4;
        first.Save();

        Restart();
        var lines = Log.Capture();
        var second = Start();
        Assert.Contains("log: Load From file", lines);
        Assert.DoesNotContain("log: Default", lines);
        Assert.Equal(25, second.GetCoins());
        Assert.Equal(4, second.Data!.CurrentLevel);
        Assert.Equal("Level1", second.Data.m_EpisodeData![0]!.m_LevelData![0]!.LevelSceneName);
        // The default record opens only the first level: index 0 is unlocked and index 1 is not.
        Assert.True(second.LevelIsUnlock(0, 0));
        Assert.False(second.LevelIsUnlock(0, 1));
    }

    [Fact]
    public void ALaterManagerRemovesItselfAndTheFirstKeepsItsRecord()
    {
        var first = Start();
        first.SetCoins(7, null);
        var data = first.Data;
        LoadScene("Later", b => Make<DataManager>(b, "Data Again"));
        Frames(1);
        Assert.Null(Objects.FindByName("Data Again"));
        Assert.Same(first, DataManager.Instance);
        // The same object, not just equal values: the second manager must not make the first
        // reload its record.
        Assert.Same(data, first.Data);
    }

    /// <summary>
    /// The balance may go below zero: 3 with -5 added gives -2. SaveManager.AddCash, by contrast,
    /// stops at 0.
    /// </summary>
    [Theory]
    [InlineData(3, -5, -2)]
    [InlineData(0, 10, 10)]
    [InlineData(100, -100, 0)]
    public void SetCoinsAddsWritesShowsAndReadsBack(int start, int delta, int expected)
    {
        var manager = Start();
        manager.SetCoins(start, null);
        var before = manager.Data;
        var label = new SceneObject("Coins").AddComponent<Label>();
        manager.SetCoins(delta, label);
        Assert.Equal(expected, manager.GetCoins());
        Assert.Equal("X" + expected, label.Text);
        // SetCoins leaves a new record object in Data. A reference taken before the call is stale,
        // so read Data again afterwards.
        Assert.NotSame(before, manager.Data);
        Assert.Equal(expected, SaveLoadData.LoadData()!.m_PlayerData!.PlayerCoins);
    }

    [Fact]
    public void AnUnlockThatIsNeverSavedIsLostOnRestart()
    {
        var manager = Start();
        // Changes the record in memory only; without a Save the restart reads the old state.
        manager.UnlockNextLevel();
        Assert.True(manager.LevelIsUnlock(0, 1));
        Restart();
        Assert.False(Start().LevelIsUnlock(0, 1));
    }

    [Fact]
    public void UnlockingTheNextLevelAtTheLastLevelChangesNothing()
    {
        var manager = Start();
        manager.Data!.CurrentLevel = 9;
        manager.UnlockNextLevel();
        // The one unlocked level is the first, open by default.
        Assert.Equal(1, manager.Data.m_EpisodeData![0]!.m_LevelData!.Count(l => l!.Unlock));
        Assert.Empty(Errors);
    }

    [Fact]
    public void UnlockAllLevelsAndWeaponsAreStored()
    {
        var manager = Start();
        manager.UnlockAllLevels(0);
        manager.UnlockAllWeapons();
        // Read back from the file with no call to Save, so both unlock methods must store their
        // changes themselves.
        var stored = SaveLoadData.LoadData()!;
        Assert.All(stored.m_EpisodeData![0]!.m_LevelData!, l => Assert.True(l!.Unlock));
        Assert.All(stored.m_WeaponData!.m_Weapons!, c => Assert.All(c!.Weapon!, w => Assert.True(w!.unlock)));
        Assert.Equal("Level1", manager.CurrentLevelScene());
    }

    [Fact]
    public void AnUnreadableFileIsKeptAsideAndTheRunStartsFromADefaultRecord()
    {
        Directory.CreateDirectory(_dir);
        // Three bytes that cannot be read as a record. The folder has to be created first, because
        // nothing has been saved yet.
        File.WriteAllBytes(SaveLoadData.FilePath, [9, 9, 9]);
        var manager = Start();
        Assert.NotNull(manager.Data);
        Assert.Equal(0, manager.GetCoins());
        Assert.Contains(Lines, l => l.StartsWith("warning: the save file could not be read", StringComparison.Ordinal));
        Assert.Contains("log: Default", Lines);
        // The bad file is kept under a new name in the same folder, exactly once. LoadData then
        // succeeds because a default record has taken its place.
        Assert.Single(Directory.GetFiles(_dir, SaveLoadData.FileName + ".corrupt-*"));
        Assert.NotNull(SaveLoadData.LoadData());
    }

    [Fact]
    public void IndexesOutsideTheRecordAreReportedNotThrown()
    {
        var manager = Start();
        Assert.False(manager.LevelIsUnlock(3, 0));
        Assert.False(manager.LevelIsUnlock(0, 42));
        manager.UnlockAllLevels(-1);
        // One error for each bad call: episode 3, level 42 and episode -1.
        Assert.Equal(3, Errors.Count());
    }

    /// <summary>
    /// Clears the static StepHook so it cannot reach another test, then lets the base class finish
    /// before the folder goes. The folder is missing if nothing was ever written, hence the check.
    /// </summary>
    void IDisposable.Dispose()
    {
        GC.SuppressFinalize(this);
        SafeFile.StepHook = null;
        base.Dispose();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }
}

public class SaveManagerTests : GameTest
{
    /// <summary>
    /// Hands over the labels while the scene is being built, so the manager has them from its
    /// start. A test that needs an opening balance sets the Cash preference before calling this.
    /// </summary>
    private static (SaveManager Manager, Label[] Labels) Wallet(int labels = 2)
    {
        SaveManager? made = null;
        var texts = new Label[labels];
        LoadScene("Shop", b =>
        {
            for (int i = 0; i < labels; i++)
            {
                texts[i] = b.CreateObject("Cash " + i).AddComponent<Label>();
            }

            made = Make<SaveManager>(b, "Wallet");
            made.Cashtxt = texts;
        });
        return (made!, texts);
    }

    [Fact]
    public void WithNoCashKeyTheBalanceIsZeroOnEveryLabel()
    {
        var (manager, labels) = Wallet();
        Assert.Equal(0, manager.Cash);
        Assert.All(labels, l => Assert.Equal("$0", l.Text));
    }

    /// <summary>
    /// A balance equal to the cost is enough: 100 covers 100, 99 does not.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(99, 100, false)]
    [InlineData(250, 0, true)]
    [InlineData(0, 1, false)]
    public void HaveCashAllowsABalanceEqualToTheCost(int balance, int cost, bool enough)
    {
        Prefs.SetInt(PrefKeys.Cash, balance);
        Assert.Equal(enough, Wallet().Manager.HaveCash(cost));
    }

    /// <summary>
    /// The sum is held between 0 and int.MaxValue. 50 - 200 gives 0, and adding 100 to a balance 5
    /// below the maximum gives the maximum instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(100, -40, 60)]
    [InlineData(0, 200, 200)]
    [InlineData(250, 0, 250)]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(50, -200, 0)]
    [InlineData(0, int.MinValue, 0)]
    public void AddCashChangesTheBalanceAndEveryLabel(int balance, int amount, int expected)
    {
        Prefs.SetInt(PrefKeys.Cash, balance);
        var (manager, labels) = Wallet(3);
        manager.AddCash(amount);
        Assert.Equal(expected, Prefs.GetInt(PrefKeys.Cash));
        Assert.All(labels, l => Assert.Equal("$" + expected, l.Text));
    }

    [Fact]
    public void WritingCashAddsToTheBalance()
    {
        Prefs.SetInt(PrefKeys.Cash, 30);
        var manager = Wallet().Manager;
        // The setter adds instead of replacing: 30 stored and 20 written reads back as 50.
        manager.Cash = 20;
        Assert.Equal(50, manager.Cash);
    }

    [Fact]
    public void ASecondManagerNeitherReplacesTheFirstNorIsDestroyed()
    {
        var (first, _) = Wallet();
        var second = new SceneObject("Second Wallet").AddComponent<SaveManager>();
        Assert.Same(first, SaveManager.Instance);
        // Unlike a later DataManager, a second SaveManager stays alive; it just does not become
        // Instance.
        Assert.False(second.IsDestroyed);
    }
}
