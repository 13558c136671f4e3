/*
 * Checks the costume shop, the outfit switcher, the shipped costume content and the screen that
 * sells a single character. The code-built tests write the stored values first, then call a Build
 * helper that assembles a scene and runs one frame, and only then act on the manager and read back
 * panels, wallet and Prefs. That order matters, because the managers take their starting state
 * from Prefs while the scene starts. The content tests load real scenes instead and follow a
 * costume from the shop to the look used in the levels.
 */
using Brackwater.Engine.Characters;
using Brackwater.Engine.UI;
using Brackwater.Game.Cast;
using Brackwater.Game.Tests.Menus;
using Tarn;

namespace Brackwater.Game.Tests.Customization;

/// <summary>A costume shop built by code: costume 0 given, the rest for sale.</summary>
public class CostumeShopTests : GameTest
{
    private sealed class Shop
    {
        public TemporaryCustomization Manager = null!;
        public SaveManager Wallet = null!;
        public Costume[] Costumes = [];
        public Label Price = null!;
    }

    /// <summary>
    /// The number of prices decides how many costumes exist, and index 0 becomes the default one.
    /// Build(0, 450, 900) gives a free default and two costumes for sale. Prefs the shop should
    /// start from must be set before this call.
    /// </summary>
    private static Shop Build(params int[] prices)
    {
        var shop = new Shop();
        LoadScene("Shop", b =>
        {
            shop.Wallet = Make<SaveManager>(b, "Wallet");
            shop.Wallet.CashSound = null;
            shop.Manager = Make<TemporaryCustomization>(b, "Shop");
            shop.Costumes = new Costume[prices.Length];
            for (int i = 0; i < prices.Length; i++)
            {
                shop.Costumes[i] = Make<Costume>(b, "Costume " + i);
                // The ownership key is the word Costume plus the index, so buying costume 1 is
                // later checked as the stored value "Costume1". It is a different key from
                // PrefKeys.Costume, which holds the index of the worn costume.
                shop.Costumes[i].Pref = "Costume" + i;
                shop.Costumes[i].Price = prices[i];
                shop.Costumes[i].Default = i == 0;
            }

            shop.Manager.Costumes = shop.Costumes;
            shop.Manager.NextButton = Make<Button>(b, "Next");
            shop.Manager.PrevButton = Make<Button>(b, "Previous");
            shop.Manager.SelectButton = Make<Button>(b, "Wear");
            shop.Manager.BuyButton = Make<Button>(b, "Buy");
            shop.Manager.BuyPanel = b.CreateObject("Buy Panel");
            shop.Manager.NoCashPanel = b.CreateObject("No Cash");
            shop.Manager.BuyPanel.SetActive(false);
            shop.Manager.NoCashPanel.SetActive(false);
            shop.Price = Make<Label>(b, "Price");
            shop.Manager.PriceText = shop.Price;
        });
        // One frame lets the new components start, so callers can read balances and buttons as
        // soon as Build returns.
        Frames(1);
        return shop;
    }

    /// <summary>
    /// Reads the button object's own active flag, which a hidden parent would not change. A button
    /// that was not assigned makes the test throw.
    /// </summary>
    private static bool Shown(Button? button) => button!.Object.ActiveSelf;

