/*
 * Tests the character screen, where items are previewed, bought and worn by category, against a
 * scene assembled in code. WardrobeFixture.Build wires a manager to items, buttons, panels and
 * cameras and runs one step, so the first-start handling of default items is already done when it
 * returns. A test therefore stores its Prefs before Build, then opens a category, chooses an item,
 * and buys or selects it, in that order. Results are read from the item flags, the active state of
 * scene objects, the wallet, the stored keys and the log lines.
 */
using Brackwater.Engine.Cameras;
using Brackwater.Engine.UI;

namespace Brackwater.Game.Tests.Customization;

/// <summary>A character screen built by code: two items per category, the first of each given on the first start.</summary>
internal sealed class WardrobeFixture
{
    public CustomizationManager Manager = null!;
    public SaveManager Wallet = null!;
    public Dictionary<string, Item> Items = new();
    public Dictionary<string, Button> Buttons = new();
    public SceneObject BuyButton = null!;
    public SceneObject SelectButton = null!;
    public SceneObject BuyPanel = null!;
    public SceneObject NoCashPanel = null!;
    public Label Price = null!;
    public SceneObject Model = null!;
    public VirtualCamera[] Cameras = [];
    public VirtualCamera Cheer = null!;

    /// <summary>
    /// Two items per category, the default one first. The tests rely on these prices, for example
    /// 300 for HairB, which turns 1000 into 700.
    /// </summary>
    public static readonly (string Pref, ItemType Type, int Price, bool Default)[] Stock =
    [
        ("HairA", ItemType.Hair, 0, true), ("HairB", ItemType.Hair, 300, false),
        ("EyesA", ItemType.Eyes, 0, true), ("EyesB", ItemType.Eyes, 200, false),
        ("ClothesA", ItemType.Clothes, 0, true), ("ClothesB", ItemType.Clothes, 500, false),
        ("OutfitA", ItemType.Outfit, 0, true), ("OutfitB", ItemType.Outfit, 800, false),
    ];

    public Item this[string pref] => Items[pref];

