/// <summary>One item of the heroine's wardrobe as the catalogue lists it.</summary>
public sealed record WardrobeEntry(string Pref, ItemType Type, string Title, int Price, bool Default, string[] Wears, string[] Colors)
{
    /// <summary>Copies the entry onto an item component.</summary>
    public void Fill(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.Pref = Pref;
        item.Type = Type;
        item.Title = Title;
        item.price = Price;
        item.DefaultItem = Default;
        item.Wears = Wears;
        item.Colors = Colors;
    }
}
