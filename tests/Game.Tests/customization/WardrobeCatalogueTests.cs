/*
 * Tests how the wardrobe catalogue is read from YAML and how its items become the heroine's look.
 * Parse turns text into items and logs a warning for an entry it leaves out, and ItemLook.Worn
 * then picks among the items by the stored keys and applies their pieces to a look. No character
 * screen is loaded, so the tests write the keys that the screen would store. The last test runs
 * the same path over the shipped wardrobe.
 */
using Brackwater.Engine.Characters;
using Brackwater.Engine.Content;
using Brackwater.Game.Cast;

namespace Brackwater.Game.Tests.Customization;

public class WardrobeCatalogueTests : GameTest
{
    /// <summary>
    /// The entries differ on purpose: some have no title, price or colors, and ClothesB has two
    /// pieces with two colors, so that fallbacks and pairing can be checked.
    /// </summary>
    private const string Sample = """
        format: 1
        items:
          - {pref: HairA, type: Hair, title: Chestnut, price: 0, default: true, wears: [Hair_Ponytail], colors: ["#6B4226"]}
          - {pref: HairB, type: Hair, price: 300, wears: [Hair_Bob], colors: ["#E2B65B"]}
          - {pref: ClothesB, type: Clothes, price: 500, wears: [Top_Hoodie, Bottom_Trousers], colors: ["#6FA8E9", "#35507A"]}
          - {pref: OutfitNone, type: Outfit, default: true, wears: [Outfit_None]}
          - {pref: OutfitDress, type: Outfit, price: 800, wears: [Outfit_Dress]}
        """;

    [Fact]
    public void EntriesAreReadWithTheirKeysPricesDefaultsAndPieces()
    {
        var items = WardrobeCatalogue.Parse(Sample);

        Assert.Equal(["HairA", "HairB", "ClothesB", "OutfitNone", "OutfitDress"], items.Select(i => i.Pref));
        Assert.Equal("Chestnut", items[0].Title);
        // HairB has no title in the sample, so its pref is used instead.
        Assert.Equal("HairB", items[1].Title);
        Assert.Equal(300, items[1].Price);
        Assert.True(items[0].Default);
        Assert.False(items[1].Default);
        Assert.Equal(["Top_Hoodie", "Bottom_Trousers"], items[2].Wears);
        Assert.Equal(ItemType.Outfit, items[4].Type);
    }