    /// <summary>
    /// Uses Stock unless the caller passes its own list. The scene is built inside a callback that
    /// runs during loading, so the fixture's fields are filled once the step after LoadScene has
    /// run.
    /// </summary>
    public static WardrobeFixture Build(GameTest test, (string Pref, ItemType Type, int Price, bool Default)[]? stock = null)
    {
        _ = test;
        var f = new WardrobeFixture();
        SceneManager.AddSource(new CodeSceneSource().Add("Wardrobe", b =>
        {
            f.Wallet = b.CreateObject("Wallet").AddComponent<SaveManager>();
            f.Wallet.CashSound = null;
            var screen = b.CreateObject("Screen");
            f.Manager = screen.AddComponent<CustomizationManager>();
            f.Model = b.CreateObject("Model");
            f.Manager.Player = f.Model.AddComponent<Brackwater.Engine.Animation.Animator>();
            var ui = b.CreateObject("UI");
            // The interface starts hidden so that a test can see the manager itself show it once
            // the entrance is over.
            ui.SetActive(false);
            f.Manager.UI = ui;
            // There is one slot per item category, and the numeric value of ItemType is the index
            // into lists, layouts and tabs. Hair is 0, Eyes 1, Clothes 2 and Outfit 3, and the
            // assignments to the manager below must keep that order.
            var lists = new Transform[4];
            var layouts = new SceneObject[4];
            var tabs = new Button[4];
            for (int i = 0; i < 4; i++)
            {
                layouts[i] = b.CreateObject("Layout " + i);
                layouts[i].SetActive(false);
                lists[i] = b.CreateObject("List " + i).Transform;
                lists[i].SetParent(layouts[i].Transform, false);
                tabs[i] = b.CreateObject("Tab " + i).AddComponent<Button>();
                tabs[i].Object.AddComponent<Image>();
            }

            f.Manager.Layouts = layouts;
            f.Manager.LayoutSelectButtons = tabs;
            (f.Manager.HairContent, f.Manager.EyesContent, f.Manager.ClothesContent, f.Manager.OutfitsContent) = (lists[0], lists[1], lists[2], lists[3]);
            var byType = new List<Item>[4] { new(), new(), new(), new() };
            foreach (var (pref, type, price, isDefault) in stock ?? Stock)
            {
                var item = b.CreateObject("Item " + pref).AddComponent<Item>();
                item.Pref = pref;
                item.Type = type;
                item.price = price;
                item.DefaultItem = isDefault;
                f.Items[pref] = item;
                // Items and their buttons are added in the same pass, so the nth item of a
                // category belongs to the nth button in its list. Breaking that order would put
                // the highlight on the wrong button.
                byType[(int)type].Add(item);
                var button = b.CreateObject("Button " + pref).AddComponent<Button>();
                button.Object.Transform.SetParent(lists[(int)type], false);
                // ItemButton ties the button to its item. The click calls SelectItem on the
                // manager by method name, which is the route Choose takes.
                button.Object.AddComponent<ItemButton>().item = item;
                button.OnClick.AddCall(f.Manager, nameof(CustomizationManager.SelectItem));
                f.Buttons[pref] = button;
            }

            (f.Manager.Hair, f.Manager.Eyes, f.Manager.Clothes, f.Manager.Outfits) = ([.. byType[0]], [.. byType[1]], [.. byType[2]], [.. byType[3]]);
            f.BuyButton = b.CreateObject("Buy");
            f.SelectButton = b.CreateObject("Select");
            f.BuyPanel = b.CreateObject("Buy Panel");
            f.NoCashPanel = b.CreateObject("No Cash Panel");
            foreach (var o in new[] { f.BuyButton, f.SelectButton, f.BuyPanel, f.NoCashPanel })
            {
                o.SetActive(false);
            }

            (f.Manager.BuyButton, f.Manager.SelectButton, f.Manager.BuyPanel, f.Manager.NoCashPanel) = (f.BuyButton, f.SelectButton, f.BuyPanel, f.NoCashPanel);
            f.Price = b.CreateObject("Price").AddComponent<Label>();
            f.Manager.PriceText = f.Price;
            f.Manager.SelectionImage = b.CreateObject("Selection").AddComponent<Image>();
            f.Manager.SelectionImage.Object.AddComponent<RectTransform>();
            f.Manager.PlayButton = b.CreateObject("Play");
            f.Manager.BackSceneButton = b.CreateObject("Back Scene");
            f.Manager.BackLayoutButton = b.CreateObject("Back Layout");
            // These cameras are switched by category. Index 2 is also the one that is active again
            // after a category is closed.
            f.Cameras = new VirtualCamera[4];
            for (int i = 0; i < 4; i++)
            {
                f.Cameras[i] = b.CreateObject("Camera " + i).AddComponent<VirtualCamera>();
            }

            f.Manager.Vcams = f.Cameras;
            f.Cheer = b.CreateObject("Cheer Camera").AddComponent<VirtualCamera>();
            // The cheer camera starts off, so finding it active later proves that StartGameplay
            // switched it on.
            f.Cheer.Object.SetActive(false);
            f.Manager.StartGameplayCamera = f.Cheer;
        }));
        var op = SceneManager.LoadScene("Wardrobe");
        // Loading is not finished when LoadScene returns. The step completes it and starts the
        // components, and a load error is then reported as the assertion's message.
        Runtime.Step(GameTest.Frame);
        Assert.True(op.IsDone && op.Error is null, op.Error);
        return f;
    }

    /// <summary>Presses an item's button and waits for the preview to be put on.</summary>
    public void Choose(string pref)
    {
        Buttons[pref].Click();
        // The click hides the model for a moment before the preview appears, so reading the items
        // straight after it would be too early.
        Runtime.Run(40, GameTest.Frame);
    }
}

