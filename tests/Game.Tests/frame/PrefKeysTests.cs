/*
 * Pins down the names of stored preferences: keys built from an item's own key, the refusal of an
 * empty or null item key, and a fixed list without repeats whose entries read zero in a fresh
 * store.
 */
using Tarn;

namespace Brackwater.Game.Tests.Frame;

public class PrefKeysTests : GameTest
{
    [Theory]
    [InlineData("Hat", "HatEquip", "FirstTimeDefaultItemHat")]
    [InlineData("Item_3", "Item_3Equip", "FirstTimeDefaultItemItem_3")]
    public void ItemKeysAreBuiltFromTheItemsOwnKey(string pref, string equip, string firstTime)
    {
        Assert.Equal(equip, PrefKeys.ItemEquip(pref));
        Assert.Equal(firstTime, PrefKeys.FirstTimeDefaultItem(pref));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AnEmptyItemKeyIsRefusedSoItemsCannotShareOneKey(string? pref)
    {
        Assert.Throws<ArgumentException>(() => PrefKeys.ItemEquip(pref!));
        Assert.Throws<ArgumentException>(() => PrefKeys.FirstTimeDefaultItem(pref!));
    }

    [Fact]
    public void FixedKeysAreDistinctAndAFreshStoreReadsZeroForEach()
    {
        // A repeated key would drop out of Distinct and make the second count smaller.
        Assert.Equal(PrefKeys.Fixed.Count, PrefKeys.Fixed.Distinct().Count());
        Assert.All(PrefKeys.Fixed, k => Assert.Equal(0, Prefs.GetInt(k)));
    }
}
