using System.Globalization;
using Brackwater.Engine.UI;

/// <summary>
/// Stocks the costume shop from the costume catalogue (a costume object per entry on the
/// model, in shop order) and keeps the shop's card in step: the costume's name, where it lies
/// in the stock, and a badge on the one she wears.
/// </summary>
public sealed class CostumeRack : Component
{
    [Required]
    public TemporaryCustomization? Shop;

    /// <summary>Where the costume objects are made: the model that wears them (set by the scene).</summary>
    public SceneObject? Model;

    public Label? TitleText;

    /// <summary>"2 / 6": the costume on show and how many there are.</summary>
    public Label? CountText;

    /// <summary>Shown while the costume on show is the one she wears.</summary>
    public SceneObject? WornBadge;

    protected override void OnCreated()
    {
        if (Shop is null)
        {
            return;
        }

        if (Model is null)
        {
            Log.Error($"'{Object.Path}': the costume shop has no model to dress");
            return;
        }

        var costumes = Costume.MakeAll(Model.Transform, CostumeCatalogue.Current);
        Shop.Costumes = costumes;
        Shop.Changed += Refresh;
    }

    protected override void OnDestroyed()
    {
        if (Shop is not null)
        {
            Shop.Changed -= Refresh;
        }
    }

    private void Refresh()
    {
        var shop = Shop!;
        if (shop.OnShow is not { } costume)
        {
            return;
        }

        if (TitleText.IsAlive())
        {
            TitleText.Text = costume.Title;
        }

        if (CountText.IsAlive())
        {
            CountText.Text = (shop.currentLevel + 1).ToString(CultureInfo.InvariantCulture) + " / " + shop.Costumes.Length.ToString(CultureInfo.InvariantCulture);
        }

        WornBadge?.SetActive(costume.Owned && Prefs.GetInt(Tarn.PrefKeys.Costume) == shop.currentLevel);
    }
}
