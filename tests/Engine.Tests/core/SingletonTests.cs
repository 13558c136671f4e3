/*
 * Checks the single shared Slot that Singleton keeps for a component type, and the two ways to
 * claim it. Manager and Keeper claim from OnCreated, which runs within AddComponent, so the slot
 * is settled as soon as that returns.
 */
using Brackwater.Engine;

namespace Brackwater.Engine.Tests.Core;

public class SingletonTests : EngineTest
{
    private sealed class Manager : Component
    {
        protected override void OnCreated() => Singleton<Manager>.Claim(this);
    }

    private sealed class Keeper : Component
    {
        protected override void OnCreated() => Singleton<Keeper>.ClaimPersistent(this);
    }

    [Fact]
    public void FirstCreatedClaimsAndADestroyedHolderCountsAsEmpty()
    {
        var first = new SceneObject("M1").AddComponent<Manager>();
        var second = new SceneObject("M2").AddComponent<Manager>();
        Assert.Same(first, Singleton<Manager>.Slot);
        Objects.Destroy(first.Object);
        Assert.False(Singleton<Manager>.Slot.IsAlive());
        // Second lost its claim when it was created, so Find has to search the live objects; it
        // also stores the result, which is why third cannot take the slot.
        Assert.Same(second, Singleton<Manager>.Find());
        var third = new SceneObject("M3").AddComponent<Manager>();
        Assert.Same(second, Singleton<Manager>.Slot);
        Assert.True(third.IsAlive());
    }

    [Fact]
    public void PersistentClaimSurvivesLoadsAndDestroysLaterDuplicates()
    {
        SceneManager.AddSource(new CodeSceneSource().Add("Menu", b => b.CreateObject("Catalogue").AddComponent<Keeper>()));
        SceneManager.LoadScene("Menu");
        Frames(1);
        var original = Singleton<Keeper>.Slot!;
        // Builds a second Catalogue, whose Keeper finds the slot taken and is destroyed. A plain
        // Claim leaves the loser alive, as third shows above.
        SceneManager.LoadScene("Menu");
        Frames(1);
        Assert.Same(original, Singleton<Keeper>.Slot);
        Assert.True(original.IsAlive());
        Assert.Single(Objects.FindAll<Keeper>());
    }

    [Fact]
    public void LazyFindSearchesLoadedScenesOnlyWhenEmpty()
    {
        Assert.Null(Singleton<Manager>.Find());
        var obj = new SceneObject("Plain");
        var m = obj.AddComponent<Manager>();
        // Adding the component has already claimed the slot, so it is emptied by hand to make Find
        // search.
        Singleton<Manager>.Set(null);
        Assert.Null(Singleton<Manager>.Slot);
        Assert.Same(m, Singleton<Manager>.Find());
        Assert.Same(m, Singleton<Manager>.Slot);
    }
}
