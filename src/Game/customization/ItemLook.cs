using Brackwater.Engine.Characters;

/// <summary>
/// What wardrobe items do to a look: "Hair_Bob" sets the hair style (and its colour), "Eyes_Blue"
/// the eyes, "Top_…" and "Bottom_…" the clothes and their colours, "Outfit_…" a costume over
/// them, "Acc_…" an accessory. The character screen and every level read the same items, so she wears in the levels
/// what she chose on the screen.
/// </summary>
public static class ItemLook
{
    /// <summary>The word before an accessory's name, as the wardrobe names its pieces ("Acc_Cap"); "Acc_None" takes them all off.</summary>
    public const string AccessoryKind = "Acc";

    /// <summary>Puts the pieces of one item on <paramref name="look"/>; unknown pieces are reported and left out.</summary>
    public static void Apply(CharacterLook look, string[] wears, string[] colors)
    {
        ArgumentNullException.ThrowIfNull(look);
        ArgumentNullException.ThrowIfNull(wears);
        ArgumentNullException.ThrowIfNull(colors);
        for (int i = 0; i < wears.Length; i++)
        {
            Color? color = i < colors.Length && colors[i].Length > 0 ? Color.FromHex(colors[i]) : null;
            if (!ApplyPiece(look, wears[i], color))
            {
                Log.Warning($"wardrobe item piece '{wears[i]}' is not a piece a look can wear");
            }
        }
    }

    /// <summary>True when <paramref name="piece"/> names a style a look knows.</summary>
    public static bool ApplyPiece(CharacterLook look, string piece, Color? color)
    {
        ArgumentNullException.ThrowIfNull(look);
        ArgumentNullException.ThrowIfNull(piece);
        int cut = piece.IndexOf('_', StringComparison.Ordinal);
        if (cut <= 0)
        {
            return false;
        }

        var kind = piece.AsSpan(0, cut);
        var style = piece.AsSpan(cut + 1);
        switch (kind)
        {
            case CharacterWardrobe.Hair when Enum.TryParse<HairStyle>(style, out var hair):
                look.Hair = hair;
                look.HairColor = color ?? look.HairColor;
                return true;
            case CharacterWardrobe.Eyes when Enum.TryParse<EyeStyle>(style, out var eyes):
                look.Eyes = eyes;
                return true;
            case CharacterWardrobe.Top when Enum.TryParse<TopStyle>(style, out var top):
                look.Top = top;
                look.TopColor = color ?? look.TopColor;
                return true;
            case CharacterWardrobe.Bottom when Enum.TryParse<BottomStyle>(style, out var bottom):
                look.Bottom = bottom;
                look.BottomColor = color ?? look.BottomColor;
                return true;
            case AccessoryKind when style.SequenceEqual("None"):
                look.Accessories = Accessory.None;
                return true;
            case AccessoryKind when Enum.TryParse<Accessory>(style, out var accessory) && accessory != Accessory.None:
                look.Accessories |= accessory;
                return true;
            case CharacterWardrobe.Outfit when style.SequenceEqual("None"):
                look.Outfit = null;
                return true;
            case CharacterWardrobe.Outfit when Enum.TryParse<OutfitStyle>(style, out var outfit):
                look.Outfit = outfit;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The heroine's look with the items worn now: an item counts as worn when its worn key is
    /// 1, or, before the character screen has ever given the device its default items, when it
    /// is a default item. Categories are put on in their order, so an outfit lies over clothes;
    /// of two items worn in one category (a store edited by hand) the first listed is worn.
    /// </summary>
    public static CharacterLook Worn(CharacterLook look, IReadOnlyList<WardrobeEntry> catalogue)
    {
        ArgumentNullException.ThrowIfNull(look);
        ArgumentNullException.ThrowIfNull(catalogue);
        for (var type = ItemType.Hair; type <= ItemType.Outfit; type++)
        {
            WardrobeEntry? worn = null;
            foreach (var entry in catalogue)
            {
                if (entry.Type != type || !IsWorn(entry))
                {
                    continue;
                }

                if (worn is null)
                {
                    worn = entry;
                    Apply(look, entry.Wears, entry.Colors);
                }
                else
                {
                    Log.Warning($"wardrobe: '{entry.Pref}' and '{worn.Pref}' are both worn as {type}; '{worn.Pref}' is kept");
                }
            }
        }

        return look;
    }

    /// <summary>Whether the item is worn now, counting a default item as worn before its first start.</summary>
    public static bool IsWorn(WardrobeEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (Prefs.GetInt(entry.Pref + Item.EquipSuffix) == 1)
        {
            return true;
        }

        return entry.Default && Prefs.GetInt(Item.FirstTimePrefix + entry.Pref) == 0 && Prefs.GetInt(entry.Pref) == 0;
    }
}
