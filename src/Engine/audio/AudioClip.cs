namespace Brackwater.Engine.Audio;

/// <summary>
/// A mono sound held in memory as float samples in −1…1. Clips are shared assets: sources
/// and template copies refer to the same instance, and nothing writes to its samples.
/// A clip may know its length before its samples exist: the samples are then made the first
/// time anyone reads them (a long piece of music costs nothing until a device plays it).
/// </summary>
public sealed class AudioClip : IAsset
{
    private readonly Lazy<float[]> _samples;
    private readonly int _sampleCount;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        }

        Name = name;
        _samples = new Lazy<float[]>(samples);
        _sampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples made by <paramref name="make"/> when first read.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        }

        Name = name;
        _sampleCount = sampleCount;
        _samples = new Lazy<float[]>(() => Checked(make()), LazyThreadSafetyMode.ExecutionAndPublication);
        SampleRate = sampleRate;
    }

    /// <summary>Whether the samples exist yet (a clip made on first read has not been read).</summary>
    public bool IsMade => _samples.IsValueCreated;

    public string Name { get; }

    /// <summary>What the sound is for: its loudness target and whether plays of it vary.</summary>
    public SoundCategory Category { get; init; }

    public int SampleRate { get; }

    public int Channels => 1;

    public int SampleCount => _sampleCount;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => _sampleCount / (float)SampleRate;

    public ReadOnlySpan<float> Samples => Made();

    /// <summary>Makes the samples now if they are made on first read (safe from any thread).</summary>
    public void Prepare() => Made();

    private float[] Made() => _samples.Value;

    private float[] Checked(float[] made) => made.Length == _sampleCount
        ? made
        : throw new InvalidOperationException($"clip '{Name}' promised {_sampleCount} samples and made {made.Length}");

    /// <summary>The samples as signed 16-bit PCM (what most devices take).</summary>
    public short[] ToPcm16()
    {
        var samples = Made();
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            float s = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }

        return pcm;
    }

    /// <summary>A clip from 16-bit PCM.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> pcm, int sampleRate)
    {
        var f = new float[pcm.Length];
        for (int i = 0; i < f.Length; i++)
        {
            f[i] = pcm[i] / (float)short.MaxValue;
        }

        return new AudioClip(name, f, sampleRate);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
