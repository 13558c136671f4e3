/// <summary>
/// Holds the current character as a number, with no range check.
/// </summary>
public sealed class CharacterData
{
    public int CurrentCharacter;

    public CharacterData(int currentcharacter) => CurrentCharacter = currentcharacter;
}
