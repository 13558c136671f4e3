using System.Globalization;

/// <summary>
/// The score and countdown texts, each made once and kept: the labels are rewritten every frame,
/// and a frame may not build a string. Values outside the kept ranges are formatted as needed.
/// </summary>
public static class MiniGameTexts
{
    private const int LowestKeptNumber = -1000;
    private const int HighestKeptNumber = 10000;

    // Up to 100 minutes of countdown.
    private const int KeptClockSeconds = 6000;

    private static readonly string?[] Numbers = new string?[HighestKeptNumber - LowestKeptNumber + 1];
    private static readonly string?[] Clocks = new string?[KeptClockSeconds];

    /// <summary>A plain decimal integer ("-5", "120").</summary>
    public static string Number(int value)
    {
        if (value < LowestKeptNumber || value > HighestKeptNumber)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        ref string? slot = ref Numbers[value - LowestKeptNumber];
        return slot ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The countdown's "minutes:seconds" for the time left: the whole seconds of one more than the
    /// time left, so a countdown shows its full length first and 00:01 during its last second.
    /// </summary>
    public static string Clock(float remaining)
    {
        float shown = remaining + 1f;
        int minutes = shown > 0f ? (int)MathF.Floor(shown / 60f) : 0;
        int seconds = shown > 0f ? (int)MathF.Floor(shown % 60f) : 0;
        int total = (minutes * 60) + seconds;
        if (total >= KeptClockSeconds)
        {
            return Format(minutes, seconds);
        }

        ref string? slot = ref Clocks[total];
        return slot ??= Format(minutes, seconds);
    }

    /// <summary>Makes the texts of every countdown value up to <paramref name="seconds"/>, so a run's first pass over them builds none.</summary>
    public static void PrepareClock(float seconds)
    {
        int last = Math.Min(KeptClockSeconds - 1, (int)MathF.Ceiling(Math.Max(0f, seconds)) + 1);
        for (int i = 0; i <= last; i++)
        {
            Clocks[i] ??= Format(i / 60, i % 60);
        }
    }

    private static string Format(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
}
