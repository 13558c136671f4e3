/*
 * Dumps every synthesized sound to WAV files in a temporary folder, then checks each file's header
 * and length against its clip and looks for its line in the printed loudness report.
 */
using Brackwater.Engine.Audio;

namespace Brackwater.Playthrough.Tests;

public sealed class AudioDumpTests : IDisposable
{
    /// <summary>
    /// A fresh name for each instance keeps runs apart and lets Dispose delete the whole folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bw-dump-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void TheDumpWritesEverySoundAndAMinuteOfEachThemeAndReportsTheirLoudness()
    {
        Assert.True(CommandLine.TryParse(["--audio-dump", _dir], out var options, out var error), error);
        Assert.Equal(_dir, options.AudioDump);
        var output = new StringWriter();
        Assert.Equal(0, AudioDump.Run(options.AudioDump!, output));

        foreach (var name in AudioSynth.Names)
        {
            var bytes = File.ReadAllBytes(Path.Combine(_dir, name + ".wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // In a plain 44-byte WAV header, the data length sits at offset 40.
            int dataBytes = BitConverter.ToInt32(bytes, 40);
            Assert.Equal(bytes.Length - 44, dataBytes);
            var clip = AudioSynth.Get(name)!;
            int expected = clip.Category == SoundCategory.Music ? (int)(AudioDump.ThemeSeconds * clip.SampleRate) : clip.SampleCount;
            // Two bytes per sample: 1000 samples make 2000 data bytes.
            Assert.Equal(expected * 2, dataBytes);
            Assert.Contains(output.ToString().Split('\n'), l => l.StartsWith($"audio: {name} category={clip.Category} ", StringComparison.Ordinal));
        }

        Assert.Contains("audio: category Hits target=-16.0", output.ToString(), StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // Deleting a missing folder throws, and a test that fails early may not have created it.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }
}
