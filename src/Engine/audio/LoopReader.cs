namespace Brackwater.Engine.Audio;

/// <summary>
/// Reads a looping clip's samples chunk after chunk for a streaming device: each chunk goes on
/// exactly where the last stopped and runs from the clip's last sample straight into its
/// first, so the loop repeats with no gap and no sample twice.
/// </summary>
public sealed class LoopReader
{
    private short[] _pcm = [];

    /// <summary>Index of the next sample to hand out.</summary>
    public int Position { get; private set; }

    /// <summary>Starts reading <paramref name="pcm"/> at a time into it (wrapped into the loop).</summary>
    public void Start(short[] pcm, double seconds, int sampleRate)
    {
        _pcm = pcm;
        Position = pcm.Length == 0 ? 0 : (int)(Math.Max(0, seconds) * sampleRate % pcm.Length);
    }

    /// <summary>Fills the whole of <paramref name="chunk"/> with the next samples of the loop.</summary>
    public void Read(Span<short> chunk)
    {
        var pcm = _pcm;
        if (pcm.Length == 0)
        {
            chunk.Clear();
            return;
        }

        int done = 0;
        while (done < chunk.Length)
        {
            int n = Math.Min(chunk.Length - done, pcm.Length - Position);
            pcm.AsSpan(Position, n).CopyTo(chunk[done..]);
            done += n;
            Position += n;
            if (Position == pcm.Length)
            {
                Position = 0;
            }
        }
    }
}
