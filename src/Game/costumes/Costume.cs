/// <summary>
/// One costume of the shop: its key (1 under it means owned), its price, whether it is owned
/// without buying, and the look it puts on her (<see cref="Wears"/> as the wardrobe names pieces).
/// </summary>
public sealed class Costume : Component
{
    public string Pref = string.Empty;

    public int Price;

    public bool Default;

    /// <summary>The name a player reads in the shop.</summary>
    public string Title = string.Empty;

    /// <summary>The pieces the costume puts on, such as "Outfit_Party" or "Acc_Cap".</summary>
    public string[] Wears = [];

    /// <summary>The colour of each piece of <see cref="Wears"/>, as "#RRGGBB"; empty keeps the look's own.</summary>
    public string[] Colors = [];

    /// <summary>Owned: bought, or a default costume, which counts as owned whichever component of the shop starts first.</summary>
    public bool Owned => Default || Prefs.GetInt(Pref) == 1;

    protected override void OnStart()
    {
        if (Default)
        {
            Prefs.SetInt(Pref, 1);
        }
    }

    public void Buy() => Prefs.SetInt(Pref, 1);

    /// <summary>A hidden costume object per catalogue entry under <paramref name="parent"/>, in shop order.</summary>
    public static Costume[] MakeAll(Transform parent, IReadOnlyList<WardrobeEntry> stock)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(stock);
        var costumes = new Costume[stock.Count];
        for (int i = 0; i < stock.Count; i++)
        {
            var holder = new SceneObject("Costume " + stock[i].Pref);
            holder.Transform.SetParent(parent, false);
            costumes[i] = holder.AddComponent<Costume>();
            costumes[i].Fill(stock[i]);
            holder.SetActive(false);
        }

        return costumes;
    }

    /// <summary>Copies a catalogue entry onto the costume.</summary>
    public void Fill(WardrobeEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Pref = entry.Pref;
        Price = entry.Price;
        Default = entry.Default;
        Title = entry.Title;
        Wears = entry.Wears;
        Colors = entry.Colors;
    }
}