    /// <summary>
    /// The rows cover a missing pref, a duplicate, an unknown type, a negative price, a price in
    /// words and an entry that is no mapping. The valid HairA before them must survive in each
    /// case.
    /// </summary>
    [Theory]
    [InlineData("{type: Hair, price: 3}", "needs a pref")]
    [InlineData("{pref: HairA, type: Hair}", "'HairA' is taken")]
    [InlineData("{pref: X, type: Hats}", "no type")]
    [InlineData("{pref: X, type: Hair, price: -5}", "not a whole number")]
    [InlineData("{pref: X, type: Hair, price: lots}", "not a whole number")]
    [InlineData("just words", "is a mapping")]
    public void ABrokenEntryIsReportedWithItsLineAndLeftOut(string entry, string said)
    {
        var items = WardrobeCatalogue.Parse("format: 1\nitems:\n  - {pref: HairA, type: Hair}\n  - " + entry + "\n");

        Assert.Equal(["HairA"], items.Select(i => i.Pref));
        var warning = Assert.Single(Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal));
        Assert.Contains("wardrobe.yaml:4", warning);
        Assert.Contains(said, warning);
    }

    /// <summary>
    /// Broken YAML, a format number that is not accepted and empty text must each give an empty
    /// list rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("items: [")]
    [InlineData("format: 9\nitems: []")]
    [InlineData("")]
    public void AnUnreadableFileGivesAnEmptyWardrobe(string yaml)
    {
        Assert.Empty(WardrobeCatalogue.Parse(yaml));
    }

    [Fact]
    public void BeforeTheScreenEverRunsTheDefaultItemsAreWornAndAfterwardsTheStoredSetIs()
    {
        var items = WardrobeCatalogue.Parse(Sample);

        var first = ItemLook.Worn(CharacterLooks.Heroine(), items);
        Assert.Equal(HairStyle.Ponytail, first.Hair);
        // Outfit_None is a real piece that clears the outfit, which is why the result is null.
        Assert.Null(first.Outfit);

        // The first-time marks show that the defaults were already handed out. From then on the
        // stored Equip values decide, and HairA has none.
        foreach (var pref in new[] { "HairA", "OutfitNone" })
        {
            Prefs.SetInt(pref, 1);
            Prefs.SetInt("FirstTimeDefaultItem" + pref, 1);
        }

        // These three items are worn without an ownership key being set, so the look goes by the
        // Equip keys.
        Prefs.SetInt("HairBEquip", 1);
        Prefs.SetInt("ClothesBEquip", 1);
        Prefs.SetInt("OutfitDressEquip", 1);
        var later = ItemLook.Worn(CharacterLooks.Heroine(), items);

        Assert.Equal(HairStyle.Bob, later.Hair);
        Assert.Equal(Color.FromHex("#E2B65B"), later.HairColor);
        Assert.Equal(TopStyle.Hoodie, later.Top);
        // Colors match pieces by position: the first goes to Top_Hoodie and the second to
        // Bottom_Trousers.
        Assert.Equal(Color.FromHex("#6FA8E9"), later.TopColor);
        Assert.Equal(BottomStyle.Trousers, later.Bottom);
        Assert.Equal(Color.FromHex("#35507A"), later.BottomColor);
        Assert.Equal(OutfitStyle.Dress, later.Outfit);
    }

    [Fact]
    public void TwoWornItemsOfOneCategoryAfterACorruptStoreResolveToTheFirstWithOneWarning()
    {
        var items = WardrobeCatalogue.Parse(Sample);
        Prefs.SetInt("FirstTimeDefaultItemHairA", 1);
        Prefs.SetInt("HairAEquip", 1);
        Prefs.SetInt("HairBEquip", 1);

        var look = ItemLook.Worn(CharacterLooks.Heroine(), items);

        // The order of the catalogue breaks the tie, so HairA is kept and the warning names the
        // item that was passed over.
        Assert.Equal(HairStyle.Ponytail, look.Hair);
        var warning = Assert.Single(Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal));
        Assert.Contains("'HairB'", warning);
    }

    /// <summary>
    /// A piece is a slot and a style joined by an underscore. An unknown slot, an unknown style, a
    /// missing underscore or an empty slot makes ApplyPiece return false.
    /// </summary>
    [Theory]
    [InlineData("Hair_Buns", true)]
    [InlineData("Eyes_Violet", true)]
    [InlineData("Outfit_None", true)]
    [InlineData("Outfit_Cape", false)]
    [InlineData("Acc_Cap", true)]
    [InlineData("Acc_None", true)]
    [InlineData("Acc_Cape", false)]
    [InlineData("Hat_Top", false)]
    [InlineData("Hair", false)]
    [InlineData("_Bob", false)]
    public void OnlyPiecesOfKnownSlotsAndStylesCanBeWorn(string piece, bool known)
    {
        Assert.Equal(known, ItemLook.ApplyPiece(CharacterLooks.Heroine(), piece, null));
    }

    [Fact]
    public void TheShippedWardrobeDressesHerAsHerOwnLookUntilThePlayerChoosesAndEveryPieceIsWearable()
    {
        var items = WardrobeCatalogue.Load(ContentPaths.Locate());
        Assert.NotEmpty(items);
        // Prefs serve as storage keys, so two items sharing one would also share their owned and
        // worn state.
        Assert.Equal(items.Count, items.Select(i => i.Pref).Distinct().Count());
        for (var type = ItemType.Hair; type <= ItemType.Outfit; type++)
        {
            // Exactly one default per category keeps the first look free of gaps and of ties.
            Assert.Equal(1, items.Count(i => i.Type == type && i.Default));
            Assert.True(items.Count(i => i.Type == type) >= 3, $"{type} offers too little to choose from");
        }

        foreach (var item in items)
        {
            Assert.All(item.Wears, piece => Assert.True(ItemLook.ApplyPiece(CharacterLooks.Heroine(), piece, null), piece));
            // A default item must be free, and any other must cost something.
            Assert.True(item.Default ? item.Price == 0 : item.Price > 0, item.Pref);
        }

        var own = CharacterLooks.Heroine();
        var dressed = ItemLook.Worn(CharacterLooks.Heroine(), items);
        // Nothing is stored here, so the defaults are what she wears. They must match her own look
        // field by field, or she would change before the player has chosen anything.
        Assert.Equal((own.Hair, own.HairColor, own.Eyes, own.Top, own.TopColor, own.Bottom, own.BottomColor, own.Outfit),
            (dressed.Hair, dressed.HairColor, dressed.Eyes, dressed.Top, dressed.TopColor, dressed.Bottom, dressed.BottomColor, dressed.Outfit));
        Assert.DoesNotContain(Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal));
    }
}
