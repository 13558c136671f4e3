/*
 * Checks how a voice's gain moves over time when a source with FadeSeconds starts, stops, mutes or
 * loses its scene, and what changes when there is no fade. Source builds a looping source in a new
 * scene, Frames advances the engine, and Voice finds the playing voice by clip name so that its
 * gain can be read. The frame counts rest on sixty frames to the second, so 30 frames are half of
 * a one-second fade. The last two tests cover the random variation of effects and the play history
 * of the silent backend.
 */
using Brackwater.Engine.Audio;

namespace Brackwater.Engine.Tests.Audio;

public class AudioFadeTests : EngineTest
{
    /// <summary>
    /// The samples are all zero at 1000 a second, since only length, name and category matter here:
    /// 10 seconds is 10000 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds, SoundCategory category = SoundCategory.None) =>
        new(name, new float[(int)(seconds * 1000)], 1000) { Category = category };

    private static AudioSource Source(string scene, AudioClip clip, float fade)
    {
        // Filled in by the scene callback, which has to run before LoadCodeScene returns for the
        // result to be non-null.
        AudioSource? s = null;
        LoadCodeScene(scene, b =>
        {
            s = b.CreateObject("Speaker").AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.FadeSeconds = fade;
            s.PlayOnAwake = false;
        });
        return s!;
    }

    /// <summary>
    /// Throws when nothing plays the clip, so each gain check also proves that the voice still
    /// exists, as it must for a muted theme at gain 0.
    /// </summary>
    private static AudioVoice Voice(string clip)
    {
        foreach (var v in Runtime.System<AudioSystem>().Voices)
        {
            if (v.Clip.Name == clip)
            {
                return v;
            }
        }

        throw new Xunit.Sdk.XunitException($"no voice plays {clip}");
    }

    [Fact]
    public void MusicFadesInOnStartAndOutOnMuteAndBackOnUnmute()
    {
        var s = Source("A", Clip("theme", 10), fade: 1f);
        s.Play();
        Assert.Equal(0f, Voice("theme").Gain);
        Frames(30);
        Assert.InRange(Voice("theme").Gain, 0.4f, 0.6f);
        // 70 frames in all pass the 60 the fade needs, so the gain has stopped at exactly 1.
        Frames(40);
        Assert.Equal(1f, Voice("theme").Gain);

        s.Mute = true;
        Frames(30);
        Assert.InRange(Voice("theme").Gain, 0.4f, 0.6f);
        Frames(40);
        Assert.Equal(0f, Voice("theme").Gain);
        Assert.True(s.IsPlaying, "a muted theme keeps its place");

        s.Mute = false;
        Frames(30);
        Assert.InRange(Voice("theme").Gain, 0.4f, 0.6f);
    }

    [Fact]
    public void StoppedMusicFadesOutThenEnds()
    {
        var s = Source("A", Clip("theme", 10), fade: 0.5f);
        s.Play();
        Frames(60);
        s.Stop();
        // The source counts as stopped at once, while its voice lives on for the 30 frames of the
        // fade.
        Assert.False(s.IsPlaying);
        Frames(15);
        Assert.InRange(Voice("theme").Gain, 0.4f, 0.6f);
        Frames(20);
        Assert.Empty(Runtime.System<AudioSystem>().Voices);
    }

    // A scene change destroys the old scene's music source: its theme fades out under the new
    // scene's, which fades in, instead of one cutting to the other.
    [Fact]
    public void ThemesCrossFadeOverASceneChange()
    {
        var menu = Source("Menu", Clip("menu", 10), fade: 1f);
        menu.Play();
        // Lets the menu theme reach full gain first, so that its fade out starts from 1.
        Frames(70);
        var level = Source("Level", Clip("level", 10), fade: 1f);
        level.Play();
        Frames(30);
        Assert.InRange(Voice("menu").Gain, 0.4f, 0.6f);
        Assert.InRange(Voice("level").Gain, 0.4f, 0.6f);
        Frames(40);
        // Once the fade is over, the old voice must be gone and not merely silent.
        Assert.Single(Runtime.System<AudioSystem>().Voices);
        Assert.Equal(1f, Voice("level").Gain);
    }

    [Fact]
    public void WithoutAFadeMuteAndStopAreImmediate()
    {
        var s = Source("A", Clip("theme", 10), fade: 0f);
        s.Play();
        Assert.Equal(1f, Voice("theme").Gain);
        s.Mute = true;
        // Muting reaches the voice on the next frame, while Stop below removes the voice with no
        // frame in between.
        Frames(1);
        Assert.Equal(0f, Voice("theme").Gain);
        s.Stop();
        Assert.Empty(Runtime.System<AudioSystem>().Voices);
    }

    [Theory]
    [InlineData(SoundCategory.Hits, true)]
    [InlineData(SoundCategory.Steps, true)]
    [InlineData(SoundCategory.Ui, true)]
    [InlineData(SoundCategory.Jingles, false)]
    [InlineData(SoundCategory.Music, false)]
    [InlineData(SoundCategory.None, false)]
    public void EffectsVaryALittleOnEachPlayMusicNever(SoundCategory category, bool varies)
    {
        var s = Source("A", Clip("x", 10), fade: 0f);
        var clip = Clip("shot", 5, category);
        var pitches = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            s.PlayOneShot(clip);
            // The newest voice is the last in the list. With no fade, the Stop at the end of each
            // round clears it before the next play.
            var v = Runtime.System<AudioSystem>().Voices[^1];
            pitches.Add(v.Pitch);
            Assert.InRange(v.Pitch, 1f - SoundCategories.PitchSpread - 1e-6f, 1f + SoundCategories.PitchSpread + 1e-6f);
            // Turns gain into decibels, so a gain of 1 is 0 dB and the allowed spread is the same
            // on both sides.
            double db = 20 * Math.Log10(v.Gain);
            Assert.InRange(db, -SoundCategories.GainSpreadDb - 1e-3, SoundCategories.GainSpreadDb + 1e-3);
            s.Stop();
        }

        // Sounds that don't vary give a single pitch, so the set holds one value. Asking for more
        // than 10 of 40 leaves room for chance repeats.
        Assert.Equal(varies, pitches.Count > 10);
    }

    [Fact]
    public void SilentDeviceRemembersWhatWasPlayed()
    {
        var silent = new SilentAudioBackend();
        Runtime.System<AudioSystem>().UseBackend(silent);
        var s = Source("A", Clip("theme", 10), fade: 0f);
        s.Play();
        s.PlayOneShot(Clip("coin", 1));
        Assert.True(silent.HasPlayed("coin"));
        Assert.False(silent.HasPlayed("fanfare"));
        Assert.Equal<string>(["theme", "coin"], silent.Played.Select(c => c.Name));
        // As many new plays as the backend remembers push out everything older, so the theme is
        // forgotten and the count stays at the limit.
        for (int i = 0; i < SilentAudioBackend.Remembered; i++)
        {
            s.PlayOneShot(Clip("tick", 1));
        }

        Assert.False(silent.HasPlayed("theme"));
        Assert.Equal(SilentAudioBackend.Remembered, silent.Played.Count);
    }
}
