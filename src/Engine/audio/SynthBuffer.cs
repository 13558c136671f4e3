namespace Brackwater.Engine.Audio;

/// <summary>
/// A scratch buffer the synthesiser draws notes and noise into. Loops write past the end
/// around to the start, so a tail that rings over the loop point continues seamlessly.
/// </summary>
internal sealed class SynthBuffer
{
    private const double FadeOut = 0.004;

    public SynthBuffer(double seconds, int rate)
    {
        Rate = rate;
        Data = new float[Math.Max(1, (int)Math.Round(seconds * rate))];
    }

    public float[] Data { get; }

    public int Rate { get; }

    public bool Wrap { get; set; }

    public double Seconds => Data.Length / (double)Rate;

    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>
    /// A note: partials at whole multiples of the frequency with the given weights, an
    /// optional glide to another frequency, optional frequency modulation, an attack ramp and
    /// an exponential decay with time constant <paramref name="decay"/>.
    /// </summary>
    public void Tone(double start, double duration, double freq, float amp, double attack = 0.005, double decay = 1e9,
        double glideTo = 0, double fmRatio = 0, double fmIndex = 0, float[]? partials = null)
    {
        partials ??= One;
        int n = (int)(duration * Rate);
        int first = (int)Math.Round(start * Rate);
        double phase = 0;
        double modPhase = 0;
        double endFreq = glideTo > 0 ? glideTo : freq;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double u = t / duration;
            double f = freq * Math.Pow(endFreq / freq, u);
            double env = Math.Min(1.0, t / Math.Max(attack, 1e-4)) * Math.Exp(-t / decay) * Math.Min(1.0, (duration - t) / FadeOut);
            double mod = fmIndex > 0 ? fmIndex * Math.Exp(-t / (decay * 0.5)) * Math.Sin(modPhase) : 0;
            double s = 0;
            for (int p = 0; p < partials.Length; p++)
            {
                s += partials[p] * Math.Sin(((p + 1) * phase) + mod);
            }

            Add(first + i, (float)(s * env * amp));
            phase += 2 * Math.PI * f / Rate;
            modPhase += 2 * Math.PI * f * fmRatio / Rate;
        }
    }

    /// <summary>
    /// Noise through a one-pole low-pass whose cut-off sweeps from one frequency to another;
    /// <paramref name="bright"/> keeps what the filter removes instead (a hiss).
    /// </summary>
    public void Noise(double start, double duration, float amp, double attack, double decay, double cutFrom, double cutTo, int seed, bool bright = false)
    {
        var rng = new Random(seed);
        int n = (int)(duration * Rate);
        int first = (int)Math.Round(start * Rate);
        double lp = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double u = t / duration;
            double cut = cutFrom * Math.Pow(cutTo / cutFrom, u);
            double a = 1 - Math.Exp(-2 * Math.PI * cut / Rate);
            double x = (rng.NextDouble() * 2) - 1;
            lp += a * (x - lp);
            double env = Math.Min(1.0, t / Math.Max(attack, 1e-4)) * Math.Exp(-t / decay) * Math.Min(1.0, (duration - t) / FadeOut);
            Add(first + i, (float)((bright ? x - lp : lp) * env * amp));
        }
    }

    /// <summary>The buffer scaled so its loudest sample is <paramref name="peak"/>, with a soft limit against harsh peaks.</summary>
    public AudioClip ToClip(string name, float peak = 0.8f)
    {
        float max = 0;
        for (int i = 0; i < Data.Length; i++)
        {
            Data[i] = MathF.Tanh(Data[i]);
            max = Math.Max(max, Math.Abs(Data[i]));
        }

        if (max > 0)
        {
            float k = peak / max;
            for (int i = 0; i < Data.Length; i++)
            {
                Data[i] *= k;
            }
        }

        return new AudioClip(name, Data, Rate);
    }

    private static readonly float[] One = { 1f };

    private void Add(int index, float v)
    {
        if (Wrap)
        {
            index %= Data.Length;
        }

        if ((uint)index < (uint)Data.Length)
        {
            Data[index] += v;
        }
    }
}
