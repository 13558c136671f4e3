/*
 * Checks the generated sounds by measuring their samples: level, length, loudness, decay, spectrum
 * and loop seam. Tests fed by AllNames run once for each name in AudioSynth.Names, so a newly
 * listed sound is held to the same rules without a change here. The rest cover lookup and sharing
 * of clips, registration as assets, conversion to 16-bit PCM and back, and clips whose samples are
 * made on first read.
 */
using Brackwater.Engine.Audio;
using Brackwater.Engine.Content;

namespace Brackwater.Engine.Tests.Audio;

public class AudioSynthTests
{
    public static TheoryData<string> AllNames()
    {
        var d = new TheoryData<string>();
        foreach (var n in AudioSynth.Names)
        {
            d.Add(n);
        }

        return d;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EverySoundIsAudibleFiniteAndWithinRange(string name)
    {
        var clip = AudioSynth.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip!.Name);
        Assert.Equal(AudioSynth.SampleRate, clip.SampleRate);
        double energy = 0;
        float peak = 0;
        foreach (var s in clip.Samples)
        {
            // Checked before the sums, since one NaN would spoil both the peak and the energy.
            Assert.True(float.IsFinite(s));
            peak = Math.Max(peak, Math.Abs(s));
            energy += s * s;
        }

        // Scaled by loudness, not by peak: quiet kinds peak lower, and nothing reaches full scale.
        Assert.InRange(peak, 0.05f, 0.98f);
        // Root mean square: the energy averaged over all samples, then its square root. The 0.01
        // limit is 40 dB below full scale.
        double rms = Math.Sqrt(energy / clip.SampleCount);
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms})");
    }

    /// <summary>
    /// Bounds are in seconds. An unknown name would give null and fail the row.
    /// </summary>
    [Theory]
    [InlineData("click", 0.01, 0.1)]
    [InlineData("typing", 0.01, 0.1)]
    [InlineData("coin", 0.2, 0.8)]
    [InlineData("chime", 0.2, 0.8)]
    [InlineData("buzz", 0.2, 0.8)]
    [InlineData("success", 0.8, 2.0)]
    [InlineData("menu_theme", 40.0, 120.0)]
    [InlineData("level_theme", 30.0, 120.0)]
    public void LengthsSuitTheirUse(string name, double min, double max) =>
        Assert.InRange(AudioSynth.Get(name)!.Length, min, max);

    [Theory]
    [InlineData("menu_theme")]
    [InlineData("level_theme")]
    public void MusicLoopsJoinWithoutAClick(string name)
    {
        var s = AudioSynth.Get(name)!.Samples;
        // When the clip loops, the last sample is followed by the first, so this difference is the
        // step heard at the seam.
        float jump = Math.Abs(s[0] - s[^1]);
        // Despite its name this holds the largest step between neighbouring samples, not an
        // average.
        float typical = 0;
        for (int i = 1; i < s.Length; i++)
        {
            typical = Math.Max(typical, Math.Abs(s[i] - s[i - 1]));
        }

        Assert.True(jump <= typical, $"loop seam {jump} is larger than any step inside ({typical})");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EverySoundSitsAtItsKindsLoudness(string name)
    {
        var clip = AudioSynth.Get(name)!;
        // The loudness target is looked up from the clip's own category, so that category is first
        // checked against the one its name maps to.
        Assert.Equal(AudioSynth.CategoryOf(name), clip.Category);
        double target = SoundCategories.TargetLufs(clip.Category);
        // A sound may sit at most 1 LUFS either side of its category's target.
        Assert.InRange(Loudness.Integrated(clip.Samples, clip.SampleRate), target - 1, target + 1);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EverySoundDiesAwayBeforeItEnds(string name)
    {
        var clip = AudioSynth.Get(name)!;
        // Measures the level at the very end, where a sound cut off too early would leave an
        // audible stop.
        Assert.True(Loudness.TailDb(clip.Samples, clip.SampleRate) < -55, $"{name} stops at {Loudness.TailDb(clip.Samples, clip.SampleRate):0.0} dB");
    }

    // Blows and steps must still be heard on a phone or laptop speaker, which plays little
    // below 150 Hz: most of their energy sits in the body above it, with a bright snap on top.
    [Theory]
    [InlineData("hit")]
    [InlineData("punch")]
    [InlineData("step_ground_0")]
    [InlineData("step_ground_1")]
    [InlineData("step_ground_2")]
    [InlineData("step_ground_3")]
    public void LowSoundsHaveBodyAboveTheBassAndABrightAttack(string name)
    {
        var clip = AudioSynth.Get(name)!;
        var s = clip.Samples;
        int rate = clip.SampleRate;
        double below150 = Loudness.EnergyShareBelow(s, rate, 150);
        // Each call gives the share of energy below a frequency, so subtracting two gives a band.
        // With 0.3 below 150 Hz and 0.75 below 500 Hz, the body is 0.45.
        double body = Loudness.EnergyShareBelow(s, rate, 500) - below150;
        Assert.True(below150 < 0.5, $"{name}: {below150:P0} below 150 Hz");
        Assert.True(body > 0.2, $"{name}: only {body:P0} between 150 and 500 Hz");
        // Only the first 30 ms, which at 22050 samples a second would be 661 samples, so the
        // quieter decay doesn't dilute the snap.
        var attack = s[..(int)(0.03 * rate)];
        double snap = Loudness.EnergyShareBelow(attack, rate, 4000) - Loudness.EnergyShareBelow(attack, rate, 2000);
        Assert.True(snap > 0.05, $"{name}: only {snap:P0} of the attack between 2 and 4 kHz");
    }

    [Theory]
    [InlineData("menu_theme")]
    [InlineData("level_theme")]
    public void MusicStartsOnSilenceAndIsExactlyOnePassOfItsScore(string name)
    {
        var clip = AudioSynth.Get(name)!;
        var score = name == "menu_theme" ? Themes.Menu : Themes.Level;
        Assert.Equal(0f, clip.Samples[0]);
        // The sample count must match exactly: extra samples after the last beat would make the
        // loop late on each pass.
        Assert.Equal(score.LengthInSamples(clip.SampleRate), clip.SampleCount);
    }

    [Fact]
    public void StepVariantsDifferAndWrap()
    {
        var a = AudioSynth.Step(StepSurface.Ground, 0);
        var b = AudioSynth.Step(StepSurface.Ground, 1);
        var w = AudioSynth.Step(StepSurface.Water, 0);
        Assert.NotEqual(a.Samples.ToArray(), b.Samples.ToArray());
        Assert.True(w.Length > a.Length);
        // One past the last variant comes back to variant 0, and as the same object, not a copy.
        Assert.Same(a, AudioSynth.Step(StepSurface.Ground, AudioSynth.StepVariants));
        // Negative numbers wrap too, from -1 to variant 3. C#'s % operator alone would leave -1
        // negative.
        Assert.Same(AudioSynth.Step(StepSurface.Water, 3), AudioSynth.Step(StepSurface.Water, -1));
    }

    [Fact]
    public void ClipsAreSharedAndUnknownNamesGiveNothing()
    {
        Assert.Same(AudioSynth.Coin(), AudioSynth.Get("coin"));
        Assert.Null(AudioSynth.Get("trumpet"));
        // Lookup by name doesn't wrap as Step does, so a variant number out of range gives null.
        Assert.Null(AudioSynth.Get("step_ground_9"));
    }

    [Fact]
    public void ContentCanNameEverySound()
    {
        // Has to come first, so that the lookups below can find the sounds by name.
        AudioSynth.RegisterAssets();
        foreach (var name in AudioSynth.Names)
        {
            Assert.Same(AudioSynth.Get(name), Assets.Get<AudioClip>("sound", name));
        }
    }

    [Fact]
    public void PcmRoundTripKeepsTheSound()
    {
        var clip = AudioSynth.Pop();
        var back = AudioClip.FromPcm16("pop", clip.ToPcm16(), clip.SampleRate);
        Assert.Equal(clip.SampleCount, back.SampleCount);
        // Compares samples spread through the clip. A 16-bit step is about 0.00003, far finer than
        // the three decimals asked for.
        for (int i = 0; i < clip.SampleCount; i += 97)
        {
            Assert.Equal(clip.Samples[i], back.Samples[i], 3);
        }
    }

    /// <summary>
    /// A clip's length in seconds is its sample count divided by its rate, so a rate of zero has no
    /// meaning.
    /// </summary>
    [Fact]
    public void BadSampleRateIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[4], 0));

    [Fact]
    public void AClipMadeOnFirstReadKnowsItsLengthAtOnceAndMakesItsSamplesOnceFromAnyThread()
    {
        int made = 0;
        var clip = new AudioClip("late", 2205, 22050, () =>
        {
            // The factory may be called from any of the threads below, so the count has to be
            // atomic to reveal a second call.
            Interlocked.Increment(ref made);
            return new float[2205];
        });
        // 2205 samples at 22050 a second are 0.1 s, known from the promised count alone, before
        // the factory has run.
        Assert.Equal(0.1f, clip.Length, 4);
        Assert.False(clip.IsMade);
        Assert.Equal(0, made);

        // Eight calls compete to make the samples. Parallel.For returns only when all have
        // finished, so the checks after it see the final state.
        Parallel.For(0, 8, _ => clip.Prepare());
        Assert.True(clip.IsMade);
        Assert.Equal(1, made);
        Assert.Equal(2205, clip.Samples.Length);
    }

    [Fact]
    public void AClipThatMakesOtherThanItPromisedIsAnError()
    {
        // Promises 100 samples but makes 99. The constructor can't tell yet, so the error has to
        // come from Prepare.
        var clip = new AudioClip("wrong", 100, 22050, () => new float[99]);
        Assert.Throws<InvalidOperationException>(() => clip.Prepare());
    }
}