public class CustomizationManagerTests : GameTest
{
    /// <summary>
    /// The manager logs this exact line once for each default item it gives, so the count tells how
    /// many were given.
    /// </summary>
    private int ProcessingLines => Lines.Count(l => l == "log: Processing");

    [Fact]
    public void TheFirstStartGivesAndWearsEachDefaultItemOnceAndLeavesTheRestLockedAndHidden()
    {
        var f = WardrobeFixture.Build(this);

        Assert.Equal(4, ProcessingLines);
        foreach (var (pref, _, _, isDefault) in WardrobeFixture.Stock)
        {
            var item = f[pref];
            Assert.Equal(isDefault, item.Unlock);
            Assert.Equal(isDefault, item.isEquipped);
            Assert.Equal(isDefault, item.Object.ActiveSelf);
            Assert.Equal(isDefault ? 1 : 0, Prefs.GetInt(pref));
            Assert.Equal(isDefault ? 1 : 0, Prefs.GetInt(pref + "Equip"));
            // The first-time mark is stored for the locked items as well as for the defaults.
            Assert.Equal(1, Prefs.GetInt("FirstTimeDefaultItem" + pref));
        }

        // The old lines are dropped so that the count covers the second InitItems alone. The marks
        // are stored by now, so it gives nothing and keeps what is worn.
        Lines.Clear();
        f.Manager.InitItems();
        Assert.Equal(0, ProcessingLines);
        Assert.True(f["HairA"].Object.ActiveSelf);
        Assert.False(f["HairB"].Object.ActiveSelf);
    }

    [Fact]
    public void AStoredWornSetIsShownAsStoredAndNoDefaultIsGivenAgain()
    {
        // The mark says HairA was already given. It is owned but has no Equip value, while HairB
        // has one, so HairB is the hair to be shown.
        Prefs.SetInt("FirstTimeDefaultItemHairA", 1);
        Prefs.SetInt("HairA", 1);
        Prefs.SetInt("HairB", 1);
        Prefs.SetInt("HairBEquip", 1);

        var f = WardrobeFixture.Build(this);

        Assert.False(f["HairA"].isEquipped);
        Assert.False(f["HairA"].Object.ActiveSelf);
        Assert.True(f["HairB"].isEquipped);
        Assert.True(f["HairB"].Object.ActiveSelf);
        // EyesA, ClothesA and OutfitA carry no mark yet, so three of the four defaults are still
        // given.
        Assert.Equal(3, ProcessingLines);
    }

    [Fact]
    public void TwoDefaultItemsOfOneCategoryAreBothWornAfterTheFirstStart()
    {
        // Giving a default item does not take off others of its category, unlike wearing one by
        // choice. Both therefore stay equipped.
        var f = WardrobeFixture.Build(this, [("HairA", ItemType.Hair, 0, true), ("HairB", ItemType.Hair, 0, true)]);

        Assert.True(f["HairA"].isEquipped);
        Assert.True(f["HairB"].isEquipped);
    }

    /// <summary>
    /// A balance equal to the price is enough: 300 against 300 leaves 0, while 299 opens the
    /// no-cash panel and stays 299.
    /// </summary>
    [Theory]
    [InlineData(300, 300, true, 0)]
    [InlineData(1000, 300, true, 700)]
    [InlineData(299, 300, false, 299)]
    [InlineData(0, 300, false, 0)]
    public void BuyingAsksToConfirmOnlyWhenTheBalanceCoversThePriceAndConfirmingPaysAndWears(int cash, int price, bool affordable, int left)
    {
        Prefs.SetInt("Cash", cash);
        var f = WardrobeFixture.Build(this);
        // The price is replaced after the start but before the item is chosen, so both the label
        // and the purchase must use the value the item holds now.
        f["HairB"].price = price;
        f.Manager.SelectLayout((int)ItemType.Hair);
        f.Choose("HairB");
        Assert.True(f.BuyButton.ActiveSelf);
        Assert.False(f.SelectButton.ActiveSelf);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Price.Text);

