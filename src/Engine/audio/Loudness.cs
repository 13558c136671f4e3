namespace Brackwater.Engine.Audio;

/// <summary>
/// Measures of a mono sound: integrated loudness in LUFS after the K-weighting curve of the
/// broadcast loudness standard (a high shelf of about +4 dB above 1.5 kHz and a high-pass near
/// 38 Hz, then the mean square in gated 400 ms blocks), the share of energy below a frequency,
/// and how far a sound has died away at its end.
/// </summary>
public static class Loudness
{
    /// <summary>What silence measures (the absolute gate of the standard).</summary>
    public const double Silence = -70.0;

    private const double BlockSeconds = 0.4;
    private const double HopSeconds = 0.1;
    private const double RelativeGate = -10.0;

    // The analogue prototypes behind the standard's 48 kHz filter; taken through the bilinear
    // transform they give its published coefficients at 48 kHz and the same curve at any rate.
    private const double ShelfHz = 1681.974450955533;
    private const double ShelfGainDb = 3.999843853973347;
    private const double ShelfQ = 0.7071752369554196;
    private const double HighPassHz = 38.13547087602444;
    private const double HighPassQ = 0.5003270373238773;

    /// <summary>The two K-weighting stages at a sample rate: (b0, b1, b2, a1, a2) each, a0 being 1.</summary>
    public static (double[] Shelf, double[] HighPass) KWeighting(int sampleRate)
    {
        double k = Math.Tan(Math.PI * ShelfHz / sampleRate);
        double vh = Math.Pow(10, ShelfGainDb / 20);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + (k / ShelfQ) + (k * k);
        var shelf = new[]
        {
            (vh + (vb * k / ShelfQ) + (k * k)) / a0,
            2 * ((k * k) - vh) / a0,
            (vh - (vb * k / ShelfQ) + (k * k)) / a0,
            2 * ((k * k) - 1) / a0,
            (1 - (k / ShelfQ) + (k * k)) / a0,
        };

        k = Math.Tan(Math.PI * HighPassHz / sampleRate);
        a0 = 1 + (k / HighPassQ) + (k * k);
        var highPass = new[] { 1.0, -2.0, 1.0, 2 * ((k * k) - 1) / a0, (1 - (k / HighPassQ) + (k * k)) / a0 };
        return (shelf, highPass);
    }

    /// <summary>
    /// Integrated loudness in LUFS. A sound shorter than one 400 ms block is measured as one
    /// block of its own length, so a click is judged while it sounds rather than against the
    /// silence after it. Silence gives <see cref="Silence"/>.
    /// </summary>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (samples.Length == 0)
        {
            return Silence;
        }

        var weighted = Weighted(samples, sampleRate);
        int block = (int)Math.Round(BlockSeconds * sampleRate);
        if (weighted.Length <= block)
        {
            return Math.Max(Silence, ToLufs(MeanSquare(weighted, 0, weighted.Length)));
        }

        int hop = (int)Math.Round(HopSeconds * sampleRate);
        var blocks = new List<double>();
        for (int start = 0; start + block <= weighted.Length; start += hop)
        {
            blocks.Add(MeanSquare(weighted, start, block));
        }

        double gated = GatedMean(blocks, Silence);
        if (double.IsNaN(gated))
        {
            return Silence;
        }

        double result = GatedMean(blocks, ToLufs(gated) + RelativeGate);
        return double.IsNaN(result) ? Silence : ToLufs(result);
    }

    /// <summary>Share (0…1) of the sound's energy at frequencies below <paramref name="hz"/>.</summary>
    public static double EnergyShareBelow(ReadOnlySpan<float> samples, int sampleRate, double hz)
    {
        int n = 1;
        while (n < samples.Length)
        {
            n <<= 1;
        }

        var re = new double[n];
        var im = new double[n];
        for (int i = 0; i < samples.Length; i++)
        {
            re[i] = samples[i];
        }

        Fft(re, im);
        double below = 0;
        double total = 0;
        for (int i = 1; i <= n / 2; i++)
        {
            double power = (re[i] * re[i]) + (im[i] * im[i]);
            total += power;
            if (i * (double)sampleRate / n < hz)
            {
                below += power;
            }
        }

        return total > 0 ? below / total : 0;
    }

    /// <summary>
    /// How loud a sound still is where it stops: the loudest sample of its last
    /// <paramref name="seconds"/> of sound (trailing digital silence left out) against the
    /// loudest of the whole, in dB. A sound cut off while it rings scores high, one that died
    /// away scores low.
    /// </summary>
    public static double TailDb(ReadOnlySpan<float> samples, int sampleRate, double seconds = 0.003)
    {
        float peak = Peak(samples);
        if (peak <= 0)
        {
            return double.NegativeInfinity;
        }

        int last = samples.Length;
        while (last > 0 && Math.Abs(samples[last - 1]) < peak * 1e-5f)
        {
            last--;
        }

        int n = Math.Clamp((int)Math.Round(seconds * sampleRate), 1, last);
        float end = Peak(samples[(last - n)..last]);
        return end <= 0 ? double.NegativeInfinity : 20 * Math.Log10(end / peak);
    }

    /// <summary>The largest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(samples[i]));
        }

        return peak;
    }

    private static double ToLufs(double meanSquare) => meanSquare > 0 ? -0.691 + (10 * Math.Log10(meanSquare)) : double.NegativeInfinity;

    private static double[] Weighted(ReadOnlySpan<float> samples, int sampleRate)
    {
        var (shelf, highPass) = KWeighting(sampleRate);
        var y = new double[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            y[i] = samples[i];
        }

        Biquad(y, shelf);
        Biquad(y, highPass);
        return y;
    }

    private static void Biquad(double[] x, double[] c)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double x0 = x[i];
            double y0 = (c[0] * x0) + (c[1] * x1) + (c[2] * x2) - (c[3] * y1) - (c[4] * y2);
            x2 = x1;
            x1 = x0;
            y2 = y1;
            y1 = y0;
            x[i] = y0;
        }
    }

    private static double MeanSquare(double[] y, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++)
        {
            sum += y[i] * y[i];
        }

        return sum / count;
    }

    private static double GatedMean(List<double> blocks, double gateLufs)
    {
        double sum = 0;
        int n = 0;
        foreach (var z in blocks)
        {
            if (ToLufs(z) > gateLufs)
            {
                sum += z;
                n++;
            }
        }

        return n > 0 ? sum / n : double.NaN;
    }

    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = i + k + (len / 2);
                    double tr = (re[b] * cr) - (im[b] * ci);
                    double ti = (re[b] * ci) + (im[b] * cr);
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    double nr = (cr * wr) - (ci * wi);
                    ci = (cr * wi) + (ci * wr);
                    cr = nr;
                }
            }
        }
    }
}
