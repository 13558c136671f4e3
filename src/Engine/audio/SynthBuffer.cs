namespace Brackwater.Engine.Audio;

/// <summary>
/// A scratch buffer the synthesiser draws notes and noise into, and turns into a finished
/// clip: every note releases smoothly instead of stopping, and the clip is scaled by loudness.
/// </summary>
internal sealed class SynthBuffer
{
    /// <summary>−60 dB as a gain: where a note's release has taken it.</summary>
    public const double Quiet = 0.001;

    // Notes go on falling at the release's rate to −90 dB, and a finished one-shot is cut at
    // −70 dB of its peak, so what remains at the cut is far below hearing next to the sound.
    private const double RingOn = 1.5;
    private const double CutLevel = 0.000316;

    // A one-shot's notes may ring past its nominal length; the buffer keeps room for that and
    // the finished clip ends where the sound has died away.
    private const double TailRoom = 1.5;

    private readonly bool _loop;

    public SynthBuffer(double seconds, int rate, bool loop = false)
    {
        Rate = rate;
        _loop = loop;
        Length = Math.Max(1, (int)Math.Round(seconds * rate));
        Data = new float[loop ? Length : Length + (int)(TailRoom * rate)];
    }

    public float[] Data { get; }

    public int Rate { get; }

    /// <summary>Samples of the sound proper (a loop's exact period).</summary>
    public int Length { get; }

    /// <summary>Seconds each note takes after its end to fall exponentially to −60 dB.</summary>
    public double Release { get; set; } = 0.08;

    public double Seconds => Length / (double)Rate;

    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>
    /// A note: partials at whole multiples of the frequency with the given weights, an
    /// optional glide to another frequency, optional frequency modulation, an attack ramp and
    /// an exponential decay with time constant <paramref name="decay"/>; after
    /// <paramref name="duration"/> it releases over <see cref="Release"/>.
    /// </summary>
    public void Tone(double start, double duration, double freq, float amp, double attack = 0.005, double decay = 1e9,
        double glideTo = 0, double fmRatio = 0, double fmIndex = 0, float[]? partials = null)
    {
        partials ??= One;
        int n = (int)((duration + (Release * RingOn)) * Rate);
        int first = (int)Math.Round(start * Rate);
        double phase = 0;
        double modPhase = 0;
        double endFreq = glideTo > 0 ? glideTo : freq;
        double glide = Math.Log(endFreq / freq);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double u = Math.Min(1.0, t / duration);
            double f = glide == 0 ? freq : freq * Math.Exp(glide * u);
            double env = Envelope(t, duration, attack, decay);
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
    /// <paramref name="bright"/> keeps what the filter removes instead (a hiss), and
    /// <paramref name="lowCut"/> takes away what lies below it (a band: the scuff or snap of an attack).
    /// </summary>
    public void Noise(double start, double duration, float amp, double attack, double decay, double cutFrom, double cutTo, int seed,
        bool bright = false, double lowCut = 0)
    {
#pragma warning disable RS0030 // a sound is synthesised from its own fixed seed, so it is the same in every run and does not shift the game's draws
        var rng = new Random(seed);
#pragma warning restore RS0030
        int n = (int)((duration + (Release * RingOn)) * Rate);
        int first = (int)Math.Round(start * Rate);
        double lp = 0;
        double low = 0;
        double lowA = lowCut > 0 ? 1 - Math.Exp(-2 * Math.PI * lowCut / Rate) : 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double u = Math.Min(1.0, t / duration);
            double cut = cutFrom * Math.Pow(cutTo / cutFrom, u);
            double a = 1 - Math.Exp(-2 * Math.PI * cut / Rate);
            double x = (rng.NextDouble() * 2) - 1;
            lp += a * (x - lp);
            double y = bright ? x - lp : lp;
            if (lowCut > 0)
            {
                low += lowA * (y - low);
                y -= low;
            }

            Add(first + i, (float)(y * Envelope(t, duration, attack, decay) * amp));
        }
    }

    /// <summary>
    /// The finished sound at its kind's loudness: a soft limit against harsh sums, scaled to the
    /// category's target (with a gentle limiter where the peaks would reach full scale), and
    /// for a one-shot cut where it has died away.
    /// </summary>
    public AudioClip ToClip(string name, SoundCategory category) => new(name, Finish(category), Rate) { Category = category };

    /// <summary>The finished samples of <see cref="ToClip"/>, for a clip that makes its samples when first read.</summary>
    public float[] Finish(SoundCategory category)
    {
        for (int i = 0; i < Data.Length; i++)
        {
            Data[i] = MathF.Tanh(Data[i]);
        }

        int end = _loop ? Data.Length : EndOfSound();
        var samples = end == Data.Length ? Data : Data[..end];
        double target = SoundCategories.TargetLufs(category);
        if (!double.IsNaN(target))
        {
            for (int pass = 0; pass < 4; pass++)
            {
                double gain = Math.Pow(10, (target - Loudness.Integrated(samples, Rate)) / 20);
                if (Math.Abs(gain - 1) < 0.005)
                {
                    break;
                }

                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] = Limit((float)(samples[i] * gain));
                }
            }
        }

        return samples;
    }

    private static readonly float[] One = { 1f };

    private const float Knee = 0.7f;
    private const float Ceiling = 0.98f;

    /// <summary>Leaves the body of the wave alone and bends what passes the knee smoothly under the ceiling.</summary>
    private static float Limit(float x)
    {
        float a = Math.Abs(x);
        if (a <= Knee)
        {
            return x;
        }

        float room = Ceiling - Knee;
        return MathF.CopySign(Knee + (room * MathF.Tanh((a - Knee) / room)), x);
    }

    private double Envelope(double t, double duration, double attack, double decay)
    {
        double env = Math.Min(1.0, t / Math.Max(attack, 1e-4)) * Math.Exp(-t / decay);
        if (t > duration)
        {
            env *= Math.Pow(Quiet, (t - duration) / Math.Max(Release, 1e-4));
        }

        return env;
    }

    /// <summary>One past the last sample above −70 dB of the peak (at least the nominal length when the sound rings that long).</summary>
    private int EndOfSound()
    {
        float floor = Loudness.Peak(Data) * (float)CutLevel;
        int last = Data.Length;
        while (last > 1 && Math.Abs(Data[last - 1]) < floor)
        {
            last--;
        }

        return last;
    }

    private void Add(int index, float v)
    {
        if ((uint)index < (uint)Data.Length)
        {
            Data[index] += v;
        }
    }
}
