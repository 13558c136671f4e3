/// <summary>Chosen and unlocked weapons: two categories of five, the first of each open.</summary>
public sealed class WeaponData
{
    public int CurrentLightWeapon;
    public int CurrentHeavyWeapon;
    public int CurrentRangedWeapon;
    public WeaponCategoriesData?[]? m_Weapons;

    public WeaponData()
    {
        // Both entries start null, so the loops below must create each category and its five
        // slots.
        m_Weapons = new WeaponCategoriesData?[2];
        for (int c = 0; c < m_Weapons.Length; c++)
        {
            var category = new WeaponCategoriesData(5);
            for (int w = 0; w < 5; w++)
            {
                category.Weapon![w] = new WeaponSelectionData(w == 0);
            }

            m_Weapons[c] = category;
        }
    }

    /// <summary>
    /// Ignores the argument's value: m_Weapons stays null and the three Current fields stay 0, so
    /// fill the array before indexing it.
    /// </summary>
    internal WeaponData(bool empty)
    {
        _ = empty;
    }
}
