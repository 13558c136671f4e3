/// <summary>
/// One wearable piece of the character screen's model, with its price and its keys for owned
/// (<see cref="Pref"/>) and worn (<see cref="Pref"/> + "Equip"). The object is shown exactly
/// while the piece is worn or previewed; what it puts on the model is its <see cref="Wears"/>.
/// </summary>
public sealed class Item : Component
{
    public const string EquipSuffix = "Equip";
    public const string FirstTimePrefix = "FirstTimeDefaultItem";

    /// <summary>Owned and worn for free on the first start on a device.</summary>
    public bool DefaultItem;

    /// <summary>The item's key name, unique per item.</summary>
    public string Pref = string.Empty;

    /// <summary>Owned; mirrors the key under <see cref="Pref"/> being 1.</summary>
    public bool Unlock;

    public int price;

    public ItemType Type;

    /// <summary>Worn; mirrors the key under <see cref="Pref"/> + "Equip" being 1.</summary>
    public bool isEquipped;

    /// <summary>The name a player reads on the item's button.</summary>
    public string Title = string.Empty;

    /// <summary>The wardrobe pieces the item puts on, such as "Hair_Bob" or "Top_Tee".</summary>
    public string[] Wears = [];

    /// <summary>The colour of each piece of <see cref="Wears"/>, as "#RRGGBB"; empty keeps the look's own.</summary>
    public string[] Colors = [];

    /// <summary>The manager whose category lists this item belongs to; found in the scene when left empty.</summary>
    public CustomizationManager? Manager;

    private string? _equipKey;
    private string? _firstTimeKey;

    private string EquipKey => _equipKey ??= Pref + EquipSuffix;

    private string FirstTimeKey => _firstTimeKey ??= FirstTimePrefix + Pref;

    /// <summary>Reads the keys into <see cref="Unlock"/> and <see cref="isEquipped"/> and shows the piece exactly when it is worn; on a device's first start a default item is given and worn.</summary>
    public void Init()
    {
        if (Prefs.GetInt(FirstTimeKey) == 0)
        {
            if (DefaultItem && Prefs.GetInt(Pref) == 0)
            {
                Prefs.SetInt(Pref, 1);
                Unlock = true;
                Object.SetActive(true);
                Log.Info("Processing");
                EquipItem();
                isEquipped = EquipState();
                return;
            }

            Prefs.SetInt(FirstTimeKey, 1);
        }

        Unlock = Prefs.GetInt(Pref) == 1;
        isEquipped = EquipState();
        Object.SetActive(isEquipped);
    }

    public void Buy()
    {
        Prefs.SetInt(Pref, 1);
        Unlock = true;
    }

    public void EquipItem()
    {
        Prefs.SetInt(EquipKey, 1);
        Init();
    }

    public void UnEquipItem()
    {
        Prefs.SetInt(EquipKey, 0);
        Init();
    }

    public bool EquipState() => Prefs.GetInt(EquipKey) == 1;

    /// <summary>Hides every item of this item's category.</summary>
    public void Refresh()
    {
        if (OwnManager() is { } manager)
        {
            manager.ResetItems(manager.ItemsOf(Type));
        }
    }

    /// <summary>Takes off every item of this item's category.</summary>
    public void UnequipAllItems()
    {
        if (OwnManager() is { } manager)
        {
            manager.UnequipAllItems(manager.ItemsOf(Type));
        }
    }

    private CustomizationManager? OwnManager() => Manager.IsAlive() ? Manager : CustomizationManager.Instance;
}
