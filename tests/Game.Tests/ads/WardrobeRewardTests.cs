using Brackwater.Game.Tests.Menus;

namespace Brackwater.Game.Tests.Ads;

/// <summary>The shipped wardrobe and costume shop pay their reward for a rewarded clip watched to its end, and nothing for one closed early.</summary>
public class WardrobeRewardTests : MenuContentTest
{
    [Theory]
    [InlineData("CharacterCustomization", true, CustomizationManager.RewardCash)]
    [InlineData("CharacterCustomization", false, 0)]
    [InlineData("CostumeShop", true, TemporaryCustomization.RewardCash)]
    [InlineData("CostumeShop", false, 0)]
    public void AClipPaysTheScreensRewardOnlyWhenItRanToItsEnd(string scene, bool watched, int paid)
    {
        AdsSettings.Current = new AdsSettings { ClipLength = 3f, CloseDelay = 1f };
        Load(scene);
        Frames(2);
        var wallet = Find<SaveManager>();
        int before = wallet.Cash;

        AddsCalling.Show_Rewarded_Ads();
        Seconds(watched ? 3.2f : 1.5f);
        AdCardOverlay.Current!.CloseButton!.Click();
        Seconds(3f);

        Assert.Equal(before + paid, wallet.Cash);
    }
}
