/// <summary>
/// A development overlay: one button for each of the game's own advertisements, shown at once
/// whatever the cadence says, and the native-advertisement test scene.
/// </summary>
public sealed class ShowIndieAds : Component
{
    protected override void OnCreated() => DevAdsPanel.Build(this,
    [
        ("Festival poster", 75f, static () => AdCardOverlay.Open(AdCardKind.FestivalPoster)),
        ("Tip card", 300f, static () => AdCardOverlay.Open(AdCardKind.Tip)),
        ("Costume card", 375f, static () => AdCardOverlay.Open(AdCardKind.CostumeOffer)),
        ("Rewarded clip", 525f, static () => AdCardOverlay.Open(AdCardKind.RewardedClip)),
        ("Top banner", 600f, static () => AdsGuard.Ads("top banner", AdServices.Banners, static s => s.ShowTop(2))),
        ("Native ad scene", 675f, DevAdsPanel.LoadNativeAdScene),
    ]);
}
