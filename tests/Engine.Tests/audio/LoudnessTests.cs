using Brackwater.Engine.Audio;

namespace Brackwater.Engine.Tests.Audio;

public class LoudnessTests
{
    private static float[] Sine(double hz, double amplitude, double seconds, int rate)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate));
        }

        return s;
    }

    // A full-scale 1 kHz sine reads −3.01 LUFS: its mean square is one half and the weighting
    // curve is calibrated to pass 1 kHz unchanged once the −0.691 offset is counted.
    [Theory]
    [InlineData(1.0, 48000, -3.01)]
    [InlineData(0.1, 48000, -23.01)]
    [InlineData(0.1, 22050, -23.01)]
    [InlineData(0.01, 44100, -43.01)]
    public void OneKilohertzSineReadsItsKnownLevel(double amplitude, int rate, double lufs) =>
        Assert.Equal(lufs, Loudness.Integrated(Sine(1000, amplitude, 2, rate), rate), 1);

    [Fact]
    public void WeightingAtFortyEightKilohertzHasThePublishedCoefficients()
    {
        var (shelf, highPass) = Loudness.KWeighting(48000);
        double[] shelfExpected = { 1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585 };
        double[] highPassExpected = { 1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621 };
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(shelfExpected[i], shelf[i], 6);
            Assert.Equal(highPassExpected[i], highPass[i], 6);
        }
    }

    // Against 1 kHz: the high-pass is 6 dB down near 40 Hz, the shelf lifts the top by 3–4 dB.
    [Theory]
    [InlineData(40.0, -6.3)]
    [InlineData(10000.0, 3.3)]
    public void WeightingCutsTheLowEndAndLiftsTheHighEnd(double hz, double relativeDb)
    {
        double reference = Loudness.Integrated(Sine(1000, 0.5, 2, 48000), 48000);
        double measured = Loudness.Integrated(Sine(hz, 0.5, 2, 48000), 48000);
        Assert.InRange(measured - reference, relativeDb - 0.5, relativeDb + 0.5);
    }

    [Fact]
    public void SilenceAfterASoundIsGatedOut()
    {
        var tone = Sine(1000, 0.1, 2, 22050);
        var padded = new float[tone.Length * 4];
        tone.CopyTo(padded, 0);
        // Ungated, three times as much silence would read 6 dB lower; only the blocks that
        // straddle the end of the tone pull the gated figure down a little.
        Assert.InRange(Loudness.Integrated(padded, 22050) - Loudness.Integrated(tone, 22050), -0.5, 0.0);
        Assert.Equal(Loudness.Silence, Loudness.Integrated(new float[22050], 22050));
    }

    [Fact]
    public void ShortSoundIsMeasuredOverItsOwnLength() =>
        Assert.Equal(-23.0, Loudness.Integrated(Sine(1000, 0.1, 0.05, 22050), 22050), 0);

    [Theory]
    [InlineData(100.0, 1.0)]
    [InlineData(1000.0, 0.0)]
    public void EnergyShareBelowSplitsBySpectrum(double hz, double share) =>
        Assert.Equal(share, Loudness.EnergyShareBelow(Sine(hz, 0.5, 0.5, 22050), 22050, 150), 2);

    [Fact]
    public void EnergyShareOfTwoEqualTonesIsHalf()
    {
        var low = Sine(90, 0.4, 0.5, 22050);
        var high = Sine(2500, 0.4, 0.5, 22050);
        for (int i = 0; i < low.Length; i++)
        {
            low[i] += high[i];
        }

        Assert.Equal(0.5, Loudness.EnergyShareBelow(low, 22050, 150), 2);
    }

    [Theory]
    [InlineData(20.0)]
    [InlineData(60.0)]
    public void TailReadsHowFarASoundDiedAwayBeforeItStops(double decayDb)
    {
        const int rate = 22050;
        var s = Sine(440, 0.8, 0.5, rate);
        for (int i = 0; i < s.Length; i++)
        {
            s[i] *= (float)Math.Pow(10, -decayDb * i / s.Length / 20);
        }

        var withSilence = new float[s.Length + 2000];
        s.CopyTo(withSilence, 0);
        Assert.InRange(Loudness.TailDb(withSilence, rate), -decayDb - 0.5, -decayDb + 0.5);
    }
}
