using Tarn;

/// <summary>Five seconds after it starts (or when it goes away first) it turns the build neutral: no promotions of other games, no banners.</summary>
public sealed class NutralBuild : Component
{
    public const float After = 5f;

    protected override void OnStart() => CallLater(nameof(Neutral), After);

    protected override void OnDisabled() => Neutral();

    public void Neutral()
    {
        Prefs.SetInt(PrefKeys.IsHearth, 1);
        Prefs.SetInt(PrefKeys.MGRU, 1);
        Prefs.SetInt(PrefKeys.Banner, 0);
        PromoObjects.Destroy(PromoTemplates.Big);
        PromoObjects.Destroy(PromoTemplates.Ban);
        PromoObjects.Destroy(PromoTemplates.Inhouse_Ads);
    }
}
