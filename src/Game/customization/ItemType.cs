/// <summary>A wardrobe category; the number is also the index of its panel, tab and camera on the character screen.</summary>
public enum ItemType
{
    Hair = 0,
    Eyes = 1,
    Clothes = 2,
    Outfit = 3,
}
