using Tarn;

/// <summary>Shows the promotional banner's panel once per run on a screen without provider banners.</summary>
public sealed class GoAwayAtEscapeKey : Component
{
    protected override void OnFrame()
    {
        if (Prefs.GetInt(PrefKeys.Refresh) != 0)
        {
            return;
        }

        if (Prefs.GetInt(PrefKeys.Banner) == 0)
        {
            PromoObjects.Child(Objects.FindByName(AddsCalling.PromoBanner), 1)?.SetActive(true);
        }

        Prefs.SetInt(PrefKeys.Refresh, 1);
    }
}
