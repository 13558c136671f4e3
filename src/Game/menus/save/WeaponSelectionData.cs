/// <summary>
/// Pairs one weapon's unlock flag with a name that starts as "Weapon".
/// </summary>
public sealed class WeaponSelectionData
{
    public string? Name;
    public bool unlock;

    public WeaponSelectionData(bool isunlock)
    {
        Name = "Weapon";
        unlock = isunlock;
    }
}
