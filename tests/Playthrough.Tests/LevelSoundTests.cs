/*
 * Boots scenes headless, steps them a fixed number of frames and checks sound in two ways: by the
 * silent backend's record of clips played, and by the gain of a live voice looked up by clip name.
 * Every test boots first, because both lookups read the running AudioSystem. A voice found once is
 * kept across later frames, so comparing its gain over time shows a fade.
 */
using Brackwater.Engine;
using Brackwater.Engine.Audio;
using Tarn;

namespace Brackwater.Playthrough.Tests;

/// <summary>What a player hears of the shipped game, read from the silent device's record of what played.</summary>
public class LevelSoundTests() : BootedRunTest("sound")
{
    private const float Frame = 1f / 60f;

    private static SilentAudioBackend Device => Assert.IsType<SilentAudioBackend>(Runtime.System<AudioSystem>().Backend);

    /// <summary>
    /// The first voice with the clip wins; null means none is listed.
    /// </summary>
    private static AudioVoice? Voice(string clip)
    {
        foreach (var v in Runtime.System<AudioSystem>().Voices)
        {
            if (v.Clip.Name == clip)
            {
                return v;
            }
        }

        return null;
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    public void ALevelPlaysItsThemeFadingIn(string level)
    {
        Boot("--scene", level, "--headless");
        Runtime.Run(2, Frame);
        Assert.True(Device.HasPlayed("level_theme"));
        var theme = Voice("level_theme");
        Assert.NotNull(theme);
        Assert.True(theme!.Loop);
        float early = theme.Gain;
        Runtime.Run(120, Frame);
        Assert.True(theme.Gain > early, $"the theme should fade in ({early} then {theme.Gain})");
    }

    [Fact]
    public void FromTheMenuIntoALevelTheThemesCross()
    {
        Boot("--scene", "MainMenu", "--headless");
        Runtime.Run(120, Frame);
        var menu = Voice("menu_theme");
        Assert.NotNull(menu);
        float full = menu!.Gain;
        Assert.True(full > 0);

        SceneManager.LoadScene("Level1");
        Runtime.Run(45, Frame);
        var level = Voice("level_theme");
        Assert.NotNull(level);
        // 45 frames are 0.75 s into the change: the menu theme must still sound, yet have lost a
        // tenth or more, so 0.5 must be at most 0.45.
        Assert.InRange(menu.Gain, 0.01f, full * 0.9f);
        Assert.True(level!.Gain > 0);
        Runtime.Run(120, Frame);
        Assert.Equal(0f, menu.Gain);
    }

    [Theory]
    [InlineData(true, "success")]
    [InlineData(false, "fail")]
    public void TheMissionPanelsPlayTheirJingles(bool complete, string jingle)
    {
        Boot("--scene", "Level1", "--headless");
        Runtime.Run(2, Frame);
        Assert.False(Device.HasPlayed(jingle));
        var hud = UIManager.Instance;
        Assert.NotNull(hud);
        if (complete)
        {
            hud!.MissionComplete(0);
        }
        else
        {
            hud!.MissionFailed();
        }

        // No frame runs after the panel call, so the jingle must start within it.
        Assert.True(Device.HasPlayed(jingle));
    }

    [Theory]
    [InlineData(50, true)]
    [InlineData(-20, true)]
    [InlineData(0, false)]
    public void ACashChangePlaysTheCoin(int amount, bool heard)
    {
        Boot("--scene", "MainMenu", "--headless");
        Runtime.Run(2, Frame);
        // Wipes what boot and the first frames played, so only AddCash can account for a coin.
        Device.ClearPlayed();
        var wallet = SaveManager.Instance;
        Assert.NotNull(wallet);
        wallet!.AddCash(amount);
        Assert.Equal(heard, Device.HasPlayed("coin"));
    }
}
