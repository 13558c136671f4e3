/// <summary>
/// Holds the player's coins as given, with no range check.
/// </summary>
public sealed class PlayerData
{
    public int PlayerCoins;

    public PlayerData(int Coins) => PlayerCoins = Coins;
}
