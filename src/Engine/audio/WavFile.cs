namespace Brackwater.Engine.Audio;

/// <summary>Writes sounds as 16-bit PCM mono WAV files, so they can be measured and heard outside the game.</summary>
public static class WavFile
{
    public static void Write(string path, AudioClip clip) => Write(path, clip.ToPcm16(), clip.SampleRate);

    public static void Write(string path, ReadOnlySpan<short> pcm, int sampleRate)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        int bytes = pcm.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var s in pcm)
        {
            w.Write(s);
        }
    }
}
