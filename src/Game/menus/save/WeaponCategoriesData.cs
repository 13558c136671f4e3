/// <summary>
/// Holds one category's weapon slots, which stay null until the caller fills them.
/// </summary>
public sealed class WeaponCategoriesData
{
    public WeaponSelectionData?[]? Weapon;

    public WeaponCategoriesData(int size) => Weapon = new WeaponSelectionData?[size];
}
