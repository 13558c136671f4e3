/// <summary>A second development overlay: interstitial, rewarded video, the second store's interstitial and the native-advertisement scene.</summary>
public sealed class ShowGameAds : Component
{
    protected override void OnCreated() => DevAdsPanel.Build(this,
    [
        ("Show_Ads", 75f, AddsCalling.Show_Ads),
        ("Show_Rewarded_Ads", 150f, AddsCalling.Show_Rewarded_Ads),
        ("Amazon_Show_Ads", 225f, AddsCalling.Amazon_Show_Ads),
        ("NativeAdScene", 300f, DevAdsPanel.LoadNativeAdScene),
    ]);
}
