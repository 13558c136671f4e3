/// <summary>Switches a character in a level between sets of clothes, from scene events and cutscene markers.</summary>
public sealed class ClothesManager : Component
{
    public Outfit[] Outfits = [];

    /// <summary>Hides every outfit's clothes, then shows those of outfit <paramref name="outfitindex"/>.</summary>
    public void ChangeClothes(int outfitindex)
    {
        for (int i = 0; i < Outfits.Length; i++)
        {
            Show(Outfits[i], false);
        }

        if ((uint)outfitindex < (uint)Outfits.Length)
        {
            Show(Outfits[outfitindex], true);
        }
        else
        {
            Log.Warning($"'{Object.Path}' has no outfit {outfitindex} (it has {Outfits.Length})");
        }
    }

    private static void Show(Outfit? outfit, bool shown)
    {
        if (outfit is null)
        {
            return;
        }

        for (int i = 0; i < outfit.Clothes.Length; i++)
        {
            outfit.Clothes[i]?.SetActive(shown);
        }
    }
}
