/// <summary>An entry of a category's item list: the item a press on it chooses.</summary>
public sealed class ItemButton : Component
{
    public Item? item;
}
