/*
 * Drives the shipped wardrobe scene the way a player does: each test opens it through Open,
 * presses buttons found by name, lets the animations run, and then reads the result from the
 * screen, the model and the saved prefs. Cash and ownership live in Prefs, so a test that needs
 * money sets it before it calls Open. Previewing changes the look on the model; buying also
 * changes the cash and the look the levels use.
 */
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Characters;
using Brackwater.Engine.UI;
using Brackwater.Game.Tests.Menus;
using Tarn;

namespace Brackwater.Game.Tests.Customization;

/// <summary>The wardrobe as shipped: the real scene, its shelf stocked from the real catalogue, pressed through its buttons.</summary>
public class WardrobeScreenTests : MenuContentTest
{
    /// <summary>
    /// Waits out the entrance plus 0.2 seconds, so that the tests start with the panel up and its
    /// buttons ready to be pressed.
    /// </summary>
    private static CustomizationManager Open()
    {
        Load("CharacterCustomization");
        Seconds(CustomizationManager.EntranceSeconds + 0.2f);
        var manager = Find<CustomizationManager>();
        Assert.True(manager.UI!.ActiveInHierarchy);
        return manager;
    }

    /// <summary>
    /// An item's button is named after its pref key, so the same string finds the button and, in
    /// Prefs, the record of the purchase.
    /// </summary>
    private static Button ItemButtonFor(string pref) => ButtonNamed("Item " + pref);

    /// <summary>
    /// Checks that the button can be pressed before clicking, so a blocked button fails with its
    /// path and not in some later assert. The frame afterwards lets the click take effect.
    /// </summary>
    private static void Press(Button button)
    {
        Assert.True(button.IsInteractable(), button.Object.Path + " cannot be pressed");
        button.Click();
        Frames(1);
    }

    private static CharacterLook Shown() => Find<ItemDresser>().Worn!;

    [Fact]
    public void EveryCategoryOpensOnItsOwnCameraWithAButtonPerCatalogueItem()
    {
        var manager = Open();
        var brain = Find<CameraBrain>();
        // Index 2 is the Clothes camera and also the resting view, to which the screen returns
        // when a category is closed.
        Assert.Same(manager.Vcams[2], brain.ActiveVirtualCamera);
        string[] tabs = ["Hair", "Eyes", "Clothes", "Outfits"];
        // One index serves as tab, camera and ItemType value, so the three must keep the same
        // order: i = 1 is Eyes, Vcams[1] and (ItemType)1.
        for (int i = 0; i < tabs.Length; i++)
        {
            Press(ButtonNamed(tabs[i]));
            // The output camera needs time to travel before its position can be compared with that
            // of the chosen camera.
            Seconds(1.2f);
            Assert.Same(manager.Vcams[i], brain.ActiveVirtualCamera);
            Assert.True(Vector3.Distance(manager.Vcams[i].Transform.Position, brain.Transform.Position) < 0.05f, tabs[i] + " is not seen from its camera");
            var type = (ItemType)i;
            Assert.Equal(WardrobeCatalogue.Current.Count(e => e.Type == type), manager.ContentOf(type)!.ChildCount);
            Assert.Equal(manager.ItemsOf(type).Length, manager.ContentOf(type)!.ChildCount);
        }

        Press(ButtonNamed("Close"));
        Seconds(1.2f);
        Assert.Same(manager.Vcams[2], brain.ActiveVirtualCamera);
        Assert.Empty(Errors);
    }

    [Fact]
    public void APreviewPutsThePieceOnTheModelAndClosingTheCategoryTakesItOff()
    {
        Open();
        // The ponytail is the look before any preview, and the one that must come back after
        // Close, since nothing was bought.
        Assert.Equal(HairStyle.Ponytail, Shown().Hair);
        Press(ButtonNamed("Hair"));
        Press(ItemButtonFor("HairBobHoney"));
        Seconds(0.8f);

        Assert.Equal(HairStyle.Bob, Shown().Hair);
        Assert.Equal(Color.FromHex("#E2B65B"), Shown().HairColor);
        Assert.True(ButtonNamed("Buy").Object.ActiveInHierarchy);
        Assert.Equal("400", Find<CustomizationManager>().PriceText!.Text);

        Press(ButtonNamed("Close"));
        Frames(2);
        Assert.Equal(HairStyle.Ponytail, Shown().Hair);
    }

    [Fact]
    public void BoughtAndWornPiecesAreWhatSheWearsInTheLevelsAndTheTagsSaySo()
    {
        Prefs.SetInt(PrefKeys.Cash, 1000);
        Open();
        Press(ButtonNamed("Clothes"));
        Press(ItemButtonFor("ClothesHoodieTrousers"));
        Seconds(0.8f);
        Press(ButtonNamed("Buy"));
        Press(ButtonNamed("Yes"));
        Frames(2);

        // The hoodie set costs 500, so 1000 leaves 500, both in the saved figure and in the text
        // on screen.
        Assert.Equal(500, Find<SaveManager>().Cash);
        Assert.Equal("$500", Find<SaveManager>().Cashtxt[0].Text);
        Assert.Equal((TopStyle.Hoodie, BottomStyle.Trousers), (Shown().Top, Shown().Bottom));
        Assert.Equal(WardrobeShelf.Wearing, ItemButtonFor("ClothesHoodieTrousers").Transform.Find("Tag")!.Object.GetComponent<Label>()!.Text);
        // The tee and skirt were not bought here yet count as owned; the shirt and skirt are not
        // owned and show their price.
        Assert.Equal(WardrobeShelf.Owned, ItemButtonFor("ClothesTeeSkirt").Transform.Find("Tag")!.Object.GetComponent<Label>()!.Text);
        Assert.Equal("$700", ItemButtonFor("ClothesShirtSkirt").Transform.Find("Tag")!.Object.GetComponent<Label>()!.Text);

        var inLevels = Brackwater.Game.Cast.CharacterLooks.ByName("Heroine")!;
        Assert.Equal((TopStyle.Hoodie, Color.FromHex("#6FA8E9"), BottomStyle.Trousers), (inLevels.Top, inLevels.TopColor, inLevels.Bottom));
        Assert.Equal(HairStyle.Ponytail, inLevels.Hair);
        Assert.Empty(Errors);
    }

    [Fact]
    public void TooLittleCashShowsTheCardAndChargesNothing()
    {
        Prefs.SetInt(PrefKeys.Cash, 100);
        Open();
        Press(ButtonNamed("Outfits"));
        Press(ItemButtonFor("OutfitParty"));
        Seconds(0.8f);
        Press(ButtonNamed("Buy"));

        Assert.True(ButtonNamed("Ok").Object.ActiveInHierarchy);
        Assert.False(Find<CustomizationManager>().BuyPanel!.ActiveSelf);
        Press(ButtonNamed("Ok"));
        Assert.Equal(100, Find<SaveManager>().Cash);
        // A refused purchase must leave no ownership behind, so the item's pref still reads 0.
        Assert.Equal(0, Prefs.GetInt("OutfitParty"));
    }
}
