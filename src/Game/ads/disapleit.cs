using Tarn;

/// <summary>
/// The promotional banner's first-run hand-over: on the first start in a run the banner is put
/// behind the screen for a second, then brought back, and the screen three levels up is closed.
/// </summary>
#pragma warning disable CS8981 // the name scenes know it by
public sealed class disapleit : Component
{
    public const int Behind = -10;

    protected override void OnStart()
    {
        if (Prefs.GetInt(PrefKeys.Disapleit) != 0)
        {
            return;
        }

        PromoObjects.SetSortingOrder(Objects.FindByName(AddsCalling.PromoBanner), Behind);
        CallLater(nameof(disable), 1f);
        Prefs.SetInt(PrefKeys.Disapleit, 1);
    }

    public void disable()
    {
        PromoObjects.SetSortingOrder(Objects.FindByName(AddsCalling.PromoBanner), PromoTemplates.ShownOrder);
        var third = Transform.Parent?.Parent?.Parent;
        third?.Object.SetActive(false);
    }
}
#pragma warning restore CS8981