    [Fact]
    public void TheFirstVisitGivesTwoHundredOnceAndReturningGivesNothingMore()
    {
        var first = Build(0, 300);
        Assert.Equal(200, first.Wallet.Cash);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.FirstTimeInGame));

        // Loading the scene again over the same Prefs stands for a return visit. The balance is
        // then read from the store, where a second gift would show as 400.
        Build(0, 300);

        Assert.Equal(200, Prefs.GetInt(PrefKeys.Cash));
    }

    /// <summary>
    /// With three costumes the first has no Previous and the last has no Next, while a single
    /// costume has neither. Prices play no part, so the array of zeros passed to Build serves just
    /// for its length.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true, false)]
    [InlineData(3, 1, true, true)]
    [InlineData(3, 2, false, true)]
    [InlineData(1, 0, false, false)]
    public void NextAndPreviousShowOnlyWhereThereIsACostumeToGoTo(int count, int at, bool next, bool previous)
    {
        Prefs.SetInt(PrefKeys.Costume, at);
        var shop = Build(new int[count]);

        Assert.Equal(at, shop.Manager.currentLevel);
        Assert.Equal(next, Shown(shop.Manager.NextButton));
        Assert.Equal(previous, Shown(shop.Manager.PrevButton));
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(i == at, shop.Costumes[i].Object.ActiveSelf);
        }
    }

    [Fact]
    public void ALockedCostumeShowsItsPriceAndBuyingWithEnoughCashPaysButWearingStillNeedsTheWearButton()
    {
        // Marking the first visit as done keeps the 200 gift away, so the balance is exactly the
        // 450 that costume 1 costs.
        Prefs.SetInt(PrefKeys.FirstTimeInGame, 1);
        Prefs.SetInt(PrefKeys.Cash, 450);
        var shop = Build(0, 450, 900);

        Assert.True(Shown(shop.Manager.SelectButton));
        Assert.False(Shown(shop.Manager.BuyButton));
        shop.Manager.NextLevel();
        Assert.Equal(1, shop.Manager.currentLevel);
        Assert.False(shop.Costumes[0].Object.ActiveSelf);
        Assert.True(shop.Costumes[1].Object.ActiveSelf);
        Assert.True(Shown(shop.Manager.BuyButton));
        Assert.False(Shown(shop.Manager.SelectButton));
        Assert.Equal("$ 450", shop.Price.Text);

        shop.Manager.Buy();
        Assert.True(shop.Manager.BuyPanel!.ActiveSelf);
        // The second confirm must change nothing: 450 - 450 leaves 0, and the purchase stays
        // stored as 1.
        shop.Manager.ConfirmBuy();
        shop.Manager.ConfirmBuy();

        Assert.Equal(0, shop.Wallet.Cash);
        Assert.Equal(1, Prefs.GetInt("Costume1"));
        Assert.True(Shown(shop.Manager.SelectButton));
        // Buying records ownership but leaves the worn index at 0. SetCostume is the step that
        // moves it to 1.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Costume));
        shop.Manager.SetCostume();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Costume));

        // Costume 2 costs 900 and the wallet is now empty, so Buy opens the no-cash panel, and
        // neither the balance nor the ownership key changes.
        shop.Manager.NextLevel();
        shop.Manager.Buy();
        Assert.True(shop.Manager.NoCashPanel!.ActiveSelf);
        Assert.Equal(0, shop.Wallet.Cash);
        Assert.Equal(0, Prefs.GetInt("Costume2"));
    }

    [Fact]
    public void TheDefaultCostumeCountsAsOwnedOnTheVeryFirstVisit()
    {
        var shop = Build(0, 100);
        Assert.True(Shown(shop.Manager.SelectButton));
        Assert.Equal(1, Prefs.GetInt("Costume0"));
    }

    [Fact]
    public void AStoredCostumeTheShopDoesNotHaveOpensTheFirstWithOneWarning()
    {
        // Index 7 lies outside a shop of two costumes. The manager falls back to index 0 and must
        // log one warning naming the stored number, instead of failing on the lookup.
        Prefs.SetInt(PrefKeys.Costume, 7);
        var shop = Build(0, 100);

        Assert.Equal(0, shop.Manager.currentLevel);
        Assert.Single(Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("costume 7", StringComparison.Ordinal));
    }

    [Fact]
    public void ClothesChangeShowsOnlyTheChosenOutfitsObjects()
    {
        var parts = new SceneObject[4];
        ClothesManager? manager = null;
        LoadScene("Clothes", b =>
        {
            for (int i = 0; i < parts.Length; i++)
            {
                parts[i] = b.CreateObject("Part " + i);
            }

            manager = Make<ClothesManager>(b, "Nell");
            manager.Outfits = [new Outfit { Clothes = [parts[0], parts[1]] }, new Outfit { Clothes = [parts[2], parts[3]] }];
        });

        manager!.ChangeClothes(1);
        Assert.Equal([false, false, true, true], parts.Select(p => p.ActiveSelf));
        manager.ChangeClothes(0);
        Assert.Equal([true, true, false, false], parts.Select(p => p.ActiveSelf));
        // Index 5 is past the two outfits. It must not throw, and since no outfit matches, the
        // four parts end up hidden.
        manager.ChangeClothes(5);
        Assert.All(parts, p => Assert.False(p.ActiveSelf));
    }
}

