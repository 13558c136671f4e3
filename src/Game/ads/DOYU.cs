/*
 * Looks after the promotional banner through flags in Prefs. A starting banner sets the Update
 * flag to 0, the next OnFrame then settles the banner's children and sets it to 1, and later
 * frames return early. Timer, when scheduled, replaces the object, and the new banner's start can
 * begin the round again.
 */
using Tarn;

/// <summary>
/// On the promotional banner: stays across scene loads, fits the banner to the device once, and
/// on "Ban(Clone)" in promotional mode makes a fresh banner a minute later.
/// </summary>
public sealed class DOYU : Component
{
    public const float RenewAfter = 60f;

    public static readonly Vector3 PhoneScale = new(2.3f, 0.45f, 1f);
    public static readonly Vector3 TabletScale = new(2.3f, 0.75f, 1f);

    protected override void OnStart()
    {
        SceneManager.KeepAcrossLoads(Object.Transform.Root.Object);
        if (SceneManager.ActiveScene?.Name == PromoObjects.FirstScene)
        {
            PromoObjects.SetSortingOrder(Objects.FindByName("Canvas"), 5);
        }

        if (Object.Name == AddsCalling.PromoBanner)
        {
            if (Prefs.GetInt(PrefKeys.POP) == 1 && Prefs.GetInt(PrefKeys.Banner) != 0)
            {
                CallLater(nameof(Timer), RenewAfter);
            }

            // Without this reset, a flag left at 1 by an earlier banner would keep OnFrame from
            // fitting this one.
            Prefs.SetInt(PrefKeys.Update, 0);
        }
    }

    protected override void OnFrame()
    {
        if (Prefs.GetInt(PrefKeys.Update) != 0)
        {
            return;
        }

        // The Banner value decides which child survives: 2 removes the picture (child 0) and
        // leaves the panel; any other value removes the panel (child 1) and scales the picture.
        if (Prefs.GetInt(PrefKeys.Banner) != 2)
        {
            var promo = Objects.FindByName(AddsCalling.PromoBanner);
            if (PromoObjects.Child(promo, 1) is { } panel)
            {
                Objects.Destroy(panel);
            }

            if (PromoObjects.Child(promo, 0) is { } picture)
            {
                picture.Transform.LocalScale = DeviceTypeChecker.GetDeviceType() == ENUM_Device_Type.Phone ? PhoneScale : TabletScale;
            }
        }
        else if (PromoObjects.Child(Objects.FindByName(AddsCalling.PromoBanner), 0) is { } picture)
        {
            Objects.Destroy(picture);
        }

        Prefs.SetInt(PrefKeys.Update, 1);
    }

    /// <summary>A new banner takes this one's place.</summary>
    public void Timer()
    {
        Objects.Destroy(Object);
        PromoObjects.Create(PromoTemplates.Ban);
        MainMenuIH.banners();
    }
}
