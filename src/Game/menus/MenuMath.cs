/// <summary>The small pieces of arithmetic the level screens share, kept apart so they can be checked alone.</summary>
public static class MenuMath
{
    /// <summary>Hermite ease from a towards b: t is clamped to [0, 1] and shaped as 3t² − 2t³.</summary>
    public static float SmoothStep(float a, float b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = t * t * (3f - (2f * t));
        return a + ((b - a) * u);
    }

    /// <summary>Loading progress shown to the player: the engine reports 0.9 once a load only waits for activation.</summary>
    public static float LoadFraction(float progress) => Math.Clamp(progress / 0.9f, 0f, 1f);

    /// <summary>The percentage text of a loading bar: the whole number below fraction × 100, then "%".</summary>
    public static string PercentText(float fraction) => ((int)MathF.Floor(fraction * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// How many entries an unlock walk opens: 0 through <paramref name="unlocked"/> inclusive,
    /// never past the last of <paramref name="count"/>, and the first one always.
    /// </summary>
    public static int OpenCount(int unlocked, int count)
    {
        if (count <= 0)
        {
            return 0;
        }

        return Math.Clamp(unlocked + 1, 1, count);
    }
}