/// <summary>The shipped costume shop and the costumes in the levels.</summary>
public class CostumeContentTests : MenuContentTest
{
    [Fact]
    public void TheShippedShopSellsWholeLooksOverHerWardrobeAndTheChosenOneIsWornInTheLevels()
    {
        var stock = CostumeCatalogue.Load(ContentDir);
        Assert.True(stock.Count >= 4);
        Assert.True(stock[0].Default);
        Assert.Empty(stock[0].Wears);
        Assert.All(stock.Skip(1), c => Assert.True(c.Price > 0 && c.Wears.Length > 0, c.Pref));
        // ApplyPiece returns false for a piece it does not know. Each piece is tried on a fresh
        // heroine so that earlier pieces cannot affect the result, and its name is the failure
        // message.
        Assert.All(stock.SelectMany(c => c.Wears), piece => Assert.True(ItemLook.ApplyPiece(CharacterLooks.Heroine(), piece, null), piece));

        Load("CostumeShop");
        Frames(2);
        var shop = Find<TemporaryCustomization>();
        Assert.Equal(stock.Count, shop.Costumes.Length);
        Assert.Equal(200, Find<SaveManager>().Cash);
        Assert.Equal(stock[0].Title, ButtonNamed("Next").Transform.Parent!.Find("Name")!.Object.GetComponent<Label>()!.Text);

        var sailor = stock.ToList().FindIndex(c => c.Pref == "CostumeSailor");
        // Ownership is written straight to the store, because the first-visit gift of 200 is the
        // only cash at hand. It has to be there before the clicks below bring the costume up, or
        // Wear could not be used.
        Prefs.SetInt("CostumeSailor", 1);
        // The shop opens on index 0, so the index of the sailor costume is also the number of Next
        // clicks needed to reach it.
        for (int i = 0; i < sailor; i++)
        {
            ButtonNamed("Next").Click();
        }

        Frames(2);
        Assert.Equal((TopStyle.Shirt, BottomStyle.Trousers), (Find<ItemDresser>().Worn!.Top, Find<ItemDresser>().Worn!.Bottom));
        // Accessories is a set of flags, so the cap is picked out with a mask here. The look for
        // the levels is compared as a whole further down, which also rules out any other
        // accessory.
        Assert.True((Find<ItemDresser>().Worn!.Accessories & Accessory.Cap) != 0);
        ButtonNamed("Wear").Click();
        Assert.Equal(sailor, Prefs.GetInt(PrefKeys.Costume));

        // The look is asked for by name without loading a level, which shows that the stored index
        // alone is enough to dress her.
        var inLevels = CharacterLooks.ByName("Heroine")!;
        Assert.Equal((TopStyle.Shirt, BottomStyle.Trousers), (inLevels.Top, inLevels.Bottom));
        Assert.Equal(Accessory.Cap, inLevels.Accessories);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level4")]
    [InlineData("Level5")]
    public void EveryLevelsHeroineShowsTheCostumeOfTheStoredIndex(string level)
    {
        // Index 2 is stored before the level loads. Of the first three costume objects just the
        // third may then be active, and the level must hold as many costumes as the catalogue
        // lists.
        Prefs.SetInt(PrefKeys.Costume, 2);
        SceneManager.LoadScene(level);
        Frames(3);

        var costume = Find<CharacterCostume>();
        Assert.Equal(2, costume.Shown);
        Assert.Equal(CostumeCatalogue.Load(ContentDir).Count, costume.Costumes.Length);
        Assert.Equal([false, false, true], costume.Costumes.Take(3).Select(c => c.ActiveSelf));
    }
}

public class BuyCharacterTests : GameTest
{
    private sealed class Stage
    {
        public BuyCharacter Seller = null!;
        public SaveManager Wallet = null!;
        public EventProbe Bought = null!;
    }

