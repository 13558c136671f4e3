using Brackwater.Game.Save;

namespace Brackwater.Game.Tests.Save;

public class GameDataCodecTests
{
    [Fact]
    public void DefaultRecordRoundTrips()
    {
        var bytes = GameDataCodec.Encode(new GameData());
        var back = GameDataCodec.Decode(bytes);
        Assert.Equal(0, back.m_PlayerData!.PlayerCoins);
        Assert.Equal(10, back.m_EpisodeData![0]!.m_LevelData!.Length);
        Assert.Equal("Level10", back.m_EpisodeData[0]!.m_LevelData![9]!.LevelSceneName);
        Assert.True(back.m_EpisodeData[0]!.m_LevelData![0]!.Unlock);
        Assert.False(back.m_EpisodeData[0]!.m_LevelData![1]!.Unlock);
        Assert.Equal(5, back.m_WeaponData!.m_Weapons![1]!.Weapon!.Length);
        Assert.Equal("Weapon", back.m_WeaponData.m_Weapons[1]!.Weapon![4]!.Name);
        Assert.Equal(bytes, GameDataCodec.Encode(back));
    }
}
