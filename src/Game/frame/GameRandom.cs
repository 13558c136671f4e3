namespace Tarn;

/// <summary>
/// The game's one random source. Seeding it makes every draw of a run repeatable, which the
/// tests and the playthrough bots rely on; unseeded it starts from the clock.
/// </summary>
public static class GameRandom
{
    private static Random _source = new();

    public static int CurrentSeed { get; private set; } = -1;

    public static void Seed(int seed)
    {
        CurrentSeed = seed;
        _source = new Random(seed);
    }

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)_source.NextDouble();

    /// <summary>A uniform float between the two ends (either order).</summary>
    public static float Range(float min, float max) => min + ((max - min) * (float)_source.NextDouble());

    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the lower end when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _source.Next(minInclusive, maxExclusive);
}