    /// <summary>
    /// Builds a seller with a price of 1000 and runs one frame so that it reads its stored state.
    /// As in the costume shop, Prefs must be set first.
    /// </summary>
    private static Stage Build()
    {
        var stage = new Stage();
        LoadScene("Characters", b =>
        {
            stage.Wallet = Make<SaveManager>(b, "Wallet");
            stage.Wallet.CashSound = null;
            stage.Seller = Make<BuyCharacter>(b, "Seller");
            stage.Seller.Price = 1000;
            stage.Seller.BuyTrigger = Make<Brackwater.Engine.Physics.BoxCollider>(b, "Buy Area");
            stage.Seller.SelectTrigger = Make<Brackwater.Engine.Physics.BoxCollider>(b, "Select Area");
            stage.Seller.CharacterLock = Make<Image>(b, "Lock");
            stage.Seller.PriceText = b.CreateObject("Price");
            stage.Seller.BuyPanel = b.CreateObject("Buy Panel");
            stage.Seller.NotEnoughCash = b.CreateObject("No Cash");
            stage.Seller.NotEnoughCash.SetActive(false);
            stage.Bought = Make<EventProbe>(b, "Probe");
            stage.Seller.Events = Make<OnMouseDownEvents>(b, "Events");
            // The probe is hooked to the click events so that a test can count how often a
            // purchase fires them.
            stage.Seller.Events.OnClick = CallOf(stage.Bought, nameof(EventProbe.Hit));
        });
        Frames(1);
        return stage;
    }

    /// <summary>
    /// Lock, buy area and price show together while the character is for sale. The select area
    /// works the other way round, and it is its Enabled flag that is checked, not whether its
    /// object is active.
    /// </summary>
    private static void AssertOnSale(Stage s, bool onSale)
    {
        Assert.Equal(onSale, s.Seller.CharacterLock!.Object.ActiveSelf);
        Assert.Equal(onSale, s.Seller.BuyTrigger!.Object.ActiveSelf);
        Assert.Equal(onSale, s.Seller.PriceText!.ActiveSelf);
        Assert.Equal(!onSale, s.Seller.SelectTrigger!.Enabled);
    }

    [Fact]
    public void BuyingWithExactlyEnoughCashLeavesNoneAndTurnsTheTapIntoAChoice()
    {
        // The balance equals the price of 1000, the lowest amount that may buy. The next test uses
        // 999, one short, to hold the other side of the limit.
        Prefs.SetInt(PrefKeys.Cash, 1000);
        var s = Build();
        AssertOnSale(s, true);

        s.Seller.Buy();

        Assert.Equal(0, s.Wallet.Cash);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Zozav));
        Assert.Equal(1, s.Bought.Hits);
        AssertOnSale(s, false);
    }

    [Fact]
    public void TooLittleCashSwapsTheOfferForTheNotEnoughCashCardAndChargesNothing()
    {
        Prefs.SetInt(PrefKeys.Cash, 999);
        var s = Build();

        s.Seller.Buy();

        Assert.Equal(999, s.Wallet.Cash);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Zozav));
        Assert.False(s.Seller.BuyPanel!.ActiveSelf);
        Assert.True(s.Seller.NotEnoughCash!.ActiveSelf);
        // A refused purchase must not fire the click events either, or whatever hangs on them
        // would run without payment.
        Assert.Equal(0, s.Bought.Hits);
        AssertOnSale(s, true);
    }

    [Fact]
    public void ABoughtCharacterStaysBoughtOnTheNextVisit()
    {
        // The stored purchase is the only thing set, so the seller must open in its sold state
        // without Buy being called.
        Prefs.SetInt(PrefKeys.Zozav, 1);
        AssertOnSale(Build(), false);
    }
}