        f.Manager.Buy();

        Assert.Equal(affordable, f.BuyPanel.ActiveSelf);
        Assert.Equal(!affordable, f.NoCashPanel.ActiveSelf);
        if (affordable)
        {
            f.Manager.ConfirmBuy();
        }

        Assert.Equal(left, f.Wallet.Cash);
        Assert.Equal(affordable, f["HairB"].Unlock);
        Assert.Equal(affordable, f["HairB"].isEquipped);
        // Confirming also wears the item, which takes HairA off. After a refusal HairA stays on.
        Assert.Equal(!affordable, f["HairA"].isEquipped);
        Assert.Equal(affordable ? 1 : 0, Prefs.GetInt("HairB"));
    }

    [Fact]
    public void ConfirmingTwiceChargesOnce()
    {
        Prefs.SetInt("Cash", 1000);
        var f = WardrobeFixture.Build(this);
        f.Manager.SelectLayout((int)ItemType.Hair);
        f.Choose("HairB");
        f.Manager.Buy();

        // The second confirm must find nothing left to pay for: 1000 - 300 is 700, where a double
        // charge would leave 400.
        f.Manager.ConfirmBuy();
        f.Manager.ConfirmBuy();

        Assert.Equal(700, f.Wallet.Cash);
        Assert.True(f["HairB"].isEquipped);
    }

    [Fact]
    public void ALockedItemIsPreviewedOnTheModelAndClosingTheCategoryShowsTheWornSetAgain()
    {
        var f = WardrobeFixture.Build(this);
        f.Manager.SelectLayout((int)ItemType.Hair);

        f.Buttons["HairB"].Click();
        // The model is hidden from the click until the new item is on, so the swap itself is not
        // seen.
        Assert.False(f.Model.ActiveSelf);
        Seconds(0.6f);

        Assert.True(f.Model.ActiveSelf);
        Assert.True(f["HairB"].Object.ActiveSelf);
        Assert.False(f["HairA"].Object.ActiveSelf);
        Assert.False(f["HairB"].isEquipped);

        // Leaving the category undoes the preview. HairB was never equipped, so the items go back
        // to what the flags say, and camera 2 takes over from the hair camera.
        f.Manager.BackButton();

        Assert.True(f["HairA"].Object.ActiveSelf);
        Assert.False(f["HairB"].Object.ActiveSelf);
        Assert.True(f.Manager.PlayButton!.ActiveSelf);
        Assert.False(f.Manager.BackLayoutButton!.ActiveSelf);
        Assert.True(f.Cameras[2].Object.ActiveSelf);
        Assert.False(f.Cameras[0].Object.ActiveSelf);
    }

    [Fact]
    public void WearingAnOwnedItemTakesOffOnlyTheRestOfItsCategory()
    {
        // Ownership is stored without an Equip value, so the defaults are worn at the start and
        // both B items can be selected without paying.
        Prefs.SetInt("ClothesB", 1);
        Prefs.SetInt("OutfitB", 1);
        var f = WardrobeFixture.Build(this);
        f.Manager.SelectLayout((int)ItemType.Clothes);
        f.Choose("ClothesB");
        Assert.True(f.SelectButton.ActiveSelf);
        f.Manager.Select();

        f.Manager.SelectLayout((int)ItemType.Outfit);
        f.Choose("OutfitB");
        f.Manager.Select();

        // The clothes chosen earlier must survive the change of outfit, as each choice clears its
        // own category alone.
        Assert.True(f["ClothesB"].isEquipped);
        Assert.False(f["ClothesA"].isEquipped);
        Assert.True(f["OutfitB"].isEquipped);
        Assert.False(f["OutfitA"].isEquipped);
        Assert.True(f["HairA"].isEquipped);
        Assert.True(f["EyesA"].isEquipped);
        Assert.False(f.SelectButton.ActiveSelf);
    }

    [Fact]
    public void OpeningACategoryShowsItsPanelAndCameraLocksItsTabAndHighlightsTheWornItem()
    {
        Prefs.SetInt("EyesB", 1);
        Prefs.SetInt("EyesBEquip", 1);
        // Without this mark EyesA would be given and worn at the start too, and the highlight
        // would have two worn items to choose from.
        Prefs.SetInt("FirstTimeDefaultItemEyesA", 1);
        var f = WardrobeFixture.Build(this);
        f.Manager.InitUI();

        f.Manager.SelectLayout((int)ItemType.Eyes);

        Assert.True(f.Manager.Layouts[1].ActiveSelf);
        Assert.False(f.Manager.Layouts[0].ActiveSelf);
        Assert.False(f.Manager.LayoutSelectButtons[1].Interactable);
        Assert.True(f.Manager.LayoutSelectButtons[0].Interactable);
        Assert.True(f.Cameras[1].Object.ActiveSelf);
        Assert.False(f.Cameras[2].Object.ActiveSelf);
        // The highlight is moved by making it a child of the worn item's button, so its parent
        // tells which item is marked.
        Assert.Equal(f.Buttons["EyesB"].Transform, f.Manager.SelectionImage!.Transform.Parent);
        Assert.True(f.Manager.BackLayoutButton!.ActiveSelf);
        Assert.False(f.Manager.PlayButton!.ActiveSelf);

        // Opening another category must close the earlier panel and unlock its tab, so that the
        // player can go back to it.
        f.Manager.SelectLayout((int)ItemType.Hair);
        Assert.False(f.Manager.Layouts[1].ActiveSelf);
        Assert.True(f.Manager.LayoutSelectButtons[1].Interactable);
    }

    [Fact]
    public void ACategoryWithNothingWornHighlightsTheLastHighlightedIndex()
    {
        var f = WardrobeFixture.Build(this);
        // The array is passed in reverse so that the worn HairA sits at index 1. A fallback to 0
        // could then not be mistaken for the remembered index.
        Assert.Equal(1, f.Manager.GetSelectedItem([f["HairB"], f["HairA"]]));

        f["HairA"].UnEquipItem();

        // Nothing is worn now, so the method returns SelectedItemNumber, which still holds 1 from
        // the call before.
        Assert.Equal(1, f.Manager.GetSelectedItem([f["HairB"], f["HairA"]]));
        Assert.Equal(1, f.Manager.SelectedItemNumber);
    }

    [Fact]
    public void TheInterfaceShowsAfterTheEntranceAndPlayTurnsTheModelToCheerOnItsOwnCamera()
    {
        var f = WardrobeFixture.Build(this);
        Assert.False(f.Manager.UI!.ActiveSelf);
        // The extra tenth of a second carries the run safely past the end of the entrance.
        Seconds(CustomizationManager.EntranceSeconds + 0.1f);
        Assert.True(f.Manager.UI.ActiveSelf);

        f.Manager.StartGameplay();
        Frames(1);

        Assert.True(f.Cheer.Object.ActiveSelf);
        Assert.All(f.Cameras, c => Assert.False(c.Object.ActiveSelf));
        // The model's forward axis is UnitZ turned by its rotation. A Z of -1 means it has made a
        // half turn from its unrotated pose.
        var forward = Vector3.Transform(Vector3.UnitZ, f.Model.Transform.Rotation);
        Assert.Equal(-1f, forward.Z, 3);
    }

    [Fact]
    public void ARewardedVideoPaysFiveHundred()
    {
        var f = WardrobeFixture.Build(this);
        f.Manager.GiveReward();
        f.Manager.GiveReward();
        // Two rewards of 500 add up, and the exact total also shows that this screen adds no cash
        // gift of its own.
        Assert.Equal(1000, f.Wallet.Cash);
    }
}
