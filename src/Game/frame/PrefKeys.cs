namespace Tarn;

/// <summary>
/// Every key the game keeps in the preference store. Game code names a key only through
/// these constants and helpers, so a misspelt key cannot silently start a second value.
/// </summary>
public static class PrefKeys
{
    // Level progress.
    public const string Activity = "Activity";
    public const string UnlockLevel = "UnlockLevel";
    public const string TotalLevels = "TotalLevels";
    public const string Unlocked_Levels = "Unlocked_Levels";
    public const string EnironmentIndex = "EnironmentIndex";

    // Cash, characters, costumes and settings.
    public const string Cash = "Cash";
    public const string FirstTimeInGame = "FirstTimeInGame";
    public const string Character = "Character";
    public const string Costume = "Costume";
    public const string Zozav = "Zozav";
    public const string Settings = "Settings";

    // Mini-game keys that only the score run deletes.
    public const string Swipe = "swipe";
    public const string Sing = "sing";
    public const string Lerp = "lerp";

    // Advertisement configuration.
    public const string AmazonAds = "AmazonAds";
    public const string IsHearth = "IsHearth";
    public const string Banner = "banner";
    public const string Show_Ads = "Show_Ads";
    public const string POP = "POP";
    public const string Refresh = "refresh";
    public const string TwoAds = "2ads";
    public const string Disapleit = "disapleit";
    public const string Update = "update";
    public const string MGRU = "MGRU";

    // Ours, beyond the keys the game's progress and advertisement rules name: the master
    // volume the main menu's slider sets, as a whole percentage; absent means full volume.
    public const string MasterVolume = "MasterVolume";

    // Ours too: 1 when the player turned off the game's interstitial cards and banners.
    public const string AdsOff = "AdsOff";

    private const string EquipSuffix = "Equip";
    private const string FirstTimeDefaultItemPrefix = "FirstTimeDefaultItem";

    /// <summary>The keys with fixed names, in the order they are documented.</summary>
    public static readonly IReadOnlyList<string> Fixed =
    [
        Activity, UnlockLevel, TotalLevels, Unlocked_Levels, EnironmentIndex,
        Cash, FirstTimeInGame, Character, Costume, Zozav, Settings,
        Swipe, Sing, Lerp,
        AmazonAds, IsHearth, Banner, Show_Ads, POP, Refresh, TwoAds, Disapleit, Update, MGRU,
        MasterVolume, AdsOff,
    ];

    /// <summary>The "item is worn" key of an item whose ownership key is <paramref name="itemPref"/>.</summary>
    public static string ItemEquip(string itemPref) => ItemKey(itemPref) + EquipSuffix;

    /// <summary>The "first-start processing done" key of an item whose ownership key is <paramref name="itemPref"/>.</summary>
    public static string FirstTimeDefaultItem(string itemPref) => FirstTimeDefaultItemPrefix + ItemKey(itemPref);

    /// <summary>
    /// A designer-named key (an item's, a costume's or a tutorial check's own key). An empty
    /// name would make every such object share one key, so it is refused.
    /// </summary>
    public static string ItemKey(string pref)
    {
        if (string.IsNullOrEmpty(pref))
        {
            throw new ArgumentException("a designer-named preference key must not be empty", nameof(pref));
        }

        return pref;
    }
}
