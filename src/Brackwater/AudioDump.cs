/*
 * Run goes through the names AudioSynth lists, writes a file and prints a line for each, and
 * gathers loudness by category for the summary lines at the end. Music files are filled by Repeat,
 * but the figures are measured on a single pass of the clip. Seam and Db supply parts of the
 * printed line, and numbers are formatted with the invariant culture so that the output does not
 * change with the machine's language.
 */
using System.Globalization;
using Brackwater.Engine.Audio;

namespace Brackwater;

/// <summary>
/// Writes every synthesised sound as a WAV file (each theme as a minute of its loop) and prints
/// what it measures, so the mix can be judged without a sound card.
/// </summary>
internal static class AudioDump
{
    public const double ThemeSeconds = 60.0;

    public static int Run(string folder, TextWriter output)
    {
        Directory.CreateDirectory(folder);
        // Sorted, so the summaries come in the order of the categories and not in the order the
        // clips were met.
        var byCategory = new SortedDictionary<SoundCategory, List<double>>();
        foreach (var name in AudioSynth.Names)
        {
            var clip = AudioSynth.Get(name)!;
            var category = AudioSynth.CategoryOf(name);
            var path = Path.Combine(folder, name + ".wav");
            if (category == SoundCategory.Music)
            {
                WavFile.Write(path, Repeat(clip, ThemeSeconds), clip.SampleRate);
            }
            else
            {
                WavFile.Write(path, clip);
            }

            var s = clip.Samples;
            double lufs = Loudness.Integrated(s, clip.SampleRate);
            if (!byCategory.TryGetValue(category, out var list))
            {
                byCategory[category] = list = new List<double>();
            }

            list.Add(lufs);
            string seam = category == SoundCategory.Music ? Seam(s) : "";
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"audio: {name} category={category} seconds={clip.Length:0.000} lufs={lufs:0.0} peak_db={Db(Loudness.Peak(s)):0.0} tail_db={Loudness.TailDb(s, clip.SampleRate):0.0} below150_pct={100 * Loudness.EnergyShareBelow(s, clip.SampleRate, 150):0} first_sample={s[0]:0.00000}{seam}"));
        }

        foreach (var (category, values) in byCategory)
        {
            // A list is only created just before a value is added to it, so Min and Max do not
            // meet an empty one.
            double min = values.Min(), max = values.Max();
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"audio: category {category} target={SoundCategories.TargetLufs(category):0.0} lufs={min:0.0}..{max:0.0} spread_lu={max - min:0.0}"));
        }

        double all0 = double.MaxValue, all1 = double.MinValue;
        foreach (var values in byCategory.Values)
        {
            all0 = Math.Min(all0, values.Min());
            all1 = Math.Max(all1, values.Max());
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"audio: all lufs={all0:0.0}..{all1:0.0} spread_lu={all1 - all0:0.0}"));
        output.WriteLine($"audio: wrote {AudioSynth.Names.Count} files");
        return 0;
    }

    /// <summary>The step from the loop's last sample back to its first, against the largest step inside it.</summary>
    private static string Seam(ReadOnlySpan<float> s)
    {
        // A seam step well above the largest inner step means an audible click at the loop point.
        // For samples 0, 0.1, 0.3, 0.2 the inner maximum is 0.2 and the seam is also 0.2, so the
        // loop closes no more roughly than it runs.
        float inner = 0;
        for (int i = 1; i < s.Length; i++)
        {
            inner = Math.Max(inner, Math.Abs(s[i] - s[i - 1]));
        }

        return string.Create(CultureInfo.InvariantCulture, $" seam_step={Math.Abs(s[0] - s[^1]):0.00000} largest_inner_step={inner:0.00000}");
    }

    /// <summary>
    /// Full scale, 1, gives 0 dB and 0.5 gives about -6. Silence has no logarithm and is reported
    /// as negative infinity.
    /// </summary>
    private static double Db(float v) => v > 0 ? 20 * Math.Log10(v) : double.NegativeInfinity;

    private static short[] Repeat(AudioClip clip, double seconds)
    {
        // The length comes from the time asked for, not from the clip, so the file may end partway
        // through a loop.
        var result = new short[(int)Math.Round(seconds * clip.SampleRate)];
        var reader = new LoopReader();
        reader.Start(clip.ToPcm16(), 0, clip.SampleRate);
        reader.Read(result);
        return result;
    }
}
