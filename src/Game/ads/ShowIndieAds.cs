/// <summary>A development overlay: one button for each kind of advertisement, and the native-advertisement test scene.</summary>
public sealed class ShowIndieAds : Component
{
    protected override void OnCreated() => DevAdsPanel.Build(this,
    [
        ("Interstitial", 75f, AddsCalling.Show_Ads),
        ("Rewarded video", 300f, AddsCalling.Show_Rewarded_Ads),
        ("Fallback card", 375f, static () => AdsGuard.Ads("show fallback interstitial", AdServices.Fallback, static s => s.Show())),
        ("Top banner", 525f, AddsCalling.Top_Banner),
        ("Remove banner", 600f, AddsCalling.Remove_Banner),
        ("Native ad scene", 675f, DevAdsPanel.LoadNativeAdScene),
    ]);
}
